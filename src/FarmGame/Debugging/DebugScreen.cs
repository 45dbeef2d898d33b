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
/// "invite", "rank" and the other invitation screens' names below. Each tells the screenshot cue once it is open.
/// </summary>
public static class DebugScreen
{
    public const string Variable = "FARMGAME_DEBUG_SCREEN";

    public static string Requested => Environment.GetEnvironmentVariable(Variable);

    /// <summary>Every name the variable takes, in the order the usage lists them.</summary>
    public static IEnumerable<string> Names => OnCover.Keys.Append("farm").Concat(InFarm).Concat(Invitations.Keys);

    public static bool Knows(string name) => OnCover.ContainsKey(name) || name == "farm" || InFarm.Contains(name) || Invitations.ContainsKey(name);

    /// <summary>Runs the requested aid, if any, on the host's routines (the game scene's loading cover).</summary>
    public static void StartIfRequested(MonoBehaviour host)
    {
        var screen = Requested;
        if (!string.IsNullOrEmpty(screen)) host.StartCoroutine(Run(screen));
    }

    /// <summary>The screens shown over the loading cover, before any login.</summary>
    private static readonly Dictionary<string, Action> OnCover = new()
    {
        ["wechat"] = KxUtils.WxLogin,
        ["upgrade"] = () => Loading.instance?.ShowForceUpgradePanel("https://example.com/farm/latest"),
        ["relogin"] = ReloginController.ReloginDirectly,
        ["tip"] = () => CommonTip.instance?.StartShowTip(Loading.NoWeChatTip, true),
        // the login screen's user agreement, as its link opens it
        ["agreement"] = () => GameObject.Find("DocPanels")?.transform.Find("AgreementPanel")?.gameObject.SetActive(true),
    };

    /// <summary>The farm's screens FarmScreensDebug opens once the game is entered.</summary>
    private static readonly string[] InFarm = { "cash", "cashhistory", "verify", "verifysolved" };

    private static IEnumerator Run(string screen)
    {
        // one frame, so the tip and the relogin controller have started too
        yield return null;
        if (OnCover.TryGetValue(screen, out var show))
        {
            show();
            ScreenshotCue.Current?.Opened(afterEntry: false);
        }
        else if (screen == "farm")
        {
            yield return LogIn();
            ScreenshotCue.Current?.Opened(afterEntry: true);
        }
        else if (Invitations.TryGetValue(screen, out var open))
        {
            yield return LogIn();
            // the invitation info is what the invitation screens show
            yield return new WaitUntil(() => WebTest.instance is { isGameEnter: 1, inviteInfoBean: not null });
            open();
            ScreenshotCue.Current?.Opened(afterEntry: true);
        }
        else if (Array.IndexOf(InFarm, screen) >= 0) FarmScreensDebug.Add(screen);
        else Debug.LogError("unknown " + Variable + " " + screen);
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
