/*
 * Plays a new player's first login against the reference server and checks when the game asks
 * about a copied invitation code and when it sends it. Tests that need a real code call Inviter
 * first, then Friend for a device whose clipboard holds some text, and answer the question in the
 * InviteCodeOffer panel. Host makes each GameHost, keeps it for Dispose and hooks its requests, so
 * that the login bodies gather in the shared logins list. Inviter has to come before Friend,
 * because it empties that list when it is done.
 */
using System.Text;
using Engine.Core;
using Engine.Platform;
using FarmGame.FarmClient;
using FarmGame.Invite;
using FarmGame.Tests.Shell;
using FarmGame.Tests.UI;
using FarmGame.UI;
using Newtonsoft.Json.Linq;

namespace FarmGame.Tests.Invite;

/// <summary>
/// A friend copies an invitation (the link or the code) and starts the game for the first time: the game finds it
/// on the clipboard, asks, and sends only an accepted code with the first login, against the reference server.
/// </summary>
public sealed class InviteCodeOfferTests : IDisposable, IClassFixture<ReferenceServer>
{
    private readonly ReferenceServer reference;
    /// <summary>
    /// Kept in order of creation. Dispose walks it backwards, and hosts[0] is the inviter's device
    /// in a test that calls Inviter first.
    /// </summary>
    private readonly List<GameHost> hosts = new();
    /// <summary>The fields of every guest and WeChat login the friend's runs sent.</summary>
    private readonly List<JObject> logins = new();

    public InviteCodeOfferTests(ReferenceServer reference) => this.reference = reference;

    public void Dispose()
    {
        // the last first: each puts back what was installed before it
        for (var i = hosts.Count - 1; i >= 0; i--) hosts[i].Dispose();
    }

    /// <summary>A clipboard that counts how often the game looks at it.</summary>
    private sealed class CountingClipboard : PlatformServices
    {
        /// <summary>
        /// Goes up before the base class answers, so the game still receives the copied text while
        /// the look is counted.
        /// </summary>
        public int Reads;

        public override string GetClipboard()
        {
            Reads++;
            return base.GetClipboard();
        }
    }

    /// <summary>
    /// With sameDevice the new host takes over its preferences file, device, WeChat code and
    /// platform services, so it plays the next run of the same player and a counting clipboard goes
    /// on counting. Without it the host is a new device.
    /// </summary>
    private GameHost Host(GameHost sameDevice = null)
    {
        var host = sameDevice == null
            ? new GameHost(reference.Server)
            : new GameHost(reference.Server, sameDevice.PrefsFile, sameDevice.Device) { WeChatCode = sameDevice.WeChatCode, Platform = sameDevice.Platform };
        // Notes the login body and returns null, which leaves the request to go on to the server;
        // the replies the tests wait for depend on that.
        host.Intercept = m =>
        {
            if (m.Url.EndsWith("/user/weixin", StringComparison.Ordinal) || m.Url.EndsWith("/user/guest", StringComparison.Ordinal))
                lock (logins) logins.Add(JObject.Parse(Encoding.UTF8.GetString(m.Body)));
            return null;
        };
        hosts.Add(host);
        return host;
    }

    /// <summary>The inviter has played on a device of its own: its number, code and link.</summary>
    private (long Id, string Code, string Url) Inviter()
    {
        var inviter = Host();
        inviter.Boot().LoginWithWeChat();
        inviter.Expect(() => !string.IsNullOrEmpty(inviter.Client.inviteInfoBean?.custom_invite?.invite_code), "the inviter's code");
        var invite = inviter.Client.inviteInfoBean.custom_invite;
        var found = (inviter.Client.loginReturnInformation.user_id, invite.invite_code, invite.invite_url);
        inviter.Shutdown();
        // The inviter's own login went through the same hook. Left in the list, it would break the
        // friend's Assert.Empty and Assert.Single checks.
        logins.Clear();
        return found;
    }

    /// <summary>A new device whose clipboard holds the text; booted to the login button.</summary>
    private (GameHost Game, CountingClipboard Clipboard) Friend(string clipboard)
    {
        var counting = new CountingClipboard();
        // The text is set and the counter installed before Boot, so a look at the clipboard during
        // startup would be counted too.
        counting.SetClipboard(clipboard);
        var game = Host();
        game.Platform = counting;
        game.Boot();
        game.Expect(() => game.LoginButtonShown, "login button");
        return (game, counting);
    }

    private static InviteCodeOffer Offer => InviteCodeOffer.instance;
    private static bool Asking => Offer.panel.activeInHierarchy;
    private static string Question => Offer.questionTxt.text;
    private static void Press(string button) => ScreensFixture.Click(Offer.panel, "Box/" + button);
    private static long InvitedBy(GameHost game) => game.Client.inviteInfoBean.custom_invite.invite_by;

    private void ExpectInvitedBy(GameHost game, long inviter)
    {
        game.Expect(() => game.Client.inviteInfoBean?.custom_invite != null, "the friend's invitation info");
        // An inviter of 0 stands for nobody, which is what the test of the refused code expects.
        Assert.True(InvitedBy(game) == inviter, "the server should tie the friend to " + inviter + ", it has " + InvitedBy(game));
    }

    [Fact]
    public void A_copied_link_is_asked_about_and_once_accepted_the_inviter_has_a_new_friend_and_the_clipboard_is_not_read_again()
    {
        var (inviterId, code, url) = Inviter();
        var (friend, clipboard) = Friend("快来和我一起种红包 " + url + " 点开就能领");

        friend.Loading.loginBtn.Click();
        friend.Expect(() => Asking, "the question about the copied code");
        Assert.Equal("发现好友的邀请码 " + code + "，接受邀请吗？", Question);
        // The login waits for the answer: while the question is open, nothing has been posted.
        Assert.Empty(logins);
        Press("AcceptBtn");
        friend.Expect(() => friend.Entered, "game entry");
        Assert.False(Asking, "the question closes with the answer");
        Assert.Equal(code, (string)Assert.Single(logins)["invite_code"]);
        ExpectInvitedBy(friend, inviterId);
        Assert.Equal(1, clipboard.Reads);
        var friendId = friend.Client.loginReturnInformation.user_id;

        // a logout and a new login of the same device: no second look, no question, no code
        clipboard.SetClipboard(code);
        KLuaFunction.OutLogin();
        friend.Expect(() => friend.LoginButtonShown, "login button after logout");
        friend.Loading.loginBtn.Click();
        friend.Expect(() => friend.Entered, "game entry after the logout");
        Assert.False(Asking, "no question after the first login");
        // The login after the logout is posted as a second entry, so index 1 is the one that must
        // come without a code.
        Assert.Equal(2, logins.Count);
        Assert.Null(logins[1]["invite_code"]);
        friend.Shutdown();

        // the next run logs in by itself, still without looking
        var again = Host(friend);
        again.ClockShift = 10;
        again.Boot();
        again.Expect(() => again.Entered, "game entry of the next run");
        // Host handed the friend's counting clipboard on to this run, so a count still at 1 covers
        // both runs.
        Assert.Equal(1, clipboard.Reads);
        again.Shutdown();

        // the inviter's friends now hold the friend
        var inviterAgain = Host(hosts[0]);
        // This run continues hosts[0], the inviter's device, because Inviter made the first host
        // of the test.
        inviterAgain.ClockShift = 20;
        inviterAgain.Boot();
        // Entering the game and receiving the friends are separate events, so the wait covers both
        // before the list is read.
        inviterAgain.Expect(() => inviterAgain.Entered && inviterAgain.Client.inviteInfoBean?.custom_invite?.invites != null, "the inviter's next run");
        var friends = inviterAgain.Client.inviteInfoBean.custom_invite.invites;
        Assert.True(friends.Exists(f => f.user_id == friendId.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            "the inviter's friends should hold " + friendId + ", they are: " + string.Join(",", friends.ConvertAll(f => f.user_id)));
    }

    [Theory]
    [InlineData("DeclineBtn")]
    [InlineData("CloseBtn")]
    [InlineData("Esc")]
    public void A_code_not_accepted_is_never_sent(string answer)
    {
        var (_, code, _) = Inviter();
        var (friend, clipboard) = Friend(code);

        friend.Loading.loginBtn.Click();
        friend.Expect(() => Asking, "the question about the copied code");
        // Esc goes through the canvas's EscapeKey, while the other two answers are buttons inside
        // the panel's Box. The three must end alike: the login goes on, without a code.
        if (answer == "Esc") GameObject.Find("MainCanvas").GetComponent<EscapeKey>().Press();
        else Press(answer);
        friend.Expect(() => friend.Entered, "game entry");
        Assert.Null(Assert.Single(logins)["invite_code"]);
        ExpectInvitedBy(friend, 0);

        // nor on a logout and a login again, the code still copied
        KLuaFunction.OutLogin();
        friend.Expect(() => friend.LoginButtonShown, "login button after logout");
        friend.Loading.loginBtn.Click();
        friend.Expect(() => friend.Entered, "game entry after the logout");
        Assert.False(Asking, "no question after the first login");
        // Assert.All would pass on an empty list; the Assert.Single above has already shown that a
        // login was recorded.
        Assert.All(logins, l => Assert.Null(l["invite_code"]));
        Assert.Equal(1, clipboard.Reads);
    }

    /// <summary>
    /// The third text holds the well-formed ABC234, but behind /shop/ instead of /invite/, so the
    /// form of the link decides.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("明天见")]
    [InlineData("https://example.invalid/shop/ABC234")]
    public void Without_a_code_on_the_clipboard_the_first_login_goes_straight_on(string clipboard)
    {
        var (friend, counting) = Friend(clipboard);
        friend.Loading.loginBtn.Click();
        friend.Expect(() => friend.Entered, "game entry");
        Assert.False(Asking, "nothing to ask about");
        Assert.Null(Assert.Single(logins)["invite_code"]);
        // The game did look once; it stayed silent because of what it found.
        Assert.Equal(1, counting.Reads);
    }

    [Fact]
    public void The_guest_login_takes_an_accepted_code_as_WeChat_login_does()
    {
        var (inviterId, code, _) = Inviter();
        var (friend, _) = Friend(code);
        // Starts the guest login directly, without the login button, to show that the question
        // stands before this path as well.
        friend.Client.LoginPost();
        friend.Expect(() => Asking, "the question about the copied code");
        Assert.Empty(logins);
        Press("AcceptBtn");
        friend.Expect(() => friend.Client.isNetSuccess, "the guest's configuration");
        Assert.Equal(code, (string)Assert.Single(logins)["invite_code"]);
        ExpectInvitedBy(friend, inviterId);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_login_tried_again_before_any_reply_keeps_the_answer_without_asking_again(bool accept)
    {
        var (friend, clipboard) = Friend("ABC234");
        var first = new Dictionary<string, string>();
        var sent = 0;
        // BeforeLogin gets a field dictionary and a callback that stands for the sending. The
        // callback must not run until the question is answered, hence sent is 0 first and 1 after
        // the press.
        InviteCodeOffer.BeforeLogin(first, () => sent++);
        Assert.True(Asking, "the first try asks");
        Assert.Equal(0, sent);
        Press(accept ? "AcceptBtn" : "DeclineBtn");
        Assert.Equal(1, sent);

        var second = new Dictionary<string, string>();
        InviteCodeOffer.BeforeLogin(second, () => sent++);
        Assert.False(Asking, "a try again does not ask again");
        // The second callback has run by the time BeforeLogin returns, since the answer is already
        // known.
        Assert.Equal(2, sent);
        // Accepted, both dictionaries carry ABC234; declined, the field is absent and
        // GetValueOrDefault gives null.
        foreach (var fields in new[] { first, second })
            Assert.Equal(accept ? "ABC234" : null, fields.GetValueOrDefault(InviteCodeOffer.LoginField));
        Assert.Equal(1, clipboard.Reads);
    }
}
