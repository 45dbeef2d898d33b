/*
 * Drives the whole game from boot to farm entry and checks what login leaves behind in the client,
 * the saved parameters, the native calls and the requested URLs. Each test steps its own GameHost
 * until a condition holds, while the reference server is shared by the class. The tests cover a
 * first login, a refusal followed by a grant, a second run on the stored token, and a run that
 * follows one against another server.
 */
using Engine.Core;
using FarmGame.Native;
using FarmGame.Shell;
using FarmGame.Tests.Shell;

namespace FarmGame.Tests.Login;

/// <summary>From launch to the farm against the reference server.</summary>
public sealed class LoginFlowTests : IDisposable, IClassFixture<ReferenceServer>
{
    /// <summary>
    /// xUnit builds the class anew for each test, so every test gets a fresh host; the server comes
    /// from the class fixture and outlives them, along with the accounts created on it.
    /// </summary>
    private readonly GameHost game;

    public LoginFlowTests(ReferenceServer server) => game = new GameHost(server.Server);

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_fresh_install_shows_the_login_button_and_WeChat_login_enters_the_game()
    {
        game.Boot();
        game.Expect(() => game.LoginButtonShown, "login button");
        // Checked before the click, so the token found after entry must have been written by this
        // login.
        Assert.False(SaveSystem.HasParameter(nameof(SaveParameter.LoginAuthorization)));
        Assert.True(game.Client.isForceUpgraded);

        game.Loading.loginBtn.Click();
        game.Expect(() => game.Entered, "game entry");

        Assert.True(game.Client.isNetSuccess);
        Assert.NotEmpty(SaveSystem.ReadParameter<string>(nameof(SaveParameter.LoginAuthorization)));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("A", game.Client.theAdUnitCode);
        Assert.Contains(game.Native.Calls, c => c.action == KxUtils.ACTION_VOID_INIT_AD_SDK && c.param.EndsWith(";-1;-1;-1"));
        // FindLast picks the latest analytics event, so this also fails if another event is sent
        // after "Game_enter" by this point.
        Assert.Equal("Game_enter", game.Native.Calls.FindLast(c => c.action == KxUtils.ACTION_RANGERS_SEND_EVENT).param);
        var userIdText = game.Native.LastParam(KxUtils.ACTION_VOID_SET_USER_ID);
        Assert.StartsWith(game.Client.loginReturnInformation.user_id + "_VireoTest_", userIdText);
        Assert.Equal("ID:" + game.Client.loginReturnInformation.user_id, GameObject.Find("UserIdNum").GetComponent<Engine.UI.Text>().text);
    }

    [Fact]
    public void A_cancelled_WeChat_login_leaves_the_button_with_the_reason_and_a_granted_one_enters()
    {
        // One scripted answer per press: the first is a refusal, the second a grant. A third
        // request to WeChat would throw on the empty queue.
        var answers = new Queue<int>(new[] { KxUtils.ACTION_VOID_CALLBACK_WX_FAIL_LOGIN, KxUtils.ACTION_VOID_CALLBACK_WX_SUCCESS_LOGIN });
        game.Native.OnAction[KxUtils.ACTION_VOID_LOGIN_WX] = _ =>
        {
            var answer = answers.Dequeue();
            game.Native.Send(0, answer == KxUtils.ACTION_VOID_CALLBACK_WX_FAIL_LOGIN ? "cancel" : game.WeChatCode, answer);
        };
        game.Boot();
        game.Expect(() => game.LoginButtonShown, "login button");

        game.Loading.loginBtn.Click();
        game.Host.Step(10);
        // One answer left of two shows that a single press asked WeChat once.
        Assert.Single(answers);
        Assert.True(game.LoginButtonShown);
        Assert.Null(game.Client.loginReturnInformation);
        Assert.False(SaveSystem.HasParameter(nameof(SaveParameter.LoginAuthorization)));
        // the refusal is answered with why the game needs WeChat
        var reason = game.Loading.weChatRefusedObj;
        Assert.True(reason.activeInHierarchy, "the reason shows after a refusal");
        Assert.Equal(Loading.WeChatRefusedText, reason.transform.Find("Text").gameObject.GetComponent<Engine.UI.Text>().text);

        game.Loading.loginBtn.Click();
        // Checked straight after the click with no frame stepped, so the click itself has to hide
        // the reason.
        Assert.False(reason.activeSelf, "a new try takes the reason away");
        game.Expect(() => game.Entered, "game entry after the second press");
        Assert.Empty(answers);
    }

    [Fact]
    public void A_stored_token_logs_in_without_the_button_on_the_next_run()
    {
        game.Boot();
        game.Expect(() => game.LoginButtonShown, "login button");
        game.Loading.loginBtn.Click();
        game.Expect(() => game.Entered, "game entry");
        // Read before the shutdown, to show later that the stored token resumes the same account.
        var firstUser = game.Client.loginReturnInformation.user_id;
        game.Shutdown();

        // The next run is seconds later on the device clock: the server accepts a signature once, the first run
        // stamped its requests without extras a second apart from its entry on, and a real second run is never
        // that soon.
        game.ClockShift += 10;
        game.Boot();
        var buttonEverShown = false;
        Assert.True(game.RunUntil(() =>
        {
            // Sampled each time the condition is evaluated, because a button that showed briefly
            // and was gone by entry would escape a single check at the end.
            buttonEverShown |= game.LoginButtonShown;
            return game.Entered;
        }), game.Describe() + "\nlog:\n" + string.Join("\n", game.Log));
        Assert.False(buttonEverShown);
        Assert.Equal(firstUser, game.Client.loginReturnInformation.user_id);
    }

    [Fact]
    public void A_run_after_one_against_another_server_reports_to_the_current_admin_server()
    {
        // The earlier host is disposed at the end of this block, before the second game boots. The
        // wait inside makes sure the first run really reached its own admin address, without which
        // the test would prove nothing.
        using (var earlier = new GameHost())
        {
            earlier.Boot().LoginWithWeChat();
            earlier.Expect(() => earlier.Transport.Urls.Exists(u => u.StartsWith(earlier.Server.AdminBaseAddress)), "admin report of the earlier run");
        }

        game.Boot().LoginWithWeChat();
        game.Expect(() => game.Transport.Urls.Exists(u => u.EndsWith("api/login") && u.StartsWith(game.Server.AdminBaseAddress)), "admin login report");
        // Both runs are in one process, so an address kept in static state would survive into this
        // one. It would show here as a URL with the other server's port.
        Assert.All(game.Transport.Urls, u => Assert.StartsWith("http://127.0.0.1:" + game.Server.Port + "/", u));
    }
}
