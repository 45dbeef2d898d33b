/*
 * Checks the two red coin flights, N and G, from start to their end after 2.5 s. The constructor
 * builds the flight under a canvas on a headless host, and Start and Effect let one theory body
 * cover both variants. Tests advance the host's clock to just before and just after the end, then
 * look at the panel, the particle effects and the callback. The last test builds a second flight
 * aimed at a balance icon and follows the particles themselves.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using FarmGame.RedCoin;
using FarmGame.Shell.LuaHost;

namespace FarmGame.Tests.RedCoin;

public sealed class RedCoinFlyTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RedCoinFly fly;

    public RedCoinFlyTests()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        fly = EffectsScene.BuildCoinFlight(canvas.transform);
    }

    public void Dispose()
    {
        host.Dispose();
        // The instance is static and would otherwise still point to this test's flight.
        RedCoinFly.instance = null;
    }

    private ParticleSystem Effect(bool n) => n ? fly.redCoinFly_N : fly.redCoinFly_G;

    private void Start(bool n, LuaCallback cb)
    {
        if (n) fly.StartRedCoinFly_N(cb);
        else fly.StartRedCoinFly_G(cb);
    }

    [Fact]
    public void Everything_starts_hidden()
    {
        Assert.Same(fly, RedCoinFly.instance);
        Assert.False(fly.redCoinFlyPanel.activeSelf);
        Assert.False(fly.redCoinFly_N.gameObject.activeSelf);
        Assert.False(fly.redCoinFly_G.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_flight_without_a_callback_still_ends_after_2_5_s(bool n)
    {
        Start(n, null);
        Assert.True(fly.redCoinFlyPanel.activeSelf);
        Assert.True(Effect(n).gameObject.activeInHierarchy);
        Assert.True(Effect(n).isPlaying);
        // The two effects share one panel, so the one that was not started must stay inactive when
        // the panel opens.
        Assert.False(Effect(!n).gameObject.activeSelf);

        // 2.4 s is just before the end, and the further 0.2 s brings the total to 2.6 s, just past
        // it.
        host.Advance(2.4f);
        Assert.True(fly.redCoinFlyPanel.activeSelf);
        host.Advance(0.2f);
        Assert.False(fly.redCoinFlyPanel.activeSelf);
        Assert.False(Effect(n).gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_callback_runs_once_when_the_flight_has_ended(bool n)
    {
        var calls = 0;
        // Starts as true so that the final check passes only if the callback ran and saw the panel
        // already hidden: the panel closes first, then the callback runs.
        var panelShownAtCall = true;
        Start(n, LuaCallback.From(_ =>
        {
            calls++;
            panelShownAtCall = fly.redCoinFlyPanel.activeSelf;
        }));
        host.Advance(2.4f);
        Assert.Equal(0, calls);
        host.Advance(0.2f);
        Assert.Equal(1, calls);
        Assert.False(panelShownAtCall);
        host.Advance(5f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_released_callback_is_skipped()
    {
        var calls = 0;
        var cb = LuaCallback.From(_ => calls++);
        fly.StartRedCoinFly_N(cb);
        // Released while the flight is still running: the end must skip the call yet still hide
        // the panel.
        cb.Release();
        host.Advance(3f);
        Assert.Equal(0, calls);
        Assert.False(fly.redCoinFlyPanel.activeSelf);
    }

    [Fact]
    public void Red_coins_home_in_on_the_balance_and_vanish_there_leaving_it_readable()
    {
        var canvas = new GameObject("Game");
        canvas.AddComponent<Canvas>();
        var counter = new GameObject("CoinIcon", canvas.transform);
        counter.transform.Place(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(86, -66), new System.Numerics.Vector2(104, 104));
        var flight = EffectsScene.BuildCoinFlight(canvas.transform, counter.transform);
        // Without an Image on the panel, no picture covers the balance during the flight.
        Assert.Null(flight.redCoinFlyPanel.GetComponent<Image>());

        flight.StartRedCoinFly_N(null);
        // Particles must exist before they are measured, since Average throws on an empty
        // sequence.
        host.Step(1);
        var effect = flight.redCoinFly_N;
        // Particle positions are relative to the effect, so the target is converted to the same
        // origin before distances are taken.
        var target = counter.transform.position - effect.transform.position;
        var start = effect.Particles.ToArray().Average(p => (target - p.position).Length());
        host.Advance(0.6f);
        var closer = effect.Particles.ToArray().Average(p => (target - p.position).Length());
        Assert.True(closer < start / 2, "the coins stay around " + closer + " from the balance");
        // all of them arrive before the flight ends
        host.Advance(1.7f);
        // About 2.3 s have passed, so the coins must be gone before the 2.5 s end hides the
        // effect.
        Assert.Equal(0, effect.particleCount);
    }
}
