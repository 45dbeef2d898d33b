using System.Globalization;
using System.Text.Json.Nodes;
using FarmServer.Game;
using FarmServer.Storage;
using FarmServer.Wire;

namespace FarmServer.Farm;

/// <summary>
/// The daily invitation boards, the recent invite-cash withdrawals of all players and a player's invite-cash
/// income, all read from the invitation records: the lucky board ("invite") counts the friends who joined with a
/// player's code that day, the score board ("point") the videos those friends watched that day. A day's boards
/// pay their reward tables into the players' invite cash once the day is over.
/// </summary>
public static class InviteBoardHandlers
{
    public const string Lucky = "invite";
    public const string Score = "point";
    public const int PageSize = 100;
    /// <summary>How many players each board ranks.</summary>
    public static readonly Dictionary<string, int> Ranked = new() { [Lucky] = 300, [Score] = 500 };
    /// <summary>Seconds a page of today's board stays fresh for the client.</summary>
    public const int TodayFreshSeconds = 60;
    public const int RecentRedeems = 20;
    public const int RecentRedeemDays = 7;
    public const int CashHistoryEntries = 100;

    public sealed record Prize(int First, int Last, double Amount);

    public static readonly Dictionary<string, Prize[]> Prizes = new()
    {
        [Score] = new[] { new Prize(1, 1, 10), new Prize(2, 2, 5), new Prize(3, 3, 3), new Prize(4, 10, 1), new Prize(11, 50, 0.5), new Prize(51, 100, 0.3) },
        [Lucky] = new[] { new Prize(1, 1, 5), new Prize(2, 2, 3), new Prize(3, 3, 2), new Prize(4, 10, 1), new Prize(11, 30, 0.3) },
    };

    sealed record Standing(long Id, long Score, string Nickname, string HeadImgUrl);

    internal const string LuckySql =
        "SELECT b.id, b.score, a.nickname, a.headimgurl FROM (" +
        "SELECT invited_by AS id, COUNT(*) AS score, MIN(created_at) AS first FROM accounts " +
        "WHERE invited_by IS NOT NULL AND created_at >= @s AND created_at < @e GROUP BY invited_by) b " +
        "JOIN accounts a ON a.id = b.id ORDER BY b.score DESC, b.first, b.id LIMIT @n;";

    internal const string ScoreSql =
        "SELECT b.id, b.score, a.nickname, a.headimgurl FROM (" +
        "SELECT f.invited_by AS id, COUNT(*) AS score, MIN(i.used_at) AS first FROM ad_impressions i JOIN accounts f ON f.id = i.used_by " +
        "WHERE i.used_at >= @s AND i.used_at < @e AND f.invited_by IS NOT NULL GROUP BY f.invited_by) b " +
        "JOIN accounts a ON a.id = b.id ORDER BY b.score DESC, b.first, b.id LIMIT @n;";

    const string OwnLuckySql = "SELECT COUNT(*) FROM accounts WHERE invited_by = @a AND created_at >= @s AND created_at < @e;";
    internal const string OwnScoreSql =
        "SELECT COUNT(*) FROM ad_impressions i JOIN accounts f ON f.id = i.used_by WHERE f.invited_by = @a AND i.used_at >= @s AND i.used_at < @e;";

    // ---- the boards ----

    /// <summary>The player's standing today and yesterday on both boards; the rank is absent when unranked.</summary>
    public static void Mine(FarmContext ctx)
    {
        Settle(ctx);
        long today = ChinaClock.DayOf(ctx.Now);
        ctx.Data["custom_rank"] = new JsonObject
        {
            ["today"] = Day(ctx, today),
            ["yesterday"] = Day(ctx, today - 1),
        };
    }

    static JsonObject Day(FarmContext ctx, long day) => new JsonObject
    {
        [Lucky] = Own(ctx, Lucky, day),
        [Score] = Own(ctx, Score, day),
    };

    static JsonObject Own(FarmContext ctx, string board, long day)
    {
        var standings = Board(ctx, board, day);
        int at = standings.FindIndex(s => s.Id == ctx.Account.Id);
        var (start, end) = DayRange(day);
        long score = at >= 0 ? standings[at].Score
            : Convert.ToInt64(ctx.Db.Scalar(board == Lucky ? OwnLuckySql : OwnScoreSql, ("@a", ctx.Account.Id), ("@s", start), ("@e", end)) ?? 0L);
        var row = new JsonObject
        {
            ["score"] = score,
            ["nickname"] = ctx.Account.Nickname,
            ["headimgurl"] = ctx.AvatarOf(ctx.Account.Id, ctx.Account.HeadImgUrl),
        };
        if (at >= 0)
            row["rank"] = (at + 1).ToString(CultureInfo.InvariantCulture);
        return row;
    }

    /// <summary>One page of a board: "page" from 1, "type" the board, "today" "1" for today and "0" for yesterday.</summary>
    public static void List(FarmContext ctx)
    {
        int page = ctx.IntField("page", 1, 1000);
        string board = ctx.Field("type");
        if (!Ranked.ContainsKey(board))
            throw new Refusal(ResultCodes.InvalidArgument, "\"type\" must be \"invite\" or \"point\"");
        string today = ctx.Field("today");
        if (today != "0" && today != "1")
            throw new Refusal(ResultCodes.InvalidArgument, "\"today\" must be \"0\" or \"1\"");
        Settle(ctx);
        long day = ChinaClock.DayOf(ctx.Now) - (today == "1" ? 0 : 1);
        var standings = Board(ctx, board, day);
        var list = new JsonArray();
        for (int i = (page - 1) * PageSize; i < Math.Min(standings.Count, page * PageSize); i++)
        {
            var s = standings[i];
            list.Add(new JsonObject
            {
                ["score"] = s.Score,
                ["rank"] = (i + 1).ToString(CultureInfo.InvariantCulture),
                // other players are shown by their first character only
                ["nickname"] = s.Id == ctx.Account.Id ? s.Nickname : Shorten(s.Nickname),
                ["headimgurl"] = ctx.AvatarOf(s.Id, s.HeadImgUrl),
            });
        }
        long expires = today == "1" ? ctx.Now + TodayFreshSeconds : ChinaClock.NextMidnight(ctx.Now);
        ctx.Data["list"] = list;
        ctx.Data["total"] = standings.Count;
        ctx.Data["page"] = page;
        ctx.Data["expire_timestamp"] = expires.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The reward tables: rank ranges [first, last] and yuan.</summary>
    public static void Config(FarmContext ctx)
    {
        foreach (var (board, prizes) in Prizes)
        {
            var table = new JsonArray();
            foreach (var p in prizes)
                table.Add(new JsonObject { ["rank"] = new JsonArray(p.First, p.Last), ["amount"] = p.Amount });
            ctx.Data[board] = table;
        }
    }

    static List<Standing> Board(FarmContext ctx, string board, long day)
    {
        var (start, end) = DayRange(day);
        var result = new List<Standing>();
        var command = ctx.Db.Command(board == Lucky ? LuckySql : ScoreSql, ("@s", start), ("@e", end), ("@n", Ranked[board]));
        using var reader = command.ExecuteReader();
        while (reader.Read())
            result.Add(new Standing(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3)));
        return result;
    }

    static (long Start, long End) DayRange(long day)
    {
        long start = day * 86400 - 8 * 3600;
        return (start, start + 86400);
    }

    /// <summary>
    /// Pays the reward tables of every finished day not paid yet into invite cash, once: a day is marked settled in
    /// the same transaction as its rewards.
    /// </summary>
    public static void Settle(FarmContext ctx)
    {
        long yesterday = ChinaClock.DayOf(ctx.Now) - 1;
        object last = ctx.Db.Scalar("SELECT MAX(day) FROM invite_rank_days;");
        long from;
        if (last is long settled)
            from = settled + 1;
        else
        {
            object first = ctx.Db.Scalar("SELECT MIN(created_at) FROM accounts;");
            if (first is not long created)
                return;
            from = ChinaClock.DayOf(created);
        }
        // a server left off for years settles the last year only
        from = Math.Max(from, yesterday - 366);
        for (long day = from; day <= yesterday; day++)
        {
            foreach (var (board, prizes) in Prizes)
            {
                var standings = Board(ctx, board, day);
                for (int i = 0; i < standings.Count; i++)
                {
                    int rank = i + 1;
                    var prize = Array.Find(prizes, p => rank >= p.First && rank <= p.Last);
                    if (prize == null)
                        continue;
                    ctx.Db.Run("INSERT INTO invite_rank_rewards(account_id, board, day, rank, amount) VALUES (@a, @b, @d, @r, @m) ON CONFLICT DO NOTHING;",
                        ("@a", standings[i].Id), ("@b", board), ("@d", day), ("@r", rank), ("@m", prize.Amount));
                }
            }
            ctx.Db.Run("INSERT INTO invite_rank_days(day, settled_at) VALUES (@d, @t) ON CONFLICT DO NOTHING;", ("@d", day), ("@t", ctx.Now));
        }
    }

    /// <summary>Yuan the boards paid this account so far.</summary>
    public static double RankRewards(FarmContext ctx) =>
        Convert.ToDouble(ctx.Db.Scalar("SELECT COALESCE(SUM(amount), 0) FROM invite_rank_rewards WHERE account_id = @a;", ("@a", ctx.Account.Id)) ?? 0.0, CultureInfo.InvariantCulture);

    // ---- invite cash: others' recent withdrawals, own income ----

    /// <summary>Paid invite-cash withdrawals of all players in the last days (none held or refused), newest first, names shortened.</summary>
    public static void Recent(FarmContext ctx)
    {
        long paidBefore = ctx.Now - ctx.Options.Rules.CashPayoutMinutes * 60L;
        var list = new JsonArray();
        // paid: never held (review 0) and past the payout delay, or approved (2)
        var command = ctx.Db.Command(
            "SELECT a.nickname, r.money, r.created_at FROM invite_redeems r JOIN accounts a ON a.id = r.account_id " +
            "WHERE (r.review = 0 AND r.created_at <= @paid OR r.review = 2) AND r.created_at > @since ORDER BY r.created_at DESC, r.id DESC LIMIT @n;",
            ("@paid", paidBefore), ("@since", ctx.Now - RecentRedeemDays * 86400L), ("@n", RecentRedeems));
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                list.Add(new JsonObject
                {
                    ["nickname"] = Shorten(reader.GetString(0)),
                    ["money"] = reader.GetDouble(1),
                    ["created_at"] = reader.GetInt64(2),
                });
        }
        ctx.Data["list"] = list;
    }

    internal const string CashHistorySql =
        "SELECT i.used_by, i.used_at FROM ad_impressions i JOIN accounts f ON f.id = i.used_by " +
        "WHERE f.invited_by = @a ORDER BY i.used_at DESC LIMIT @n;";

    /// <summary>The player's invite-cash income: one entry per video a friend watched, newest first.</summary>
    public static void CashHistory(FarmContext ctx)
    {
        var list = new JsonArray();
        var command = ctx.Db.Command(CashHistorySql, ("@a", ctx.Account.Id), ("@n", CashHistoryEntries));
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                list.Add(new JsonObject
                {
                    ["type"] = "ad",
                    ["guest"] = reader.GetInt64(0).ToString(CultureInfo.InvariantCulture),
                    ["amount"] = GameRules.InviteCashPerFriendAd,
                    ["created_at"] = Records.UtcText(reader.GetInt64(1)),
                });
        }
        ctx.Data["custom_invite_cash_history"] = list;
    }

    /// <summary>The first character and "**".</summary>
    public static string Shorten(string name)
    {
        if (string.IsNullOrEmpty(name))
            return "**";
        var first = StringInfo.GetNextTextElementLength(name);
        return name[..first] + "**";
    }
}
