/*
 * Checks what players see of the invitation boards and of invite cash, through the server's own
 * requests. Helpers create friends who log in with an inviter's code and watch videos; the friends
 * count on the "invite" board and their videos on the "point" board. The tests then move the clock
 * by whole days to see boards close, prizes paid and cash redeemed. One test looks at the SQLite
 * query plans instead, to see that the boards' queries use the intended indexes.
 */
using System.Text.Json.Nodes;
using FarmServer.Tests.Storage;
using FarmServer.Wire;
using Xunit;

namespace FarmServer.Tests.Farm;

/// <summary>The invitation boards, the recent withdrawals of all players and the invite-cash income.</summary>
public class InviteBoardTests
{
    static async Task<string> CodeOf(FarmClient player) => (string)(await player.PostAsync("custom_invite/info"))["data"]["custom_invite"]["invite_code"];

    /// <summary>A new guest who gives the inviter's code at the first login and then watches videos.</summary>
    static async Task<FarmClient> FriendAsync(TestServer server, string code, int videos)
    {
        // The login is posted by hand because the invite code must be among its fields. The token
        // therefore has to be copied to the client before it can watch videos.
        var friend = server.NewClient();
        var fields = FarmClient.DeviceFields();
        fields.Add(new("invite_code", code));
        var login = await friend.PostAsync("user/guest", fields);
        friend.Token = (string)login["data"]["authorization"];
        await WatchAsync(friend, videos);
        return friend;
    }

    /// <summary>Videos through the red packets: 5 opened and 10 cleared a day.</summary>
    static async Task WatchAsync(FarmClient player, int videos)
    {
        // At most 15 videos fit in one day for a player, so a longer series needs the clock moved
        // to the next day between calls. The clock does not move within the loop, so larger
        // numbers also need the burst limit switched off.
        for (int i = 0; i < videos; i++)
        {
            var reply = await player.PostAsync(i < 5 ? "open_rp" : "clear_rp", await player.AdFieldsAsync());
            Assert.True(reply.Code() == "0", reply.ToJsonString());
        }
    }

    static JsonNode Own(JsonObject mine, string day, string board) => mine["data"]["custom_rank"][day][board];

    /// <summary>
    /// The today argument is "1" for the running day and "0" for yesterday; other values are
    /// refused.
    /// </summary>
    static async Task<JsonObject> Page(FarmClient p, string type, string today, int page = 1) =>
        await p.PostAsync("custom_rank/list", new() { new("page", page.ToString()), new("type", type), new("today", today) });

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Friends_rank_their_inviters_today_and_a_finished_day_pays_its_table_once(string store)
    {
        await using var server = await TestServer.StartAsync(o => o.Rules.CheatAdBurstPerMinute = 0, store: store);
        var a = server.NewClient();
        await a.LoginGuestAsync();
        var b = server.NewClient();
        await b.LoginGuestAsync();
        var loner = server.NewClient();
        await loner.LoginGuestAsync();
        string codeA = await CodeOf(a), codeB = await CodeOf(b);
        // Inviter A gets two friends with one video between them, B one friend with three videos.
        // A thus leads the invite board 2 to 1 and B the point board 3 to 1, so a mix-up of the
        // two boards would show.
        var friendOfA = await FriendAsync(server, codeA, 1);
        await FriendAsync(server, codeA, 0);
        await FriendAsync(server, codeB, 3);

        var mineA = await a.PostAsync("custom_rank/mine");
        // The rank is sent as text and the score as a number. A player without a place gets a null
        // rank and score 0, as the loner does below.
        Assert.Equal("1", (string)Own(mineA, "today", "invite")["rank"]);
        Assert.Equal(2, Own(mineA, "today", "invite")["score"].Long());
        Assert.Equal("2", (string)Own(mineA, "today", "point")["rank"]);
        Assert.Equal(1, Own(mineA, "today", "point")["score"].Long());
        Assert.Null(Own(mineA, "yesterday", "point")["rank"]);
        var mineLoner = await loner.PostAsync("custom_rank/mine");
        Assert.Null(Own(mineLoner, "today", "invite")["rank"]);
        Assert.Equal(0, Own(mineLoner, "today", "invite")["score"].Long());

        var points = await Page(a, "point", "1");
        Assert.Equal(2, points["data"]["total"].Long());
        // A page may be kept for 60 seconds, the same time for which the server holds today's
        // boards.
        Assert.Equal((server.Clock.Now + 60).ToString(), (string)points["data"]["expire_timestamp"]);
        var list = points["data"]["list"].AsArray();
        Assert.Equal(new[] { "1", "2" }, list.Select(e => (string)e["rank"]));
        // B's friend watched 3 videos, A's friends 1, so B comes first and A, who is asking,
        // second.
        Assert.Equal(new long[] { 3, 1 }, list.Select(e => e["score"].Long()));
        // another player's name is shortened, the player's own is not
        Assert.Equal("游**", (string)list[0]["nickname"]);
        Assert.StartsWith("游客", (string)list[1]["nickname"]);
        Assert.Empty((await Page(a, "point", "1", 2))["data"]["list"].AsArray());
        Assert.Equal(ResultCodes.InvalidArgument.ToString(), (await Page(a, "gold", "1")).Code());
        Assert.Equal(ResultCodes.InvalidArgument.ToString(), (await Page(a, "point", "2")).Code());

        var config = await a.PostAsync("custom_rank/config");
        Assert.Equal("[1,1]", config["data"]["point"][0]["rank"].ToJsonString());
        Assert.Equal(10, config["data"]["point"][0]["amount"].GetValue<double>());

        // the next day: yesterday's board stays, today's is empty, and yesterday's places were paid
        double before = (double)(await a.PostAsync("custom_invite/info"))["data"]["custom_invite"]["invite_cash"];
        server.Clock.Advance(86400);
        var yesterday = await Page(a, "invite", "0");
        Assert.Equal(new[] { "1", "2" }, yesterday["data"]["list"].AsArray().Select(e => (string)e["rank"]));
        Assert.Empty((await Page(a, "invite", "1"))["data"]["list"].AsArray());
        Assert.Equal("1", (string)Own(await a.PostAsync("custom_rank/mine"), "yesterday", "invite")["rank"]);
        // lucky first 5 yuan, score second 5 yuan
        for (int ask = 0; ask < 2; ask++)
        {
            double after = (double)(await a.PostAsync("custom_invite/info"))["data"]["custom_invite"]["invite_cash"];
            Assert.Equal(before + 10, after, 6);
        }
        var history = await a.PostAsync("custom_invite/cash_history");
        var income = history["data"]["custom_invite_cash_history"].AsArray();
        // Only the friend's single video appears, worth 0.01; the 10 yuan of prizes raised the
        // balance but are not listed here.
        Assert.Single(income);
        Assert.Equal("ad", (string)income[0]["type"]);
        Assert.Equal(0.01, income[0]["amount"].GetValue<double>());
        _ = friendOfA;
    }

    /// <summary>The impressions' indexes hold only spent impressions; the boards' queries, which name spent ones, still go through them.</summary>
    [Fact]
    public async Task The_boards_reach_spent_impressions_through_their_indexes()
    {
        await using var server = await TestServer.StartAsync();
        using var db = server.OpenDatabase();
        // The SQL is taken from the constants the server itself runs, so a change to a query that
        // loses its index fails here. SQLite uses a partial index only when the query's own
        // conditions imply the index's condition.
        foreach (var (sql, index) in new[]
                 {
                     (FarmServer.Farm.InviteBoards.ScoreSql, "ad_impressions_used_at"),
                     (FarmServer.Farm.InviteBoardHandlers.CashHistorySql, "ad_impressions_used_by"),
                 })
        {
            using var explain = db.CreateCommand();
            explain.CommandText = "EXPLAIN QUERY PLAN " + sql;
            var plan = new List<string>();
            using (var reader = explain.ExecuteReader())
                while (reader.Read())
                    plan.Add(reader.GetString(3));
            // The space after the name keeps a longer index name with the same beginning from
            // matching.
            Assert.Contains(plan, step => step.Contains("INDEX " + index + " "));
        }
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Recent_withdrawals_show_only_paid_ones_newest_first_with_short_names(string store)
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            // The friend watches 15 videos without the clock moving, which would otherwise run
            // into the burst limit and the puzzle.
            o.Rules.CheatAdBurstPerMinute = 0;
            o.Rules.VerificationAdsPer10Minutes = 0;
        }, store: store);
        var a = server.NewClient();
        await a.LoginWeChatAsync("wx-board-" + Guid.NewGuid().ToString("N"));
        Assert.Empty((await a.PostAsync("custom_invite/recent_redeems"))["data"]["list"].AsArray());
        // 30 friend videos over two days: 0.3 yuan, the smallest option
        string code = await CodeOf(a);
        var friend = await FriendAsync(server, code, 15);
        // The first 15 videos used up the friend's day. At 0.01 yuan each, the 30 videos of both
        // days come to exactly the 0.3 needed.
        server.Clock.Advance(86400);
        await WatchAsync(friend, 15);
        Assert.Equal("0", (await a.PostAsync("custom_invite/redeem", new() { new("order", "1") })).Code());
        // The withdrawal is accepted but not yet paid, so the list stays empty until the payout
        // time has passed.
        Assert.Empty((await a.PostAsync("custom_invite/recent_redeems"))["data"]["list"].AsArray());

        server.Clock.Advance(server.Options.Rules.CashPayoutMinutes * 60);
        var recent = (await a.PostAsync("custom_invite/recent_redeems"))["data"]["list"].AsArray();
        Assert.Single(recent);
        Assert.Equal("农**", (string)recent[0]["nickname"]);
        Assert.Equal(0.3, recent[0]["money"].GetValue<double>());
        // The time shown is that of the request, not of the payment: the clock has moved on by
        // exactly the payout delay since then.
        Assert.Equal(server.Clock.Now - server.Options.Rules.CashPayoutMinutes * 60, recent[0]["created_at"].Long());
    }
}
