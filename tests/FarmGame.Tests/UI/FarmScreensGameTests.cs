/*
 * Plays two paths through the whole game with the reference server answering. Enter boots, waits
 * for the login button, clicks it and waits until the game is entered, and both tests call it
 * first. Where the server chooses a value, such as the user id, the balance or the victim's name,
 * the screen is compared with the record the client holds. Hidden objects are recognised by
 * GameObject.Find returning null for them.
 */
using Engine.Core;
using FarmGame.Farm;
using FarmGame.Order;
using FarmGame.Steal;
using FarmGame.Tests.Shell;
using FarmGame.UI;

namespace FarmGame.Tests.UI;

/// <summary>The screens in the whole game, logged in against the reference server.</summary>
public sealed class FarmScreensGameTests : IDisposable, IClassFixture<ReferenceServer>
{
    private readonly GameHost game;

    public FarmScreensGameTests(ReferenceServer server) => game = new GameHost(server.Server);

    public void Dispose() => game.Dispose();

    private static GameObject Hud => GameObject.Find(FarmScreensHud.RootName);
    private static GameObject Panels => GameObject.Find(FarmScreens.PanelsRoot);

    private void Enter()
    {
        game.Boot();
        game.Expect(() => game.LoginButtonShown, "login button");
        game.Loading.loginBtn.Click();
        game.Expect(() => game.Entered, "game entry");
    }

    [Fact]
    public void After_login_the_HUD_and_the_order_wheel_show_the_servers_records()
    {
        Enter();
        var login = game.Client.loginReturnInformation;
        Assert.Equal("ID:" + login.user_id, ScreensFixture.TextOf(Hud, "TopBar/User/UserIdNum"));
        Assert.Equal(login.balance.chips.ToString(), ScreensFixture.TextOf(Hud, "TopBar/CoinBar/CoinNum"));
        Assert.Equal("今日视频 " + login.daily_ad_count + "/150", ScreensFixture.TextOf(Hud, "TopBar/AdCountTxt"));

        ScreensFixture.Click(Hud, "OwnButtons/OrderBtn");
        var order = Panels.transform.Find(FarmScreensOrder.PanelName).gameObject;
        Assert.True(order.activeSelf);
        Assert.Equal("订单：收获作物 还差3次", ScreensFixture.TextOf(order, "Box/Items/ItemsTxt"));
        // Slots are numbered 1 to 8, and the texts must match in that order.
        Assert.Equal(new[] { "50红包币", "100红包币", "0.3元微信红包", "碎片1 ×1", "碎片2 ×1", "碎片3 ×1", "200红包币", "500红包币" },
            Enumerable.Range(1, 8).Select(i => ScreensFixture.TextOf(order, "Box/Wheel/Slot" + i + "/Text")));
        // The log is searched too, as the texts above could be right in spite of a failed Lua
        // call.
        Assert.DoesNotContain(game.Log, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("Lua", StringComparison.Ordinal));
    }

    [Fact]
    public void The_steal_button_visits_a_victims_farm_named_by_the_server_and_home_returns()
    {
        Enter();
        ScreensFixture.Click(Hud, "OwnButtons/StealBtn");
        game.Expect(() => GameObject.Find("VictimBar") != null, "victim's farm");

        var name = game.Client.stealInfo.steal_user.nickname;
        // An empty name would still match the label built from it below, so it is ruled out first.
        Assert.False(string.IsNullOrEmpty(name));
        Assert.Equal(name + "的农场", ScreensFixture.TextOf(Hud, "VictimBar/VictimCard/VictimName"));
        Assert.Null(GameObject.Find("OwnButtons"));
        // The searching panel goes some time after the victim's bar appears, so the test waits for
        // it before clicking home.
        game.Expect(() => GameObject.Find(FarmScreensSteal.PanelName) == null, "searching panel gone");

        ScreensFixture.Click(Hud, "VictimBar/HomeBtn");
        // Read without running a frame: the click itself switches the buttons back.
        Assert.NotNull(GameObject.Find("OwnButtons"));
        Assert.Null(GameObject.Find("VictimBar"));
    }
}
