/*
 * Runs the game from launch to the farm, once through the WeChat login button and once with the
 * login token kept from an earlier run. Each test gets its own GameHost, while the ReferenceServer
 * is a class fixture shared by the tests. Steps that depend on the server are awaited with Expect
 * or RunUntil, and the state is asserted after that.
 */
using Engine;
using FarmGame.FarmClient;
using FarmGame.Native;
using FarmGame.Shell;

namespace FarmGame.Tests.Boot;

/// <summary>From launch to the farm against the reference server.</summary>
public sealed class LoginFlowTests : IDisposable, IClassFixture<ReferenceServer>
{
    private readonly GameHost game;

    public LoginFlowTests(ReferenceServer server) => game = new GameHost(server.Server);

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_fresh_install_shows_the_login_button_and_WeChat_login_enters_the_game()
    {
        game.Boot();
        game.Expect(() => game.LoginButtonShown, "login button");
        // Without a stored token the game has to wait at the button; the login below is what fills
        // this parameter.
        Assert.False(SaveSystem.HasParameter(nameof(SaveParameter.LoginAuthorization)));
        Assert.True(game.Client.isForceUpgraded);

        game.Loading.loginBtn.Click();
        game.Expect(() => game.Entered, "game entry");

        Assert.True(game.Client.isNetSuccess);
        Assert.NotEmpty(SaveSystem.ReadParameter<string>(nameof(SaveParameter.LoginAuthorization)));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("A", game.Client.theAdUnitCode);
        Assert.Contains(game.Native.Calls, c => c.action == KxUtils.ACTION_VOID_INIT_AD_SDK && c.param.EndsWith(";-1;-1;-1"));
        Assert.Equal("Game_enter", game.Native.Calls.FindLast(c => c.action == KxUtils.ACTION_RANGERS_SEND_EVENT).param);
        var userIdText = game.Native.LastParam(KxUtils.ACTION_VOID_SET_USER_ID);
        Assert.StartsWith(game.Client.loginReturnInformation.user_id + "_VireoTest_", userIdText);
        Assert.Equal("ID:" + game.Client.loginReturnInformation.user_id, GameObject.Find("UserIdNum").GetComponent<Engine.UI.Text>().text);
    }

    [Fact]
    public void A_stored_token_logs_in_without_the_button_on_the_next_run()
    {
        game.Boot();
        game.Expect(() => game.LoginButtonShown, "login button");
        game.Loading.loginBtn.Click();
        game.Expect(() => game.Entered, "game entry");
        var firstUser = game.Client.loginReturnInformation.user_id;
        // Ends the first run but keeps the host, so the second Boot finds the token that was
        // saved.
        game.Shutdown();

        game.Boot();
        var buttonEverShown = false;
        Assert.True(game.RunUntil(() =>
        {
            // Sampled on each poll, because a button that appeared briefly would be gone by the
            // time the game is entered.
            buttonEverShown |= game.LoginButtonShown;
            return game.Entered;
        }), game.Describe() + "\nlog:\n" + string.Join("\n", game.Log));
        Assert.False(buttonEverShown);
        // The same user id shows that the token led back to the existing account and did not
        // create a new one.
        Assert.Equal(firstUser, game.Client.loginReturnInformation.user_id);
    }
}
