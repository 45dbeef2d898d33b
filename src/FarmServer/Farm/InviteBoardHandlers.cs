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
    public const int RecentRedeems = 20;
    public const int RecentRedeemDays = 7;
    public const int CashHistoryEntries = 100;

    public sealed record Prize(int First, int Last, double Amount);

    public static readonly Dictionary<string, Prize[]> Prizes = new()
    {
        [Score] = new[] { new Prize(1, 1, 10), new Prize(2, 2, 5), new Prize(3, 3, 3), new Prize(4, 10, 1), new Prize(11, 50, 0.5), new Prize(51, 100, 0.3) },
        [Lucky] = new[] { new Prize(1, 1, 5), new Prize(2, 2, 3), new Prize(3, 3, 2), new Prize(4, 10, 1), new Prize(11, 30, 0.3) },
    };

    /// <summary>A server left off for long settles this many finished days at most, the latest.</summary>
    public const int SettledDaysBack = 366;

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
        var (rank, score) = ctx.Boards.Of(ctx.Db, board, day, ctx.Now).Of(ctx.Account.Id);
        var row = new JsonObject
        {
            ["score"] = score,
            ["nickname"] = ctx.Account.Nickname,
            ["headimgurl"] = ctx.AvatarOf(ctx.Account.Id, ctx.Account.HeadImgUrl),
        };
        if (rank > 0)
            row["rank"] = rank.ToString(CultureInfo.InvariantCulture);
        return row;
    }

    /// <summary>The boards a request on the path reads (besides the days to settle), from its fields, so that they are loaded before its unit.</summary>
    public static IEnumerable<(string Board, long Day)> MineReads(Dictionary<string, string> fields, long now)
    {
        long today = ChinaClock.DayOf(now);
        foreach (string board in Ranked.Keys)
        {
            yield return (board, today);
            yield return (board, today - 1);
        }
    }

    /// <inheritdoc cref="MineReads"/>
    public static IEnumerable<(string Board, long Day)> ListReads(Dictionary<string, string> fields, long now)
    {
        if (fields.TryGetValue("type", out string? board) && Ranked.ContainsKey(board) && fields.TryGetValue("today", out string? today) && today is "0" or "1")
            yield return (board, ChinaClock.DayOf(now) - (today == "1" ? 0 : 1));
    }

    /// <summary>The invite-cash paths read no board but settle the finished days.</summary>
    public static IEnumerable<(string Board, long Day)> SettleReads(Dictionary<string, string> fields, long now) => [];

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
        var standings = ctx.Boards.Of(ctx.Db, board, day, ctx.Now).Ranked;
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
        long expires = today == "1" ? ctx.Now + InviteBoards.TodayFreshSeconds : ChinaClock.NextMidnight(ctx.Now);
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

    /// <summary>
    /// Pays the reward tables of every finished day not paid yet into invite cash, once: a day is marked settled in
    /// the same transaction as its rewards.
    /// </summary>
    public static void Settle(FarmContext ctx)
    {
        long yesterday = ChinaClock.DayOf(ctx.Now) - 1;
        object? last = ctx.Db.Scalar("SELECT MAX(day) FROM invite_rank_days;");
        long from;
        if (last is long settled)
            from = settled + 1;
        else
        {
            object? first = ctx.Db.Scalar("SELECT MIN(created_at) FROM accounts;");
            if (first is not long created)
                return;
            from = ChinaClock.DayOf(created);
        }
        // a server left off for years settles the last year only
        from = Math.Max(from, yesterday - SettledDaysBack);
        for (long day = from; day <= yesterday; day++)
        {
            foreach (var (board, prizes) in Prizes)
            {
                var standings = ctx.Boards.Of(ctx.Db, board, day, ctx.Now).Ranked;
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
