/*
 * Boots the whole game in a GameHost against the reference server and checks what has come up at
 * which moment. xUnit builds a new instance, and so a new GameHost, for each test and disposes it
 * afterwards, while the ReferenceServer fixture is shared by the class. The tests call Boot and
 * then run frames until a condition holds, before they read the managers and Lua files, the order
 * of the canvas children, or the requests that followed the wait for the server.
 */
using Engine.Core;
using FarmGame.Legacy;
using FarmGame.Shell;
using FarmGame.Shell.LuaHost;
using FarmGame.Util;

namespace FarmGame.Tests.Shell;

/// <summary>The start-up commands, the managers and the Lua side coming up in their order.</summary>
public sealed class StartUpTests : IDisposable, IClassFixture<ReferenceServer>
{
    private readonly GameHost game;

    public StartUpTests(ReferenceServer server) => game = new GameHost(server.Server);

    public void Dispose() => game.Dispose();

    [Fact]
    public void Managers_register_in_their_order_and_Lua_starts_file_by_file_before_OnInitOK()
    {
        game.Boot();
        game.Expect(() => game.GameManagerReady, "Lua start-up");

        var facade = AppFacade.Instance;
        Assert.Equal(new[]
        {
            "HttpAPIManager", "LuaManager", "PanelManager", "SoundManager", "TimeManager", "ResourceManager",
            "ThreadManager", "ObjectPoolManager", "GameManager",
        }, facade.ManagerNames);
        Assert.IsType<HttpAPIManager>(facade.GetManager<MonoBehaviour>(ManagerName.HttpAPI));
        Assert.IsType<LuaManager>(facade.GetManager<MonoBehaviour>(ManagerName.Lua));
        Assert.IsType<TimerManager>(facade.GetManager<MonoBehaviour>(ManagerName.Timer));
        Assert.IsType<GameManager>(facade.GetManager<MonoBehaviour>(ManagerName.Game));
        Assert.False(facade.HasCommand(NotiConst.UPGRADE_CHECK));
        Assert.False(facade.HasCommand(NotiConst.START_UP));
        Assert.NotNull(GameObject.Find("GlobalGenerator").GetComponent<AppView>());

        var lua = LuaManager.Current;
        Assert.Same(lua, facade.GetManager<LuaManager>(ManagerName.Lua));
        // Take(5) compares the start of the log, so further Lua calls may follow, but none may
        // come before or between these five.
        Assert.Equal(new[] { "Main.lua", "Main", "Logic/Game", "Logic/Network", "Game.OnInitOK" }, lua.CallLog.Take(5));
        Assert.Equal(true, lua.GetValue("Game.inited"));
        Assert.Contains(game.Log, l => l.EndsWith("Initialize OK!!!"));
    }

    [Fact]
    public void The_first_frame_holds_only_the_cover_and_the_rest_follows_in_draw_order_under_and_over_it()
    {
        game.Boot();
        Assert.True(game.RunUntil(() => game.Loading != null, 1f), "the cover was not built");
        var canvas = game.Loading.transform.parent;
        // Read as soon as the cover exists: the farm and the client must not be there yet, which
        // shows that the scene comes up in two steps.
        Assert.Null(GameObject.Find("Farm"));
        Assert.Null(game.Client);

        game.Expect(() => game.Client != null, "the rest of the scene", 1f);
        var names = Enumerable.Range(0, canvas.childCount).Select(i => canvas.GetChild(i).gameObject.name).ToList();
        var order = new[] { "Farm", "AniPanel", "LoadingPanel", "ReloginPanel", "CommonTip", "RedCoinFly" }.Select(n => names.IndexOf(n)).ToList();
        // IndexOf gives -1 for a missing child, and a leading -1 would still count as sorted, so
        // absence is ruled out before the order is compared.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.OrderBy(i => i), order);
        Assert.Equal("RedCoinFly", names[^1]);
    }

    [Fact]
    public void The_loading_cover_shows_before_a_starting_server_is_waited_for_and_the_first_request_waits_for_it()
    {
        game.Boot();
        // as with the game's own server still starting: no address yet, and a wait that provides it
        var url = BuildSettings.Current.FarmServerUrl;
        BuildSettings.Current.FarmServerUrl = "";
        var waits = 0;
        BuildSettings.ServerStartup = () =>
        {
            waits++;
            BuildSettings.Current.FarmServerUrl = url;
            return true;
        };
        try
        {
            game.Host.Step(3);
            Assert.True(game.Loading.loadPanelObj.activeInHierarchy);
            // Three frames bring up the cover while the wait has not been called; a count of 1
            // here would mean it ran too early.
            Assert.Equal(0, waits);

            game.Expect(() => game.LoginButtonShown, "login button");
            Assert.Equal(1, waits);
            // Assert.All passes on an empty list, so there has to be a request first.
            Assert.NotEmpty(game.Transport.Urls);
            Assert.All(game.Transport.Urls, u => Assert.StartsWith(url, u, StringComparison.Ordinal));
        }
        finally
        {
            // ServerStartup is static and would otherwise reach the tests that run after this one.
            BuildSettings.ServerStartup = null;
        }
    }
}
