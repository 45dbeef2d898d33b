using System.Collections;
using Engine.Core;
using Engine.Routines;
using FarmGame.FarmClient;
using FarmGame.Invite;
using FarmGame.Native;
using FarmGame.NativeStage;
using FarmGame.Ranking;
using FarmGame.Shell;
using FarmGame.UI;

namespace FarmGame.Debugging;

/// <summary>
/// A debugging aid for screenshot mode: FARMGAME_DEBUG_SCREEN = "wechat", "upgrade", "relogin", "tip" or "agreement" opens
/// that screen as soon as the game scene is complete; "farm" presses the login button and grants WeChat, so a
/// fresh install reaches the farm (and the next run logs in automatically) without a click; "cash", "cashhistory",
/// "verify" and "verifysolved" log in the same way and open that screen once the game is entered, and so do "share",
/// "invite", "rank" and the other invitation screens' names below.
/// </summary>
public static class DebugScreen
{
    public const string Variable = "FARMGAME_DEBUG_SCREEN";

    public static string Requested => Environment.GetEnvironmentVariable(Variable);

    /// <summary>Runs the requested aid, if any, on the host's routines (the game scene's loading cover).</summary>
    public static void StartIfRequested(MonoBehaviour host)
    {
        var screen = Requested;
        if (!string.IsNullOrEmpty(screen)) host.StartCoroutine(Run(screen));
    }

    private static IEnumerator Run(string screen)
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
                yield return LogIn();
                break;
            case var name when Invitations.TryGetValue(name, out var open):
                yield return LogIn();
                // the invitation info is what the invitation screens show
                yield return new WaitUntil(() => WebTest.instance is { isGameEnter: 1, inviteInfoBean: not null });
                open();
                break;
            case "cash": case "cashhistory": case "verify": case "verifysolved": FarmGame.Debugging.FarmScreensDebug.Add(screen); break;
            default: Debug.LogError("unknown " + Variable + " " + screen); break;
        }
    }

    /// <summary>The invitation and ranking screens by name; "share" opens on the QR code channel, so the code is
    /// large enough to scan from the window at any size.</summary>
    private static readonly Dictionary<string, Action> Invitations = new()
    {
        ["share"] = () =>
        {
            InviteSharePanel.instance?.OpenPanel();
            InviteSharePanel.instance?.OnClickChanel(2);
        },
        ["invite"] = () => InviteNewPanel.instance?.Show(null, false),
        ["rank"] = () => InviteRankPanel.instance?.Show(null, false),
        ["invite-tasks"] = () => InvitePanel.instance?.Show(null, false),
        ["invite-redeem"] = () => InviteRedeemPanel.instance?.Show(null, false),
        ["invite-history"] = () => InviteRHistoryPanel.instance?.Show(InviteRHistoryPanel.IncomeTab, false),
        ["invite-record"] = () => InviteRecordPanel.instance?.Show(InviteRecordPanel.SuccessTab, false),
        ["invite-success"] = () => InviteRSuccessPanel.instance?.Show(0.3f, false),
        ["invite-help"] = () => InviteHelpPanel.instance?.Show(null, false),
        ["invite-tips"] = () => InviteTipsPanel.instance?.Show(null, false),
        ["rank-last"] = () => InviteRankLastPanel.instance?.Show(null, false),
        ["rank-reward"] = () => InviteRankRewardPanel.instance?.Show(null, false),
        ["rank-tips"] = () => InviteRankTipsPanel.instance?.Show(InviteRankTipsPanel.RulesText, false),
        ["rank-info"] = () => InviteRankInfoPanel.instance?.Show(null, false),
    };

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
