using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.Shell;
using FarmGame.Shell.LuaHost;
using FarmGame.UI;

namespace FarmGame.RedCoin;

/// <summary>
/// The four red-packet panels ("ShowPart" 1 to 4): login, harvest, steal and puzzle red packets. Each is a red
/// envelope with its title, a line of text, the open button with its "watch a video" badge, and the gain
/// shown once the reply came.
/// </summary>
public static class FarmScreensRedCoin
{
    public static string PanelName(int part) => "RedCoinPanel" + part;

    public static void BuildAll(RectTransform parent)
    {
        Build(parent, 1, "登录红包", "欢迎回到农场，送你一个红包", "开");
        Build(parent, 2, "收获红包", "作物成熟啦，收下这个红包", "领取");
        Build(parent, 3, "偷到红包", "趁主人不在，偷走这个红包", "偷取");
        Build(parent, 4, "消除红包", "消除得真棒，奖励一个红包", "开");
    }

    public static GameObject Build(RectTransform parent, int part, string title, string desc, string open)
    {
        var root = GameSceneArt.Fill(PanelName(part), parent, Palette.Shade);
        root.AddComponent<LuaBehaviour>();
        var box = GameSceneArt.Panel("Box", root.transform, GameSceneArt.Center, new Vector2(0, 40), new Vector2(760, 980), Palette.PacketRed, 60);
        var bi = box.GetComponent<Image>();
        bi.outlineColor = Palette.Gold;
        bi.outlineWidth = 10;
        var b = box.transform;
        var flap = GameSceneArt.Panel("Flap", b, FarmScreensArt.Top, new Vector2(0, -150), new Vector2(740, 300), Palette.PacketDark, 150);
        flap.GetComponent<Image>().outlineWidth = 0;
        flap.GetComponent<Image>().raycastTarget = false;
        FarmScreensArt.Caption("Title", b, title, 66, Palette.Gold, FarmScreensArt.Top, new Vector2(0, -110), new Vector2(700, 90), true)
            .outline = Palette.PacketDark;
        FarmScreensArt.Caption("DescTxt", b, desc, 38, Palette.PacketText, FarmScreensArt.Top, new Vector2(0, -210), new Vector2(700, 60));
        FarmScreensArt.Picture("CoinImg", b, EffectsSceneArt.RedCoin(), GameSceneArt.Center, new Vector2(0, 40), new Vector2(230, 230));
        var gain = FarmScreensArt.Caption("GainTxt", b, "", 72, Palette.Gold, GameSceneArt.Center, new Vector2(0, -130), new Vector2(700, 100), true);
        gain.outline = Palette.PacketDark;

        var openGo = new GameObject("OpenBtn", b);
        openGo.transform.Place(FarmScreensArt.Bottom, new Vector2(0, 190), new Vector2(420, 150));
        var oi = openGo.AddComponent<Image>().Set(Palette.Gold, 75);
        oi.outlineWidth = 8;
        oi.outlineColor = Palette.GoldDark;
        openGo.AddComponent<Button>().targetGraphic = oi;
        FarmScreensArt.Caption("Text", openGo.transform, open, 64, Palette.PacketDark, GameSceneArt.Center, Vector2.Zero, new Vector2(420, 150), true);
        // the badge telling that the button plays a video first (hidden for the day's free harvest)
        FarmScreensArt.VideoBadge(openGo.transform, FarmScreensArt.TopRight, new Vector2(-10, 20), new Vector2(190, 60), 30);
        FarmScreensArt.Caption("FreeTxt", b, "", 32, Palette.PacketText, FarmScreensArt.Bottom, new Vector2(0, 80), new Vector2(700, 50));

        var close = FarmScreensArt.CloseButton(b);
        close.GetComponent<Image>().Set(Palette.PacketDark, 48);
        root.SetActive(false);
        return root;
    }
}
