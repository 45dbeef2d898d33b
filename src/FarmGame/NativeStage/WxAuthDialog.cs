/*
 * Puts a grant-or-cancel dialog on an overlay canvas and reports the answer through one of two
 * callbacks. Open first cancels a dialog still found under its name, then builds the new one,
 * stores the callbacks and wires both buttons to Finish. Finish is the common end for either
 * button and for a replacement, and it runs at most one callback per dialog.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.Shell;
using FarmGame.UI;

namespace FarmGame.NativeStage;

/// <summary>The WeChat authorisation dialog of the desktop stand-in: grant or cancel, once per request.</summary>
public sealed class WxAuthDialog : MonoBehaviour
{
    /// <summary>
    /// WxShareDialog.Open asks for the same canvas, so the two dialogs can hang side by side under
    /// it with different object names.
    /// </summary>
    public const string CanvasName = "NativeStageCanvas";
    public const string DialogName = "WxAuthDialog";

    public Button grantBtn;
    public Button cancelBtn;

    private Action onGrant;
    private Action onCancel;

    /// <summary>Shows the dialog (replacing an open one, which counts as cancelled).</summary>
    public static WxAuthDialog Open(Action grant, Action cancel)
    {
        var canvas = GameSceneArt.OverlayCanvas(CanvasName, 100);
        var old = canvas.transform.Find(DialogName);
        if (old != null)
        {
            // The old request's cancel callback runs here, before the new dialog is built, so that
            // request is not left unanswered.
            old.gameObject.GetComponent<WxAuthDialog>()?.Finish(false);
        }

        WxAuthDialog dialog;
        using (World.Current.BeginBatch())
        {
            var root = GameSceneArt.Fill(DialogName, canvas.transform, Palette.Shade);
            var box = GameSceneArt.Panel("Box", root.transform, GameSceneArt.Center, new Vector2(0, 60), new Vector2(820, 760), Color.white, 40);
            box.GetComponent<Image>().outlineColor = Palette.DialogEdge;
            var b = box.transform;
            GameSceneArt.Panel("Logo", b, new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(150, 150), Palette.WeChatGreen, 75).GetComponent<Image>().outlineWidth = 0;
            GameSceneArt.Label("LogoText", b, "微信", 44, Color.white, new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(150, 150), true);
            GameSceneArt.Label("Title", b, "微信授权登录", 48, Palette.TextDark, new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(760, 70), true);
            GameSceneArt.Label("Desc", b, "九畦红田 申请获得你的公开信息（昵称、头像）", 34, Palette.TextSoft, new Vector2(0.5f, 1f), new Vector2(0, -350), new Vector2(720, 110));
            var grantButton = GameSceneArt.RoundButton("GrantBtn", b, "允许", new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(600, 110), Palette.WeChatGreen);
            var cancelButton = GameSceneArt.RoundButton("CancelBtn", b, "拒绝", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(600, 100), Palette.Grey);
            dialog = root.AddComponent<WxAuthDialog>();
            dialog.grantBtn = grantButton;
            dialog.cancelBtn = cancelButton;
        }
        dialog.onGrant = grant;
        dialog.onCancel = cancel;
        dialog.grantBtn.onClick.AddListener(() => dialog.Finish(true));
        dialog.cancelBtn.onClick.AddListener(() => dialog.Finish(false));
        return dialog;
    }

    public void Finish(bool granted)
    {
        var action = granted ? onGrant : onCancel;
        // Dropping both callbacks before the call makes a second Finish on the same dialog run
        // nothing.
        onGrant = onCancel = null;
        // Open looks for a dialog by name, so the rename keeps this closing one from being taken
        // for an open one while it may still hang under the canvas.
        gameObject.name = DialogName + "_closed";
        Destroy(gameObject);
        // The callback runs last, so one that opens the dialog again does not find this object.
        action?.Invoke();
    }
}
