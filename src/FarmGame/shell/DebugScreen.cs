using System.Collections;
using Engine;
using FarmGame.FarmClient;
using FarmGame.Invite;
using FarmGame.Native;
using FarmGame.NativeStage;
using FarmGame.UI;

namespace FarmGame.Shell;

/// <summary>
/// A debugging aid for screenshot mode: FARMGAME_DEBUG_SCREEN = "wechat", "upgrade", "relogin" or "tip" opens
/// that screen as soon as the loading cover starts; "farm" presses the login button and grants WeChat, so a
/// fresh install reaches the farm (and the next run logs in automatically) without a click; "share", "invite" and
/// "rank" do the same and then open the share panel, the invitation page or the ranking page.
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
            case "farm":
                yield return LogIn();
                break;
            case "share":
            case "invite":
            case "rank":
                yield return LogIn();
                // the invitation info is what the share panel shows
                yield return new WaitUntil(() => WebTest.instance is { isGameEnter: 1, inviteInfoBean: not null });
                if (screen == "share")
                {
                    // on the QR code channel, so the code is large enough to scan from the window at any size
                    InviteSharePanel.instance?.OpenPanel();
                    InviteSharePanel.instance?.OnClickChanel(2);
                }
                else if (screen == "invite") InviteNewPanel.instance?.Show(null, false);
                else InviteRankPanel.instance?.Show(null, false);
                break;
            default: Debug.LogError("unknown " + Variable + " " + screen); break;
        }
    }

    /// <summary>Presses the login button and grants WeChat, unless the stored login already goes on by itself.</summary>
    private static IEnumerator LogIn()
    {
        var loading = Loading.instance;
        if (loading == null) yield break;
        yield return new WaitUntil(() => loading.loginBtn.gameObject.activeInHierarchy || !loading.loadPanelObj.activeSelf);
        if (!loading.loginBtn.gameObject.activeInHierarchy) yield break;
        loading.loginBtn.Click();
        yield return null;
        GameObject.Find(WxAuthDialog.CanvasName + "/" + WxAuthDialog.DialogName)?.GetComponent<WxAuthDialog>()?.Finish(true);
    }
}
