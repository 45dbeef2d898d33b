/*
 * Describes two popups, withdrawal and history, as a flat sequence of UI rows and builds them.
 * Rows yields each popup's frame from UiRow.Popup and then its contents, every row carrying a
 * slash-separated path that places it under its parent. Build hands the sequence to UiBuilder and
 * returns the resulting root. The class keeps no state and attaches no click handlers; the texts
 * given here are only starting values.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.RedCoin;
using FarmGame.Shell;
using FarmGame.UI;

namespace FarmGame.CashOut;

/// <summary>
/// The cash-out screens: the withdrawal popup (the player's WeChat avatar and name, the balance in red coins and
/// yuan, the tiers with their conditions and what each has left, the condition of the chosen tier, the 提现 button,
/// the reason of a refusal) and the history popup opened from it (amount, time and status of each withdrawal).
/// </summary>
public static class FarmScreensCash
{
    public const string PanelName = "CashPanel";
    public const string HistoryName = "CashHistoryPanel";
    /// <summary>
    /// The layout has room for four: a fifth tile (i = 4) would get the position of the third,
    /// because rows are told apart only by i &lt; 2.
    /// </summary>
    public const int TierCount = 4;
    /// <summary>
    /// Tied to the list height below: 8 rows at a step of 120 fill its 960 units, so a change here
    /// needs the list and its box resized.
    /// </summary>
    public const int HistoryRows = 8;

    private const string Box = PanelName + "/Box";
    private const string HBox = HistoryName + "/Box";
    private static readonly Vector2 Top = FarmScreensArt.Top;
    private static readonly Vector2 Bottom = FarmScreensArt.Bottom;
    private static readonly Vector2 Left = FarmScreensArt.Left;
    private static readonly Vector2 Right = FarmScreensArt.Right;
    private static readonly Vector2 Center = GameSceneArt.Center;

    /// <summary>A panel that takes presses as a button (the tier tiles).</summary>
    private static void Pressable(GameObject go) => go.AddComponent<Button>().targetGraphic = go.GetComponent<Image>();

    /// <summary>
    /// An iterator, so rows are created as the builder reads them, and each parent is yielded ahead
    /// of its children.
    /// </summary>
    public static IEnumerable<UiRow> Rows()
    {
        foreach (var row in UiRow.Popup(PanelName, "提现", new Vector2(980, 1580))) yield return row;
        // the player
        yield return UiRow.Node(Box + "/User", Top, new Vector2(0, -150), new Vector2(900, 130));
        // The fifth number is half the side (58 of 116, and 46 of 92 for the icon), so it must
        // change with the size. The icon is 24 units smaller, which leaves an orange ring 12 wide.
        yield return UiRow.Panel(Box + "/User/IconBg", Left, new Vector2(70, 0), new Vector2(116, 116), Palette.Orange, 58) with { Outline = Color.white, Raycast = false };
        yield return UiRow.Panel(Box + "/User/Icon", Left, new Vector2(70, 0), new Vector2(92, 92), Palette.Paper, 46) with { OutlineWidth = 0, Raycast = false };
        yield return UiRow.Label(Box + "/User/Name", "微信用户", 40, Palette.Ink, Left, new Vector2(360, 22), new Vector2(420, 56), true) with { Align = TextAnchor.MiddleLeft };
        yield return UiRow.Label(Box + "/User/Desc", "提现到微信零钱", 30, Palette.Wood, Left, new Vector2(360, -28), new Vector2(420, 44)) with { Align = TextAnchor.MiddleLeft };
        // the balance
        yield return UiRow.Panel(Box + "/Balance", Top, new Vector2(0, -330), new Vector2(900, 190), Palette.PacketRed, 36) with { Outline = Palette.PacketDark, Raycast = false };
        yield return UiRow.Label(Box + "/Balance/Title", "我的红包币", 32, Palette.Gold, Top, new Vector2(0, -32), new Vector2(860, 44), true);
        yield return UiRow.Picture(Box + "/Balance/CoinImg", EffectsSceneArt.RedCoin, Center, new Vector2(-170, -6), new Vector2(86, 86));
        yield return UiRow.Label(Box + "/Balance/CoinTxt", "0", 72, Color.white, Center, new Vector2(80, -6), new Vector2(380, 90), true) with { Align = TextAnchor.MiddleLeft };
        yield return UiRow.Label(Box + "/Balance/YuanTxt", "约0.00元", 32, Color.white, Bottom, new Vector2(0, 28), new Vector2(860, 44));
        // the tiers, two by two
        yield return UiRow.Label(Box + "/TiersTitle", "选择提现金额", 38, Palette.Ink, Top, new Vector2(0, -470), new Vector2(880, 56), true);
        yield return UiRow.Node(Box + "/Tiers", Top, new Vector2(0, -680), new Vector2(900, 360));
        for (var i = 0; i < TierCount; i++)
        {
            var tile = Box + "/Tiers/Tier" + (i + 1);
            // Fills left to right, then down: tiers 1 to 4 land at (-222, 90), (222, 90), (-222,
            // -90) and (222, -90). Tiles of 420 x 164 leave gaps of 24 across and 16 down.
            var pos = new Vector2(i % 2 == 0 ? -222 : 222, i < 2 ? 90 : -90);
            // Pressable adds a Button that uses the panel's own Image as its target graphic.
            // Raycast is not switched off here, unlike on the display-only panels, since the tile
            // has to receive presses.
            yield return UiRow.Panel(tile, Center, pos, new Vector2(420, 164), Palette.Paper, 28) with { Outline = Palette.Wood, OutlineWidth = 6, With = Pressable };
            // The three texts of a tile start empty, so an unfilled tier shows as a blank tile.
            yield return UiRow.Label(tile + "/CashTxt", "", 50, Palette.PacketDark, Center, new Vector2(0, 30), new Vector2(400, 70), true);
            yield return UiRow.Label(tile + "/ChipsTxt", "", 28, Palette.Ink, Center, new Vector2(0, -26), new Vector2(400, 40));
            yield return UiRow.Label(tile + "/StateTxt", "", 26, Palette.Wood, Center, new Vector2(0, -60), new Vector2(400, 36), true);
        }
        yield return UiRow.Panel(Box + "/Cond", Top, new Vector2(0, -940), new Vector2(900, 120), Palette.Paper, 24) with { Outline = Palette.Wood, Raycast = false };
        yield return UiRow.Label(Box + "/Cond/CondTxt", "", 34, Palette.Ink, Center, new Vector2(0, 22), new Vector2(860, 50), true);
        yield return UiRow.Label(Box + "/Cond/LeftTxt", "", 30, Palette.Wood, Center, new Vector2(0, -28), new Vector2(860, 44));
        yield return UiRow.Button(Box + "/CashBtn", "提现", Top, new Vector2(0, -1090), new Vector2(600, 130), Palette.WeChatGreen);
        yield return UiRow.Label(Box + "/ReasonTxt", "", 32, Palette.PacketDark, Top, new Vector2(0, -1190), new Vector2(880, 50), true);
        yield return UiRow.Label(Box + "/RuleTxt", "提现申请通过后几分钟内到账微信零钱", 28, Palette.Ink, Bottom, new Vector2(0, 200), new Vector2(880, 44));
        yield return UiRow.Button(Box + "/HistoryBtn", "提现记录", Bottom, new Vector2(0, 100), new Vector2(360, 100), Palette.Wood);

        // These paths start at HistoryName, not under CashPanel, so the history is a popup of its
        // own and does not depend on the other panel being visible.
        foreach (var row in UiRow.Popup(HistoryName, "提现记录", new Vector2(940, 1320))) yield return row;
        // The heads stand over the row columns: a row is 880 wide, so a text 110 from its left
        // edge lies at -440 + 110 = -330, and one 110 from its right edge at 330.
        yield return UiRow.Label(HBox + "/AmountHead", "金额", 32, Palette.Wood, Top, new Vector2(-330, -120), new Vector2(200, 44), true);
        yield return UiRow.Label(HBox + "/TimeHead", "申请时间", 32, Palette.Wood, Top, new Vector2(0, -120), new Vector2(400, 44), true);
        yield return UiRow.Label(HBox + "/StatusHead", "状态", 32, Palette.Wood, Top, new Vector2(330, -120), new Vector2(200, 44), true);
        for (var i = 0; i < HistoryRows; i++)
        {
            var row = HBox + "/List/Row" + (i + 1);
            // The container is yielded once, just before the first row that belongs in it.
            if (i == 0) yield return UiRow.Node(HBox + "/List", Top, new Vector2(0, -640), new Vector2(880, 960));
            // Rows start hidden, so only those shown later appear. The step of 120 with a height
            // of 104 leaves 16 between rows; row 1 is at -60 and row 8 at -900.
            yield return UiRow.Panel(row, Top, new Vector2(0, -60 - i * 120), new Vector2(880, 104), Palette.Paper, 20) with { Outline = Palette.Wood, OutlineWidth = 4, Raycast = false, Hidden = true };
            yield return UiRow.Label(row + "/AmountTxt", "", 38, Palette.PacketDark, Left, new Vector2(110, 0), new Vector2(200, 60), true);
            yield return UiRow.Label(row + "/TimeTxt", "", 30, Palette.Ink, Center, new Vector2(0, 14), new Vector2(420, 44));
            // why an operator refused it; empty for the others
            yield return UiRow.Label(row + "/ReasonTxt", "", 24, Palette.Wood, Center, new Vector2(0, -28), new Vector2(420, 36));
            yield return UiRow.Label(row + "/StatusTxt", "", 32, Palette.Wood, Right, new Vector2(-110, 0), new Vector2(200, 50), true);
        }
        // Not hidden at the start, unlike the rows, so the popup reads as empty until this label
        // is switched off.
        yield return UiRow.Label(HBox + "/EmptyTxt", "还没有提现记录", 38, Palette.Ink, Center, new Vector2(0, 60), new Vector2(860, 60), true);
        yield return UiRow.Label(HBox + "/NoteTxt", "只显示最近的记录", 28, Palette.Wood, Bottom, new Vector2(0, 60), new Vector2(860, 44));
    }

    /// <summary>
    /// Both popups are built in this one pass under the same parent.
    /// </summary>
    public static GameObject Build(RectTransform parent) => UiBuilder.Build(parent, Rows()).Root;
}
