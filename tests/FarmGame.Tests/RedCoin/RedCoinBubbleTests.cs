/*
 * Checks when the red coin bubble is visible, driving the component both directly and through the
 * farm client. Every test opens a FarmClientFixture first and then calls Build, which puts a
 * bubble under a new canvas. Records reach the bubble through ShowBubbleBtn or, in the tap test,
 * through WebTest.SetBobpop and the static instance. Time moves only when the fixture's host is
 * advanced, so the 5 s absence is tested without real waiting.
 */
using Engine.Core;
using Engine.UI;
using FarmGame.FarmClient;
using FarmGame.RedCoin;
using FarmGame.Tests.FarmClient;

namespace FarmGame.Tests.RedCoin;

public sealed class RedCoinBubbleTests : IDisposable
{
    // the client pushes records to the bubble through its instance; a later test must not reach this one
    public void Dispose() => RedCoinBubble.instance = null;

    private static RedCoinBubble Build(FarmClientFixture f)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var bubble = EffectsScene.BuildBubble(canvas.transform);
        // Building must register the bubble as the instance, or records pushed by the client would
        // not reach it.
        Assert.Same(bubble, RedCoinBubble.instance);
        return bubble;
    }

    private static bool Shown(RedCoinBubble b) => b.bubbleBtn.gameObject.activeSelf;

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(-1, false)]
    public void The_bubble_shows_exactly_while_claims_remain(int count, bool shown)
    {
        using var f = new FarmClientFixture();
        var b = Build(f);
        // Showing the bubble first proves that the second record hides it, for 0 and -1 alike.
        b.ShowBubbleBtn(new Bobpop { count = 2 });
        b.ShowBubbleBtn(new Bobpop { count = count });
        Assert.Equal(shown, Shown(b));
    }

    [Fact]
    public void No_record_hides_the_bubble()
    {
        using var f = new FarmClientFixture();
        var b = Build(f);
        b.ShowBubbleBtn(new Bobpop { count = 1 });
        b.ShowBubbleBtn(null);
        Assert.False(Shown(b));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void After_a_claim_the_bubble_is_away_5_s_then_follows_the_record_held_at_that_moment(int countThen, bool shown)
    {
        using var f = new FarmClientFixture();
        var b = Build(f);
        f.Client.bobpop = new Bobpop { count = 1 };
        b.ShowBubbleBtn(f.Client.bobpop);

        b.HideBubbleBtnTemporary();
        Assert.False(Shown(b));
        f.Host.Advance(3f);
        // the record changes while the bubble is away; the one held at 5 s counts
        f.Client.bobpop = new Bobpop { count = countThen };
        // 3 + 1.9 = 4.9 s is just short of the return; the next 0.2 s crosses 5 s.
        f.Host.Advance(1.9f);
        Assert.False(Shown(b));
        f.Host.Advance(0.2f);
        Assert.Equal(shown, Shown(b));
        f.Host.Advance(10f);
        Assert.Equal(shown, Shown(b));
    }

    [Fact]
    public void Tapping_claims_through_the_server_and_the_last_claim_keeps_the_bubble_away()
    {
        using var f = new FarmClientFixture();
        var b = Build(f);
        WebTest.SetBobpop(new Bobpop { count = 1, chips = 50 });
        Assert.True(Shown(b));
        // The answer must be in place before the click sends the claim. It carries no remaining
        // count, so the drop from 1 to 0 checked below comes from the client.
        f.Transport.AnswerJson("{\"code\":0,\"message\":\"success\",\"data\":{\"balance\":{\"chips\":150}," +
                               "\"bobpop_chips\":{\"amount\":50},\"bobpop_rp\":0}}");

        b.bubbleBtn.Click();
        Assert.False(Shown(b));
        Assert.True(f.Host.RunUntil(() => f.Client.bobpop.count == 0, 5f));
        Assert.EndsWith("bobpop", Assert.Single(f.Transport.Sent).Url);

        // Runs past the 5 s return, when the held record has count 0 and the bubble must stay
        // hidden.
        f.Host.Advance(6f);
        Assert.False(Shown(b));
    }
}
