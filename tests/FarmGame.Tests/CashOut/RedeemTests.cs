/*
 * Drives withdrawals, condition counters, the cash-out history and avatar loading through WebTest
 * and WeChatThings, with a scripted transport standing in for the server. A test scripts the
 * answer first, makes the client call, then runs the host's frames, because a reply takes effect
 * only as frames run. Results are read from three places: the requests the transport recorded, the
 * Lua calls the client made, and the native calls that include the interstitial. xUnit builds a
 * new instance for each case, so recorded calls and the in-flight state start fresh.
 */
using Engine.Core;
using Engine.UI;
using Engine.Web;
using FarmGame.CashOut;
using FarmGame.FarmClient;
using FarmGame.Login;
using FarmGame.Native;
using FarmGame.Shell.LuaHost;
using FarmGame.Tests.Ads;
using FarmGame.Tests.FarmClient;

namespace FarmGame.Tests.CashOut;

/// <summary>Withdrawal, conditions, history and avatars against the fake farm server, with the ad fixture's library.</summary>
public sealed class RedeemTests : IDisposable
{
    /// <summary>A 2 x 2 PNG: red, blue; red, blue.</summary>
    public static readonly byte[] Avatar = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAFElEQVR4nGP4z8Dwn6Hh/38GGAMAS04I+WodWOUAAAAASUVORK5CYII=");

    /// <summary>
    /// Leaves tier_left_1 at 0, while the older counters used in the ordering test have it at 1, so
    /// that number alone tells which reply reached the screens last.
    /// </summary>
    private const string Applied = "{\"code\":0,\"message\":\"success\",\"time\":1709604000,\"data\":{\"cash\":{\"count\":{\"ad\":12,\"tier_left_1\":0},\"first_day\":1},\"balance\":{\"chips\":500,\"money\":0.3}}}";
    private const string Refused = "{\"code\":2006,\"message\":\"this tier needs 3000 chips\",\"time\":1709604000,\"data\":{}}";

    private readonly AdFixture f = new();
    private FarmClientFixture Farm => f.Farm;
    private WebTest Client => f.Farm.Client;

    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture already exists when this
    /// component is added.
    /// </summary>
    public RedeemTests() => new GameObject("WeChatThings").AddComponent<WeChatThings>();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Counted anew at each read, so a test can compare the number before and after time has
    /// passed.
    /// </summary>
    private int Interstitials => f.Native.Calls.Count(c => c.action == KxUtils.ACTION_VOID_PLAY_INTER_AD);

    /// <summary>
    /// The list serves as a counter that the lambda can change: one entry per run, so Assert.Single
    /// means the callback ran exactly once.
    /// </summary>
    private static LuaCallback Counting(List<int> calls) => LuaCallback.From(_ => calls.Add(1));

    [Fact]
    public void A_withdrawal_sends_its_tier_pushes_the_counters_and_balance_runs_the_callback_and_an_interstitial_follows()
    {
        Farm.Transport.AnswerJson(Applied);
        var calls = new List<int>();
        Client.RedeemPost(1, Counting(calls));
        f.Settle();
        // The interstitial follows the reply after a delay of no more than this; the refused case
        // below shows that it has not yet played when the reply is handled.
        Farm.Host.Advance(1.1f);

        var body = FakeTransport.BodyOf(Assert.Single(f.FarmRequests("cash/apply")));
        // The tier is passed as the number 1 but travels as the JSON string "1".
        Assert.Contains("\"order\":\"1\"", body);
        Assert.Single(calls);
        var counters = (Cash)Farm.Lua.ArgsOf("SetRedeemCondition")[0];
        Assert.Equal(0, counters.count["tier_left_1"]);
        Assert.Equal(500, Client.balance.chips);
        Assert.Contains("SetCoinNum", Farm.Lua.Names);
        Assert.DoesNotContain("RedeemRefused", Farm.Lua.Names);
        Assert.Equal(1, Interstitials);
    }

    [Fact]
    public void A_refused_withdrawal_tells_the_screens_why_skips_the_callback_and_still_plays_the_interstitial()
    {
        Farm.Transport.AnswerJson(Refused);
        var calls = new List<int>();
        Client.RedeemPost(2, Counting(calls));
        // Stops as soon as the reply has been handled, not after a fixed time, so that the next
        // line can still see the moment before the interstitial. The request count is part of the
        // condition so that a call that never sent anything cannot satisfy it.
        Farm.Host.RunUntil(() => f.FarmRequests("cash/apply").Count == 1 && !Client.IsRedeemInFlight);
        Assert.Equal(0, Interstitials);
        Farm.Host.Advance(1.1f);

        Assert.Empty(calls);
        // The numeric code 2006 reaches the screens as text, followed by the server's message
        // unchanged.
        Assert.Equal(new object[] { "2006", "this tier needs 3000 chips" }, Farm.Lua.ArgsOf("RedeemRefused"));
        Assert.DoesNotContain("SetRedeemCondition", Farm.Lua.Names);
        Assert.Equal(1, Interstitials);
    }

    [Fact]
    public void A_second_withdrawal_is_not_sent_while_one_is_in_flight()
    {
        // Holds the server's answer back so the withdrawal stays in flight. The wait in the answer
        // is limited to five seconds, so a failed assertion before Set cannot hold it for good.
        var release = new ManualResetEventSlim();
        Farm.Transport.Answer(_ =>
        {
            release.Wait(TimeSpan.FromSeconds(5));
            return FakeTransport.Json(Applied);
        });
        Client.RedeemPost(1, null);
        Client.RedeemPost(1, null);
        // Another tier is held back as well: the guard covers withdrawals as a whole, not each
        // tier separately.
        Client.RedeemPost(2, null);
        // No frame has run since the calls, so RedeemPost must raise the flag itself, before any
        // reply or update.
        Assert.True(Client.IsRedeemInFlight);
        release.Set();
        Assert.True(Farm.Host.RunUntil(() => !Client.IsRedeemInFlight));
        // Still one request after the answer: the two extra calls were dropped, not queued for
        // later.
        Assert.Single(f.FarmRequests("cash/apply"));

        // answered: the next one goes
        Client.RedeemPost(2, null);
        f.Settle();
        Assert.Equal(2, f.FarmRequests("cash/apply").Count);
    }

    [Fact]
    public void Counters_asked_for_before_a_withdrawal_and_answered_after_it_do_not_replace_the_withdrawals()
    {
        var release = new ManualResetEventSlim();
        const string before = "{\"code\":0,\"message\":\"success\",\"data\":{\"cash\":{\"count\":{\"ad\":12,\"tier_left_1\":1},\"first_day\":1}}}";
        Farm.Transport.Answer(m =>
        {
            // Only the counters request waits for the gate; the withdrawal is answered at once.
            // That turns the replies round: asked info then apply, answered apply then info.
            if (m.Url.EndsWith("cash/info", StringComparison.Ordinal))
            {
                release.Wait(TimeSpan.FromSeconds(5));
                return FakeTransport.Json(before);
            }
            return FakeTransport.Json(Applied);
        });
        Client.RedeemInfoPost();
        Client.RedeemPost(1, null);
        Assert.True(Farm.Host.RunUntil(() => !Client.IsRedeemInFlight), "the withdrawal answered first");
        release.Set();
        f.Settle();
        // The late reply carried 1. Seeing 0 shows that counters asked for before the withdrawal
        // are discarded when they arrive after its reply.
        Assert.Equal(0, ((Cash)Farm.Lua.ArgsOf("SetRedeemCondition")[0]).count["tier_left_1"]);

        // asked for after it, counters are taken again
        Client.RedeemInfoPost();
        f.Settle();
        // The gate stays set, so this request gets the same older text without waiting. Its 1 is
        // accepted now because what counts is when the request was made, not what the reply holds.
        Assert.Equal(1, ((Cash)Farm.Lua.ArgsOf("SetRedeemCondition")[0]).count["tier_left_1"]);
    }

    [Fact]
    public void A_withdrawal_lost_with_the_connection_frees_the_next_one()
    {
        Farm.Transport.Answer(_ => WebReply.Failed("connection refused"));
        Client.RedeemPost(1, null);
        // A failed connection brings no server code at all, yet it must still lower the flag, or
        // every later withdrawal would be dropped.
        Assert.True(Farm.Host.RunUntil(() => !Client.IsRedeemInFlight));
        Farm.Transport.AnswerJson(Applied);
        Client.RedeemPost(1, null);
        f.Settle();
        // The lost request and the new one make two, so the client did not resend the lost one by
        // itself.
        Assert.Equal(2, f.FarmRequests("cash/apply").Count);
    }

    [Theory]
    [InlineData("[{\"cash_id\":3,\"status\":0,\"cash\":\"2.00\",\"chips\":20000,\"timestamp\":1709604000},{\"cash_id\":2,\"status\":1,\"cash\":\"0.30\",\"chips\":3000,\"timestamp\":1709600400}]", 2)]
    [InlineData("[]", 0)]
    public void The_history_gets_its_time_texts_then_is_pushed_then_the_callback_runs(string list, int count)
    {
        // Fixes the zone so that the expected texts do not depend on the machine: 1709604000 is
        // 02:00 UTC, shown as 10:00, and the second entry is 3600 seconds earlier, shown as 09:00.
        FarmGame.Util.TimeUtils.LocalZoneSource = static () => TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
        Farm.Transport.AnswerJson("{\"code\":0,\"message\":\"success\",\"time\":1709604000,\"data\":{\"cash_history\":" + list + "}}");
        var order = new List<string>();
        Client.RedeemHistory(LuaCallback.From(_ => order.Add("callback")));
        // Ends on the frame in which the callback ran, so the push found below cannot have come in
        // a later frame. An empty history must get there too, with an empty list pushed.
        Farm.Host.RunUntil(() => order.Count == 1);

        var pushed = (List<SingleRedeemHistory>)Farm.Lua.ArgsOf("RefreshHistory")[0];
        Assert.Equal(count, pushed.Count);
        if (count > 0)
        {
            Assert.Equal("2024-03-05 10:00:00", pushed[0].redeemTimeStr);
            Assert.Equal("2024-03-05 09:00:00", pushed[1].redeemTimeStr);
            Assert.Equal(1, pushed[1].status);
        }
        Assert.Equal("RefreshHistory", Farm.Lua.Names.Last());
        Assert.Single(order);
    }

    [Fact]
    public void The_conditions_are_asked_for_and_pushed_and_a_new_seed_without_a_completion_only_changes_the_seed()
    {
        Farm.Transport.AnswerJson("{\"code\":0,\"message\":\"success\",\"time\":1709604000,\"data\":{\"cash\":{\"count\":{\"land_order_complete\":1},\"first_day\":1}}}");
        Client.RedeemInfoPost();
        f.Settle();
        Assert.Single(f.FarmRequests("cash/info"));
        Assert.Equal(1, ((Cash)Farm.Lua.ArgsOf("SetRedeemCondition")[0]).count["land_order_complete"]);

        var verify = Farm.AddVerifySystem();
        verify.randomSeedNum = 3;
        // Drops the calls made by the counters request, so that the empty list at the end speaks
        // only for the seed refresh.
        Farm.Lua.Calls.Clear();
        Farm.Transport.AnswerJson("{\"code\":0,\"message\":\"success\",\"time\":1709604000,\"data\":{\"verification_check\":44}}");
        Client.RefreshVerifyRedeemSeed(null);
        f.Settle();
        Assert.Equal(44, verify.randomSeedNum);
        Assert.False(verify.IsShown);
        Assert.Empty(Farm.Lua.Calls);
    }

    // ---- avatars ----

    private static List<Image> Images(int n) => Enumerable.Range(0, n).Select(i => new GameObject("Img" + i).AddComponent<Image>()).ToList();

    [Fact]
    public void An_avatar_with_escaped_slashes_is_fetched_without_them_into_every_image_and_as_the_icon_it_is_kept()
    {
        Farm.Transport.Answer(_ => new WebReply(200, Avatar, null));
        var images = Images(2);
        WeChatThings.ChangeSprite("https:\\/\\/img.example\\/head\\/7.png", true, images);
        // Waits on the last image; the single request checked next shows that one download served
        // both.
        Assert.True(Farm.Host.RunUntil(() => images[1].sprite != null));

        Assert.Equal("https://img.example/head/7.png", Assert.Single(Farm.Transport.Sent).Url);
        Assert.Same(images[0].sprite, images[1].sprite);
        var sprite = images[0].sprite;
        Assert.Equal((2f, 2f), (sprite.rect.width, sprite.rect.height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.pivot);
        Assert.Same(sprite, Client.userIcon);

        // not as the icon: the images change, the kept icon does not
        var others = Images(1);
        // Passes false for the icon flag, which is what keeps userIcon at the first sprite
        // although a new picture was loaded.
        WeChatThings.ChangeSprite("http://img.example/v.png", false, others);
        Assert.True(Farm.Host.RunUntil(() => others[0].sprite != null));
        Assert.Same(sprite, Client.userIcon);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("NuLL")]
    public void No_avatar_clears_the_images_without_a_request(string path)
    {
        var images = Images(2);
        // Gives each image a sprite first, since a fresh image could pass the null check without
        // having been cleared.
        foreach (var img in images) img.sprite = Sprite.Create(Texture2D.whiteTexture);
        WeChatThings.ChangeSprite(path, false, images);
        Farm.Host.Step(2);
        Assert.All(images, img => Assert.Null(img.sprite));
        Assert.Empty(Farm.Transport.Sent);
    }

    [Theory]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/home/player/face.png", false)]
    [InlineData("ftp://img.example/7.png", false)]
    [InlineData("https://img.example/broken.png", true)]
    public void An_address_that_is_not_http_or_a_picture_that_fails_leaves_the_images_as_they_were(string path, bool fetched)
    {
        // The same useless answer serves all cases. For the three non-http addresses it must never
        // be asked for; for the last one it is the failure under test.
        Farm.Transport.Answer(_ => FakeTransport.Json("not a picture", 404));
        var images = Images(1);
        var before = Sprite.Create(Texture2D.whiteTexture);
        images[0].sprite = before;
        WeChatThings.ChangeSprite(path, true, images);
        f.Settle();
        Assert.Same(before, images[0].sprite);
        // The icon flag was true, so a failed or refused picture must not reach the kept icon
        // either.
        Assert.Null(Client.userIcon);
        Assert.Equal(fetched ? 1 : 0, Farm.Transport.Sent.Count);
    }
}
