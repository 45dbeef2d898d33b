/*
 * Feeds scripted replies to the farm client and checks their effect on its fields, the server
 * clock offset, the Lua screens and the completion action. Each test queues answers on the
 * fixture's transport, sends through Post, Get or StartAdPaidPost, and reads back f.Client, f.Lua
 * and f.Transport.Sent. For a POST the envelope is read first, then notices are applied and
 * pushed, and the completion runs last. A reply that cannot be read therefore stops short of the
 * completion, while a refusal by code does not.
 */
using System.Text.RegularExpressions;
using Engine.Web;
using FarmGame.Farm;
using FarmGame.FarmClient;
using FarmGame.Util;

namespace FarmGame.Tests.FarmClient;

public class ReplyHandlingTests
{
    /// <summary>
    /// Expects the timestamp as quoted digits; a bare number in the body would not match.
    /// </summary>
    private static string TimestampOf(WebMessage m) => Regex.Match(FakeTransport.BodyOf(m), "\"timestamp\":\"(\\d+)\"").Groups[1].Value;
    private static string SignatureOf(WebMessage m) => Regex.Match(FakeTransport.BodyOf(m), "\"signature\":\"([0-9a-f]+)\"").Groups[1].Value;

    [Fact]
    public void Code_1202_sends_an_ad_paid_request_again_four_times_three_seconds_apart_then_gives_the_buttons_back()
    {
        using var f = new FarmClientFixture();
        // This one answer serves all five sends, so the request is never confirmed.
        f.Transport.AnswerJson("{\"code\":1202,\"message\":\"ad not confirmed\"}");
        var extras = new Dictionary<string, string> { ["ad_source"] = "8", ["network_extra_id"] = "imp1" };
        var completions = 0;
        f.Client.StartAdPaidPost("land/water", extras, () => completions++);
        // the 3 s count from the reply, so take the first one before moving the clock
        Assert.True(f.Host.RunUntil(() => WebRequest.InFlight == 0 && f.Transport.Sent.Count == 1, 1f));

        // After reply n the clock stands at 2.9 s with still n requests sent, and request n + 1
        // must follow within another 0.3 s. Waiting for the reply before the next round matters,
        // because the next 3 s count from it.
        for (var attempt = 1; attempt <= WebTest.RetryAttempts; attempt++)
        {
            f.Host.Advance(2.9f);
            Assert.Equal(attempt, f.Transport.Sent.Count);
            // The buttons must stay disabled while a retry is still to come.
            Assert.DoesNotContain("RevertAllDisabledBtns", f.Lua.Names);
            Assert.True(f.Host.RunUntil(() => f.Transport.Sent.Count == attempt + 1, 0.3f), "retry " + attempt + " sent 3 s after the reply");
            Assert.True(f.Host.RunUntil(() => WebRequest.InFlight == 0, 1f));
        }
        // Ten seconds would hold three more retries, so a count that stays at 5 shows that the
        // client gave up after one send and four retries.
        f.Host.Advance(10f);

        Assert.Equal(5, f.Transport.Sent.Count);
        Assert.All(f.Transport.Sent, m => Assert.Equal(FarmClientFixture.BaseUrl + "land/water", m.Url));
        Assert.All(f.Transport.Sent, m => Assert.Contains("\"network_extra_id\":\"imp1\"", FakeTransport.BodyOf(m)));
        var stamps = f.Transport.Sent.Select(m => int.Parse(TimestampOf(m))).ToList();
        // Timestamps are whole seconds, so a gap of a little over 3 s can read as 4.
        for (var i = 1; i < stamps.Count; i++) Assert.InRange(stamps[i] - stamps[i - 1], 3, 4);
        // Each retry is signed anew with its own timestamp; resending the stored body would repeat
        // a signature.
        Assert.Equal(5, f.Transport.Sent.Select(SignatureOf).Distinct().Count());
        // every reply, the retried ones included, runs the completion action
        Assert.Equal(5, completions);
        // the server is there, only the video was never confirmed: the buttons come back instead of the relogin panel
        Assert.Single(f.Lua.Names, n => n == "RevertAllDisabledBtns");
    }

    [Fact]
    public void A_retry_sends_again_the_request_answered_1202_with_its_own_completion_whatever_was_sent_after_it()
    {
        using var f = new FarmClientFixture();
        // The code is text here and a number in the test above, and both must start a retry. The
        // second answer serves the red packet as well as the water retry.
        f.Transport.AnswerJson("{\"code\":\"1202\",\"message\":\"x\"}").AnswerJson("{\"code\":0,\"message\":\"success\"}");
        var (water, redPacket) = (0, 0);
        f.Client.StartAdPaidPost("land/water", new Dictionary<string, string> { ["network_extra_id"] = "a" }, () => water++);
        Assert.True(f.Host.RunUntil(() => WebRequest.InFlight == 0 && f.Transport.Sent.Count == 1, 1f));
        // Sent while the water retry is still waiting, so a client that remembered only its latest
        // request would repeat this one instead.
        f.Client.StartAdPaidPost("open_rp", new Dictionary<string, string> { ["network_extra_id"] = "b" }, () => redPacket++);
        Assert.True(f.Host.RunUntil(() => WebRequest.InFlight == 0 && f.Transport.Sent.Count == 2, 1f));
        // Passes the 3 s that began with the water reply.
        f.Host.Advance(3.1f);
        Assert.True(f.Host.RunUntil(() => f.Transport.Sent.Count == 3 && WebRequest.InFlight == 0, 1f));
        Assert.Equal(FarmClientFixture.BaseUrl + "open_rp", f.Transport.Sent[1].Url);
        Assert.Equal(FarmClientFixture.BaseUrl + "land/water", f.Transport.Sent[2].Url);
        Assert.Contains("\"network_extra_id\":\"a\"", FakeTransport.BodyOf(f.Transport.Sent[2]));
        // The water completion runs for the 1202 reply and again for the retry; the red packet's
        // runs once.
        Assert.Equal((2, 1), (water, redPacket));
    }

    [Fact]
    public void Success_with_a_chips_box_notice_applies_it_before_the_completion_action()
    {
        using var f = new FarmClientFixture();
        // The cache value is text and must reach Lua as the number 7, and the name the client does
        // not know is passed over without ending the handling.
        f.Transport.AnswerJson("{\"code\":0,\"message\":\"success\",\"time\":1709604000,\"notification\":[" +
            "{\"name\":\"chips_box\",\"value\":{\"chips\":120,\"cache\":\"7\",\"add\":12}}," +
            "{\"name\":\"daily_ad_count\",\"value\":\"31\"}," +
            "{\"name\":\"chips_box_key\",\"value\":2}," +
            "{\"name\":\"something_new\",\"value\":[1]}]," +
            "\"data\":{\"ok\":1}}");
        // Starts at -1 so that a completion that never ran cannot be taken for an increase of 0.
        var seenAdd = -1;
        f.Post("land/claim", completion: () =>
        {
            seenAdd = f.Client.savedMoneyIncreasedAmount;
            // Leaves a mark in the same call list as the pushes, which proves that the completion
            // came after them.
            FarmGame.Shell.LuaHost.LuaCaller.CallGame("Done");
        });

        Assert.Equal(12, seenAdd);
        Assert.Equal(31, f.Client.dailyAdAmount);
        Assert.Equal(new[] { "SetSavedMoneyAmount", "RefreshRedeemPanel", "SetRaffleKeyAmount", "Done" }, f.Lua.Names);
        Assert.Equal(new object[] { 120, 7 }, f.Lua.ArgsOf("SetSavedMoneyAmount"));
        Assert.Equal(new object[] { 2 }, f.Lua.ArgsOf("SetRaffleKeyAmount"));
        Assert.Equal(1, (int)f.Client.jsonData_realTime["data"]["ok"]);
    }

    /// <summary>
    /// Joins the entries with commas but adds no brackets, so that several runs can be put together
    /// in one array.
    /// </summary>
    private static string Notices(int count, Func<int, string> entry) =>
        string.Join(",", Enumerable.Range(0, count).Select(entry));

    [Fact]
    public void Thousands_of_notices_reach_the_screens_once_per_name_with_the_last_value()
    {
        using var f = new FarmClientFixture();
        // The long run of daily counts ends at 9999 % 150 = 99, but the single 42 at the very end
        // is the value that counts.
        f.Transport.AnswerJson("{\"code\":0,\"message\":\"success\",\"notification\":[" +
            Notices(10_000, i => "{\"name\":\"daily_ad_count\",\"value\":" + i % 150 + "}") + "," +
            Notices(1_000, i => "{\"name\":\"chips_box\",\"value\":{\"chips\":" + i + ",\"cache\":1,\"add\":" + i + "}}") + "," +
            Notices(1_000, i => "{\"name\":\"chips_box_key\",\"value\":" + i + "}") + "," +
            Notices(10_000, i => "{\"name\":\"unheard_of\",\"value\":" + i + "}") + "," +
            "{\"name\":\"daily_ad_count\",\"value\":42}]}");
        var ran = false;
        f.Post("land/info", completion: () => ran = true);

        Assert.True(ran, "the completion runs after the notices");
        Assert.Equal(42, f.Client.dailyAdAmount);
        // Later notices replace earlier ones and are not added up, so the last of the thousand,
        // 999, remains.
        Assert.Equal(999, f.Client.savedMoneyIncreasedAmount);
        // The order follows each name's first appearance: the daily count is pushed first although
        // its final value arrives last.
        Assert.Equal(new[] { "RefreshRedeemPanel", "SetSavedMoneyAmount", "SetRaffleKeyAmount" }, f.Lua.Names);
        Assert.Equal(new object[] { 999, 1 }, f.Lua.ArgsOf("SetSavedMoneyAmount"));
        Assert.Equal(new object[] { 999 }, f.Lua.ArgsOf("SetRaffleKeyAmount"));
    }

    [Fact]
    public void A_notice_that_does_not_fit_ends_the_handling_and_what_came_before_still_reaches_the_screens()
    {
        using var f = new FarmClientFixture();
        // The first count is applied, "many" cannot be read as a number, and the 6 behind it is
        // never reached.
        f.Transport.AnswerJson("{\"code\":0,\"message\":\"success\",\"notification\":[" +
            "{\"name\":\"daily_ad_count\",\"value\":5},{\"name\":\"chips_box_key\",\"value\":\"many\"},{\"name\":\"daily_ad_count\",\"value\":6}]}");
        var ran = false;
        f.Post("land/info", completion: () => ran = true);

        Assert.False(ran, "a reply that does not fit runs no completion");
        Assert.Equal(5, f.Client.dailyAdAmount);
        // The screens are still told of the 5, so they do not fall behind the client's field.
        Assert.Equal(new[] { "RefreshRedeemPanel" }, f.Lua.Names);
    }

    [Fact]
    public void Each_reply_resets_the_saved_money_increase()
    {
        using var f = new FarmClientFixture();
        // The second reply carries no chips box notice, so the 0 after it can only come from the
        // reset.
        f.Transport.AnswerJson("{\"code\":0,\"message\":\"success\",\"notification\":[{\"name\":\"chips_box\",\"value\":{\"chips\":1,\"cache\":1,\"add\":5}}]}")
            .AnswerJson("{\"code\":0,\"message\":\"success\"}");
        f.Post("a");
        Assert.Equal(5, f.Client.savedMoneyIncreasedAmount);
        f.Post("b");
        Assert.Equal(0, f.Client.savedMoneyIncreasedAmount);
    }

    [Fact]
    public void Server_time_sets_the_offset()
    {
        using var f = new FarmClientFixture();
        // the device clock is 120 s ahead of the server
        f.Transport.AnswerJson("{\"code\":0,\"message\":\"success\",\"time\":" + (FarmClientFixture.StartSeconds - 120) + "}");
        f.Post("land/info");
        // The offset is device time less server time: start - (start - 120) = 120. Server time is
        // then the device's stamp less that offset.
        Assert.Equal(120, TimeUtils.timeOffset);
        Assert.Equal(TimeUtils.GetTimeStamp() - 120, TimeUtils.GetServerTimeStamp());
    }

    /// <summary>
    /// The bodies fail in different places: a time that is text or a fraction, no JSON, an array, a
    /// cut-off object, trailing text, a missing message or code, nothing at all, and a notice value
    /// that is no number. Where a count of 9 is present, the 0 checked below shows that the failure
    /// came before any notice was applied.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":0,\"message\":\"success\",\"time\":\"1709603880\",\"notification\":[{\"name\":\"daily_ad_count\",\"value\":9}]}")]
    [InlineData("{\"code\":0,\"message\":\"success\",\"time\":1709603880.5,\"notification\":[{\"name\":\"daily_ad_count\",\"value\":9}]}")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"code\":0,\"message\":\"success\"")]
    [InlineData("{\"code\":0,\"message\":\"success\"} trailing")]
    [InlineData("{\"code\":0,\"notification\":[{\"name\":\"daily_ad_count\",\"value\":9}]}")]
    [InlineData("{\"message\":\"success\",\"notification\":[{\"name\":\"daily_ad_count\",\"value\":9}]}")]
    [InlineData("")]
    [InlineData("{\"code\":0,\"message\":\"success\",\"notification\":[{\"name\":\"daily_ad_count\",\"value\":\"many\"}]}")]
    public void A_reply_that_does_not_fit_ends_its_handling_without_the_completion_action(string body)
    {
        using var f = new FarmClientFixture();
        var ran = false;
        f.Transport.AnswerJson(body);
        f.Post("land/info", completion: () => ran = true);
        // Extra frames give a late completion the chance to show itself.
        f.Host.Step(3);

        Assert.False(ran);
        Assert.Equal(0, f.Client.dailyAdAmount);
        Assert.Equal(0, TimeUtils.timeOffset);

        // the client goes on working
        f.Transport.AnswerJson("{\"code\":0,\"message\":\"success\"}");
        f.Post("land/info", completion: () => ran = true);
        Assert.True(ran);
    }

    /// <summary>
    /// A refusal still runs the completion, so a completion that needs success has to look at the
    /// code itself.
    /// </summary>
    [Theory]
    [InlineData("1200")]
    [InlineData("1100")]
    [InlineData("2004")]
    public void Known_and_other_codes_still_run_the_tail(string code)
    {
        using var f = new FarmClientFixture();
        f.Transport.AnswerJson("{\"code\":\"" + code + "\",\"message\":\"refused\",\"time\":" + FarmClientFixture.StartSeconds + "}");
        var ran = false;
        f.Post("land/claim", completion: () => ran = true);
        Assert.True(ran);
        Assert.Equal(code, f.Client.jsonData_realTime["code"].ToString());
    }

    [Fact]
    public void An_http_error_with_an_envelope_runs_the_tail_and_a_network_error_does_not()
    {
        using var f = new FarmClientFixture();
        var runs = 0;
        // Status 400 with a readable envelope is handled like any other reply, its notice
        // included.
        f.Transport.Answer(_ => FakeTransport.Json("{\"code\":1001,\"message\":\"bad\",\"notification\":[{\"name\":\"daily_ad_count\",\"value\":3}]}", 400));
        f.Post("land/info", completion: () => runs++);
        Assert.Equal(1, runs);
        Assert.Equal(3, f.Client.dailyAdAmount);

        // A failed connection brings no reply, so the completion is not run and the count stays at
        // 1.
        f.Transport.Answer(_ => WebReply.Failed("connection refused"));
        f.Post("land/info", completion: () => runs++);
        Assert.Equal(1, runs);

        // An HTTP error with an empty body does run the completion, unlike the empty body sent by
        // AnswerJson in the theory above.
        f.Transport.Answer(_ => FakeTransport.Json("", 502));
        f.Post("land/info", completion: () => runs++);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Get_reply_applies_time_and_completion_but_not_notifications()
    {
        using var f = new FarmClientFixture();
        // The server time is 5 s behind the device, which gives the offset of 5. The count of 9
        // must be ignored, because only POST replies apply notices.
        f.Transport.AnswerJson("{\"code\":0,\"message\":\"success\",\"time\":" + (FarmClientFixture.StartSeconds - 5) + ",\"notification\":[{\"name\":\"daily_ad_count\",\"value\":9}],\"data\":{\"upgrade\":\"1\"}}");
        string upgrade = null;
        f.Get("upgrade/check?x=1", completion: () => upgrade = f.Client.jsonData_realTime["data"]["upgrade"].ToString());
        Assert.Equal("1", upgrade);
        Assert.Equal(5, TimeUtils.timeOffset);
        Assert.Equal(0, f.Client.dailyAdAmount);
    }

    [Fact]
    public void A_failing_completion_action_ends_only_that_reply()
    {
        using var f = new FarmClientFixture();
        // The data object is empty, so the completion below finds no land to work with.
        f.Transport.AnswerJson("{\"code\":0,\"message\":\"success\",\"data\":{}}");
        var after = false;
        f.Post("land/info", completion: () =>
        {
            var land = FarmJson.Decode<Land>(f.Client.jsonData_realTime["data"]["land"]);
            _ = land.lands.Count; // "land" missing: the handler stops here
            after = true;
        });
        // Frames go on after the exception, and the next post shows that the client still handles
        // replies.
        f.Host.Step(2);
        Assert.False(after);
        var ok = false;
        f.Post("land/info", completion: () => ok = true);
        Assert.True(ok);
    }

    [Fact]
    public void Notices_for_verification_and_ad_group_are_applied()
    {
        using var f = new FarmClientFixture();
        // The verification system must exist before the reply, because the notice writes its seed
        // there.
        var verify = f.AddVerifySystem();
        // Ad units are looked up here by kind and group, so the configuration has to be in place
        // before ChangeAdUnit. Group B lists two reward units to show that the first is taken.
        f.Client.loginConfigJsonData = Newtonsoft.Json.Linq.JObject.Parse(
            "{\"video\":{\"custom\":{\"A\":[\"reward-a\"],\"B\":[\"reward-b\",\"reward-b2\"]}},\"inter\":{\"custom\":{\"A\":[\"inter-a\"],\"B\":[\"inter-b\"]}}}");
        // Starts in group A, so that the later move to B is visible in both units.
        f.Client.ChangeAdUnit("A");
        Assert.Equal(("reward-a", "inter-a"), (f.Client.adUnitStr_reward, f.Client.adUnitStr_inter));
        f.Transport.AnswerJson("{\"code\":0,\"message\":\"success\",\"notification\":[{\"name\":\"verification_check\",\"value\":\"4711\"},{\"name\":\"abtest_change\",\"value\":{\"new_value\":\"B\"}}]}");
        var ran = false;
        f.Post("land/water", completion: () => ran = true);
        // The seed came as text and is stored as a number.
        Assert.Equal(4711, verify.randomSeedNum);
        // the new group's first units
        Assert.Equal(("reward-b", "inter-b"), (f.Client.adUnitStr_reward, f.Client.adUnitStr_inter));
        Assert.True(ran);
    }
}
