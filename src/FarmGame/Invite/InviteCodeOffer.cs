using Engine.Core;
using Engine.Platform;
using Engine.Settings;
using Engine.UI;

namespace FarmGame.Invite;

/// <summary>
/// A friend's invitation code at this device's first login. A friend copies the code or the link from the
/// invitation page; before the first guest or WeChat login the game looks at the clipboard once and, when it holds
/// one, asks whether to accept it. Only an accepted code goes with the login. Once a login's reply has arrived the
/// clipboard is never looked at again: the server ties a friend to an inviter only when it makes the account.
/// </summary>
public sealed class InviteCodeOffer : MonoBehaviour
{
    public static InviteCodeOffer instance;

    /// <summary>Stored once a login went through on this device.</summary>
    public const string LoggedInKey = "invite_code_checked";
    public const string LoginField = "invite_code";

    public GameObject panel;
    public Text questionTxt;

    /// <summary>The player's answer in this run: null before one, "" declined, otherwise the accepted code.</summary>
    private string answer;
    /// <summary>The code on the panel while it waits for the answer.</summary>
    private string asked;
    private Action<string> waiting;

    public static string Question(string code) => "发现好友的邀请码 " + code + "，接受邀请吗？";

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Sends a guest or WeChat login: on this device's first, with the code the player accepts put into its
    /// fields; otherwise at once as it is.
    /// </summary>
    public static void BeforeLogin(Dictionary<string, string> fields, Action send)
    {
        var self = instance;
        if (self == null || PlayerPrefs.HasKey(LoggedInKey))
        {
            send();
            return;
        }
        self.Offer(code =>
        {
            if (!string.IsNullOrEmpty(code)) fields[LoginField] = code;
            send();
        });
    }

    /// <summary>Any login's reply: from now on no login of this device looks at the clipboard.</summary>
    public static void LoggedIn()
    {
        if (!PlayerPrefs.HasKey(LoggedInKey)) PlayerPrefs.SetInt(LoggedInKey, 1);
        if (instance != null) instance.answer = null;
    }

    private void Offer(Action<string> then)
    {
        // a login tried again after a lost reply keeps the answer given
        if (answer != null)
        {
            then(answer);
            return;
        }
        var code = panel == null ? null : InviteCodeText.Find(GUIUtility.systemCopyBuffer);
        if (code == null)
        {
            then(null);
            return;
        }
        // a newer login while the question is open replaces the one waiting
        asked = code;
        waiting = then;
        if (questionTxt != null) questionTxt.text = Question(code);
        panel.SetActive(true);
    }

    public void Answer(bool accepted)
    {
        var then = waiting;
        if (then == null) return;
        waiting = null;
        answer = accepted ? asked : "";
        panel.SetActive(false);
        then(answer);
    }
}
