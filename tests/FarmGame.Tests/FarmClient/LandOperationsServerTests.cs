/*
 * Plays one full crop cycle, from guest login to unlock, ripening and harvest, against a real
 * loopback server. A single MovableClock feeds both the server's TimeProvider and the game's
 * TimeUtils, so one Advance ages the crop equally on both sides and the server agrees that the
 * plot is ripe. Setup builds the scene fixture first and then replaces its transport and clock
 * before connecting the client.
 */
using Engine.Core;
using Engine.Web;
using FarmGame.FarmClient;
using FarmGame.Login;
using FarmGame.Tests.Farm;
using FarmGame.Util;

namespace FarmGame.Tests.FarmClient;

/// <summary>A harvest on the real reference server, with the server's clock and the game's clock moved together.</summary>
public sealed class LandOperationsServerTests : IAsyncLifetime
{
    private sealed class MovableClock(long unixSeconds) : TimeProvider
    {
        /// <summary>
        /// Read through Interlocked because server threads ask for the time while the test thread
        /// moves it.
        /// </summary>
        private long now = unixSeconds;
        public long Now => Interlocked.Read(ref now);
        public void Advance(long seconds) => Interlocked.Add(ref now, seconds);
        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(Now);
    }

    /// <summary>
    /// Starts at the real time but then stands still; time passes for server and game when the test
    /// calls Advance.
    /// </summary>
    private readonly MovableClock clock = new(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
    private LoopbackFarmServer server;
    private FarmSceneFixture f;

    public async Task InitializeAsync()
    {
        server = await LoopbackFarmServer.StartAsync(clock);
        f = new FarmSceneFixture();
        // Set after the fixture is built, so that requests go over HTTP and not to the fixture's
        // fake transport.
        WebRequest.Transport = new HttpWebTransport();
        TimeUtils.UtcNowSource = () => DateTimeOffset.FromUnixTimeSeconds(clock.Now).UtcDateTime;
        server.Connect(f.Farm);
    }

    public async Task DisposeAsync()
    {
        f.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Steps frames until the condition holds and fails the test if the limit is reached first.
    /// </summary>
    private void Until(Func<bool> done) => Assert.True(f.Farm.Host.RunUntil(done, 10f));

    [Fact]
    public void Guest_unlocks_plot_one_free_waits_until_it_is_ripe_and_harvests_it_free_for_a_higher_balance()
    {
        LoopbackFarmServer.LogInGuest(f.Farm);
        // The growth times come from the server's own configuration, and the test uses them below
        // to know how far to move the clock.
        f.Farm.Post("configs", null, true, () =>
        {
            f.Client.loginConfig = FarmJson.Decode<LoginConfig>(f.Client.jsonData_realTime["data"]["configs"]);
            f.Client.isNetSuccess = true;
        });
        Assert.NotNull(f.Client.loginConfig?.land?.cd);
        // Taken before the unlock, so the final comparison covers the unlock and the harvest
        // together.
        var before = f.Client.balance.chips;
        Assert.Equal(0, f.Client.land.land_claim_count);

        f.Client.UnlockLandPost(1, "", "", 0f);
        Until(() => f.Client.land.lands[0].timestamp != 0);
        Assert.Equal("success", (string)f.Client.jsonData_realTime["message"]);
        // the redraw follows the unlock animation, on game time
        Time.timeScale = 1f;
        f.Farm.Host.Advance(2f);
        Assert.Equal(1, f.Lc.growth.unlocked);

        var cd = f.Client.loginConfig.land.cd[0];
        // One second past plot 1's growth time: for a cd of 60 the clock moves 61 s, which leaves
        // no doubt at the exact boundary.
        clock.Advance(cd + 1);
        // The clock jumped without frames in between, so the plot states are worked out anew
        // before the stage is read; 3 is ripe.
        f.Lc.SetLandCondition();
        f.Farm.Host.Step(1);
        Assert.Equal(3, f.Lc.growth.stage[0]);

        var called = false;
        f.Client.HarvestLandPost(1, "", "", 0f, FarmGame.Shell.LuaHost.LuaCallback.From(_ => called = true));
        Until(() => called);
        Assert.Equal("success", (string)f.Client.jsonData_realTime["message"]);
        Assert.True(f.Client.balance.chips > before);
        Assert.Equal(1, f.Client.land.land_claim_count);
        // Harvesting starts the next cycle at once, so the plot returns to stage 0 and stays
        // unlocked.
        Assert.Equal(0, f.Lc.growth.stage[0]);
        // The coin figure pushed to Lua leaves out chips that are still growing, so it is below
        // the server's balance by decreasedRedCoinAmount.
        Assert.Equal(f.Client.balance.chips - f.Lc.decreasedRedCoinAmount, (int)f.Farm.Lua.ArgsOf("SetCoinNum")[0]);
    }
}
