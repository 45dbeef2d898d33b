using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.UI;

namespace FarmGame.Settings;

/// <summary>
/// The settings: the sound and vibration switches (stored, as the audio service keeps them), the user agreement
/// and privacy policy, a mail to the support address, and logging out.
/// </summary>
public static class FarmScreensSettings
{
    public const string PanelName = "SettingsPanel";
    private const string Box = PanelName + "/Box";

    private static readonly Vector2 Top = FarmScreensArt.Top;
    private static readonly Vector2 Bottom = FarmScreensArt.Bottom;
    private static readonly Vector2 RowSize = new(760, 130);

    public static IEnumerable<UiRow> Rows() => UiRow.Popup(PanelName, "设置", new Vector2(880, 1180))
        .Concat(Switch("Sound", "声音", "音乐和音效", -200))
        .Concat(Switch("Vibration", "振动", "消除时手机振动", -350))
        .Concat(new[]
        {
            UiRow.Button(Box + "/AgreementBtn", "用户协议", Top, new Vector2(-195, -520), new Vector2(360, 110), Palette.Water),
            UiRow.Button(Box + "/PrivacyBtn", "隐私政策", Top, new Vector2(195, -520), new Vector2(360, 110), Palette.Water),
            UiRow.Button(Box + "/ContactBtn", "联系我们", Top, new Vector2(0, -655), new Vector2(750, 110), Palette.Sun),
            UiRow.Label(Box + "/UserTxt", "", 32, Palette.Ink, Top, new Vector2(0, -775), new Vector2(760, 50)),
            UiRow.Button(Box + "/LogoutBtn", "退出登录", Bottom, new Vector2(0, 200), new Vector2(520, 120), Palette.PacketRed),
            UiRow.Label(Box + "/LogoutHint", "", 30, Palette.PacketDark, Bottom, new Vector2(0, 100), new Vector2(760, 50), true),
        });

    /// <summary>A switch row: the name and a line under it on the left, the pill that shows 开 or 关 on the right
    /// (the Lua screen paints it leaf green or grey).</summary>
    private static IEnumerable<UiRow> Switch(string name, string title, string hint, float y)
    {
        var row = Box + "/" + name;
        yield return UiRow.Panel(row, Top, new Vector2(0, y), RowSize, Palette.Paper, 30) with { Outline = Palette.Wood, Raycast = false };
        yield return UiRow.Label(row + "/Name", title, 44, Palette.Ink, FarmScreensArt.Left, new Vector2(200, 18), new Vector2(360, 60), true) with { Align = TextAnchor.MiddleLeft };
        yield return UiRow.Label(row + "/Hint", hint, 28, Palette.Ink, FarmScreensArt.Left, new Vector2(200, -30), new Vector2(360, 40)) with { Align = TextAnchor.MiddleLeft };
        yield return UiRow.Button(row + "/" + name + "Switch", "开", FarmScreensArt.Right, new Vector2(-120, 0), new Vector2(180, 84), Palette.Leaf);
    }

    public static GameObject Build(RectTransform parent) => UiBuilder.Build(parent, Rows()).Root;
}
