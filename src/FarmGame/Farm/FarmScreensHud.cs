using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.RedCoin;
using FarmGame.Shell;
using FarmGame.Shell.LuaHost;
using FarmGame.UI;

namespace FarmGame.Farm;

/// <summary>
/// The farm's heads-up display: balance, player, today's videos, the farm buttons on both sides of the field,
/// the victim's bar shown while visiting another farm, and the tip line under the puzzle board.
/// </summary>
public static class FarmScreensHud
{
    public const string RootName = "FarmHud";

    /// <summary>The player's block (name, number, avatar) opens the settings; the badge on the avatar says so.</summary>
    public static IEnumerable<UiRow> SettingsButton() => new[]
    {
        UiRow.Panel("SettingsBtn", FarmScreensArt.Right, new Vector2(-255, 0), new Vector2(500, 150), Color.clear, 0) with
        {
            Raycast = true,
            With = go => go.AddComponent<Button>().targetGraphic = go.GetComponent<Image>(),
        },
        UiRow.Panel("SettingsBtn/Badge", FarmScreensArt.Right, new Vector2(-80, -56), new Vector2(100, 44), Palette.WoodDark, 22) with
            { Outline = Color.white, OutlineWidth = 3, Raycast = false },
        UiRow.Label("SettingsBtn/Badge/Text", "设置", 28, Color.white, GameSceneArt.Center, Vector2.Zero, new Vector2(100, 44), true) with { Raycast = false },
    };

    public static GameObject Build(RectTransform canvas)
    {
        var root = new GameObject(RootName, canvas);
        root.transform.Stretch();
        root.AddComponent<LuaBehaviour>();
        var r = root.transform;

        var bar = GameSceneArt.Panel("TopBar", r, FarmScreensArt.Top, new Vector2(0, -88), new Vector2(1040, 156), Palette.Cream, 44);
        var b = bar.transform;
        var coinBar = GameSceneArt.Panel("CoinBar", b, FarmScreensArt.Left, new Vector2(230, 22), new Vector2(360, 88), Palette.Honey, 44);
        coinBar.GetComponent<Image>().outlineColor = Palette.GoldDark;
        FarmScreensArt.Picture("CoinIcon", coinBar.transform, EffectsSceneArt.RedCoin(), FarmScreensArt.Left, new Vector2(16, 0), new Vector2(104, 104));
        var coin = FarmScreensArt.Caption("CoinNum", coinBar.transform, "0", 48, Palette.PacketDark, GameSceneArt.Center, new Vector2(-22, 0), new Vector2(172, 84), true);
        coin.alignment = TextAnchor.MiddleLeft;
        // the way to the cash-out screen, at the end of the balance it spends
        GameSceneArt.RoundButton("CashBtn", coinBar.transform, "提现", FarmScreensArt.Right, new Vector2(-62, 0), new Vector2(110, 64), Palette.WeChatGreen);
        FarmScreensArt.Caption("AdCountTxt", b, "今日视频 0/150", 30, Palette.Ink, FarmScreensArt.Left, new Vector2(230, -46), new Vector2(360, 40));
        // the player; a victim's card takes this place while another farm is shown
        var user = new GameObject("User", b);
        user.transform.Stretch();
        var u = user.transform;
        // avatars load into the white disc, so a downloaded picture is not tinted; the ring stays
        GameSceneArt.Panel("UserIconBg", u, FarmScreensArt.Right, new Vector2(-80, 0), new Vector2(116, 116), Palette.Orange, 58)
            .GetComponent<Image>().outlineColor = Color.white;
        GameSceneArt.Panel("UserIcon", u, FarmScreensArt.Right, new Vector2(-80, 0), new Vector2(92, 92), Palette.Paper, 46)
            .GetComponent<Image>().outlineWidth = 0;
        FarmScreensArt.Caption("UserName", u, "", 36, Palette.Ink, FarmScreensArt.Right, new Vector2(-330, 24), new Vector2(380, 50), true).alignment = TextAnchor.MiddleRight;
        FarmScreensArt.Caption("UserIdNum", u, "", 30, Palette.Ink, FarmScreensArt.Right, new Vector2(-330, -26), new Vector2(380, 44)).alignment = TextAnchor.MiddleRight;
        UiBuilder.Build(u, SettingsButton());

        // own farm: tools and invitations on the left, order, piggy bank and ranking on the right of the field
        var own = new GameObject("OwnButtons", r);
        own.transform.Stretch();
        var o = own.transform;
        FarmScreensArt.Tile("WaterBtn", o, "浇水", "看视频加速", FarmScreensArt.TopLeft, Column(0, true), Palette.Water);
        FarmScreensArt.Tile("ManureBtn", o, "施肥", "看视频增产", FarmScreensArt.TopLeft, Column(1, true), Palette.Leaf);
        FarmScreensArt.Tile("StealBtn", o, "偷菜", "偷红包", FarmScreensArt.TopLeft, Column(2, true), Palette.Berry);
        FarmScreensArt.Tile("InviteBtn", o, "邀请", "赚提成金", FarmScreensArt.TopLeft, Column(3, true), Palette.PacketRed);
        FarmScreensArt.Tile("OrderBtn", o, "订单", "每日抽奖", FarmScreensArt.TopRight, Column(0, false), Palette.Sun);
        FarmScreensArt.Tile("ChipsBoxBtn", o, "存钱罐", "攒红包币", FarmScreensArt.TopRight, Column(1, false), Palette.Plum);
        FarmScreensArt.Tile("RankBtn", o, "排行", "每日奖励", FarmScreensArt.TopRight, Column(2, false), Palette.Water);

        // a victim's farm: who it belongs to, another one, and the way home
        var victim = new GameObject("VictimBar", r);
        victim.transform.Stretch();
        var v = victim.transform;
        var card = GameSceneArt.Panel("VictimCard", v, FarmScreensArt.Top, new Vector2(235, -88), new Vector2(560, 132), Palette.Paper, 50);
        GameSceneArt.Panel("VictimImgBg", card.transform, FarmScreensArt.Left, new Vector2(64, 0), new Vector2(104, 104), Palette.Berry, 52)
            .GetComponent<Image>().outlineColor = Color.white;
        GameSceneArt.Panel("VictimImg", card.transform, FarmScreensArt.Left, new Vector2(64, 0), new Vector2(80, 80), Palette.Paper, 40)
            .GetComponent<Image>().outlineWidth = 0;
        FarmScreensArt.Caption("VictimName", card.transform, "", 38, Palette.Ink, FarmScreensArt.Left, new Vector2(340, 20), new Vector2(420, 50), true).alignment = TextAnchor.MiddleLeft;
        FarmScreensArt.Caption("VictimDesc", card.transform, "成熟的作物可以偷", 28, Palette.Ink, FarmScreensArt.Left, new Vector2(340, -26), new Vector2(420, 40)).alignment = TextAnchor.MiddleLeft;
        FarmScreensArt.Tile("ChangeVictimBtn", v, "换一家", "看视频", FarmScreensArt.TopLeft, Column(0, true), Palette.Sun);
        FarmScreensArt.Tile("HomeBtn", v, "回家", "回我的农场", FarmScreensArt.TopRight, Column(0, false), Palette.Leaf);
        victim.SetActive(false);

        var tip = GameSceneArt.Panel("TipLine", r, FarmScreensArt.Bottom, new Vector2(0, 96), new Vector2(1000, 86), Palette.TipLine, 43);
        tip.GetComponent<Image>().outlineWidth = 0;
        tip.GetComponent<Image>().raycastTarget = false;
        FarmScreensArt.Caption("TipTxt", tip.transform, "作物成熟后点一下红包就能收获", 34, Color.white, GameSceneArt.Center, Vector2.Zero, new Vector2(980, 80));
        // the gain beside the balance, last so that it rises over a visited farm's card too
        var gain = FarmScreensArt.Caption("GainTxt", r, "+0", 60, Palette.Gold, FarmScreensArt.TopLeft, GainStart, new Vector2(240, 80), true);
        gain.outline = Palette.PacketDark;
        gain.gameObject.SetActive(false);
        return root;
    }

    /// <summary>Where the gain beside the balance starts to rise: right of the balance bar, level with it.</summary>
    public static readonly Vector2 GainStart = new(520, -93);

    /// <summary>The first tile's centre below the top edge, and the pitch between tiles of a column.</summary>
    public const float FirstTileY = -234f;
    public const float TilePitch = 136f;

    /// <summary>Where tile n (0 at the top) of the left or the right column sits.</summary>
    public static Vector2 Column(int n, bool left) => new(left ? 122 : -122, FirstTileY - TilePitch * n);
}
