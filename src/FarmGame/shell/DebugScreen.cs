using System.Collections;
using Engine;
using FarmGame.FarmClient;
using FarmGame.Native;
using FarmGame.NativeStage;
using FarmGame.UI;

namespace FarmGame.Shell;

/// <summary>
/// A debugging aid for screenshot mode: FARMGAME_DEBUG_SCREEN = "wechat", "upgrade", "relogin", "tip" or "agreement" opens
/// that screen as soon as the loading cover starts; "farm" presses the login button and grants WeChat, so a
/// fresh install reaches the farm (and the next run logs in automatically) without a click.
/// </summary>
public static class DebugScreen
{
    public const string Variable = "FARMGAME_DEBUG_SCREEN";

    public static string Requested => Environment.GetEnvironmentVariable(Variable);

    /// <summary>Run by the loading cover when it starts.</summary>
    public static IEnumerator Run(string screen)
    {
        // one frame, so the tip and the relogin controller have started too
        yield return null;
        switch (screen)
        {
            case "wechat": KxUtils.WxLogin(); break;
            case "upgrade": Loading.instance?.ShowForceUpgradePanel("https://example.com/farm/latest"); break;
            case "relogin": ReloginController.ReloginDirectly(); break;
            case "tip": CommonTip.instance?.StartShowTip(Loading.NoWeChatTip, true); break;
            // the login screen's user agreement, as its link opens it
            case "agreement": GameObject.Find("DocPanels")?.transform.Find("AgreementPanel")?.gameObject.SetActive(true); break;
            case "farm":
                var loading = Loading.instance;
                if (loading == null) yield break;
                yield return new WaitUntil(() => loading.loginBtn.gameObject.activeInHierarchy || !loading.loadPanelObj.activeSelf);
                if (!loading.loginBtn.gameObject.activeInHierarchy) yield break;
                loading.loginBtn.Click();
                yield return null;
                GameObject.Find(WxAuthDialog.CanvasName + "/" + WxAuthDialog.DialogName)?.GetComponent<WxAuthDialog>()?.Finish(true);
                break;
            default: Debug.LogError("unknown " + Variable + " " + screen); break;
        }
    }
}
