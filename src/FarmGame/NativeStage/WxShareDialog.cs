/*
 * Shows a notice with a title, a description and one button, and keeps track of the one on screen
 * in Current. Open closes the present dialog, builds the new tree from rows, fills in the two
 * texts, wires the button to Close and only then publishes the dialog as Current. Close and
 * OnDestroy both give Current up, but only while it still points to their own dialog.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.Shell;
using FarmGame.UI;

namespace FarmGame.NativeStage;

/// <summary>
/// The desktop stand-in of sharing to WeChat or QQ: a dialog that says what would have been sent (a picture's
/// path or a link) and that nothing leaves the computer.
/// </summary>
public sealed class WxShareDialog : MonoBehaviour
{
    public const string DialogName = "WxShareDialog";
    public const string DesktopNote = "电脑版不会真的发送，可以用手机扫描二维码";

    public Text titleTxt;
    public Text whatTxt;
    public Button okBtn;

    /// <summary>The dialog on screen now, if any.</summary>
    public static WxShareDialog Current { get; private set; }

    /// <summary>Shows the dialog, replacing one that is open.</summary>
    public static WxShareDialog Open(string title, string what)
    {
        // Closing first clears Current and renames the old object, so its name is free before a
        // new one is built under the same canvas.
        if (Current != null) Current.Close();
        var canvas = GameSceneArt.OverlayCanvas(WxAuthDialog.CanvasName, 100);
        WxShareDialog dialog;
        using (World.Current.BeginBatch())
        {
            // Each row's path places it under the row named before the last slash, so a parent has
            // to come before its children. The lookups after AddComponent repeat these paths and
            // must change with them.
            var tree = UiBuilder.Build(canvas.transform, new[]
            {
                UiRow.Fill(DialogName, Palette.Shade),
                UiRow.Panel(DialogName + "/Box", GameSceneArt.Center, new Vector2(0, 60), new Vector2(860, 700), Color.white, 40) with { Outline = Palette.DialogEdge },
                UiRow.Panel(DialogName + "/Box/Logo", FarmScreensArt.Top, new Vector2(0, -120), new Vector2(140, 140), Palette.WeChatGreen, 70) with { OutlineWidth = 0 },
                UiRow.Label(DialogName + "/Box/Logo/Text", "分享", 40, Color.white, GameSceneArt.Center, Vector2.Zero, new Vector2(140, 140), true),
                UiRow.Label(DialogName + "/Box/Title", "", 46, Palette.TextDark, FarmScreensArt.Top, new Vector2(0, -245), new Vector2(780, 70), true),
                UiRow.Label(DialogName + "/Box/What", "", 32, Palette.TextBody, FarmScreensArt.Top, new Vector2(0, -370), new Vector2(780, 170)),
                UiRow.Label(DialogName + "/Box/Note", DesktopNote, 28, Palette.TextFaint, FarmScreensArt.Top, new Vector2(0, -480), new Vector2(780, 50)),
                UiRow.Button(DialogName + "/Box/OkBtn", "知道了", FarmScreensArt.Bottom, new Vector2(0, 100), new Vector2(560, 110), Palette.WeChatGreen),
            });
            dialog = tree.Root.AddComponent<WxShareDialog>();
            dialog.titleTxt = tree.Text(DialogName + "/Box/Title");
            dialog.whatTxt = tree.Text(DialogName + "/Box/What");
            dialog.okBtn = tree.Button(DialogName + "/Box/OkBtn");
        }
        dialog.titleTxt.text = title;
        dialog.whatTxt.text = what;
        dialog.okBtn.onClick.AddListener(dialog.Close);
        Current = dialog;
        return dialog;
    }

    public void Close()
    {
        // A dialog that has been replaced must not clear its successor's entry: if A is destroyed
        // after B was opened, Current is B and stays.
        if (Current == this) Current = null;
        gameObject.name = DialogName + "_closed";
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        // Covers a dialog destroyed without Close, which would otherwise leave Current pointing to
        // a dead object.
        if (Current == this) Current = null;
    }
}
