using System.Data.Common;
using System.Globalization;
using FarmServer.Farm;
using FarmServer.Game;
using FarmServer.Storage;

namespace FarmServer.Console;

/// <summary>
/// Withdrawals not yet paid, of the three sources (farm tiers, invite cash, general API cash-outs), with what an
/// operator weighs them by; and the decision on one. A decision changes a withdrawal still unpaid only (one
/// conditional update, so of two operators on two instances one decides), and a refusal gives back in the same
/// transaction what the withdrawal took: the chips (and the tier's use) of a farm tier, the invite cash (and the
/// option's chance) of an invitation withdrawal, the chips of a general API cash-out.
/// </summary>
public static class WithdrawalQueue
{
    public const string Farm = "farm";
    public const string Invite = "invite";
    public const string Game = "game";
    public static readonly string[] Sources = { Farm, Invite, Game };

    public sealed record Item(string Source, long Id, long AccountId, string Player, double Yuan, long Chips, long CreatedAt, int Review,
        long AccountCreatedAt, long Videos, long CheatHits, long SharedDevice);

    public sealed record Decided(string Source, long Id, long AccountId, string Player, double Yuan, long CreatedAt, int Review, long DecidedAt, string By, string Reason);

    static string Table(string source) => source switch { Farm => "cash_history", Invite => "invite_redeems", _ => "game_cash" };

    static long Payout(FarmServerOptions options, string source) =>
        (source == Game ? options.GameApi.CashPayoutMinutes : options.Rules.CashPayoutMinutes) * 60L;

    // unpaid: held, or never held and still in its payout delay
    const string Unpaid = "(w.review = 1 OR w.review = 0 AND w.created_at > @paid)";

    public static List<Item> Pending(DbConnection db, FarmServerOptions options, long now)
    {
        var items = new List<Item>();
        const string farmPlayer =
            "a.nickname, a.created_at, (SELECT COUNT(*) FROM ad_impressions i WHERE i.used_by = w.account_id), " +
            "(SELECT COUNT(*) FROM cheat_hits h WHERE h.account_id = w.account_id), " +
            "(SELECT COUNT(*) FROM accounts d WHERE d.udid = a.udid AND d.id <> a.id) FROM ";
        Read(db, items, Farm, "SELECT w.id, w.account_id, CAST(w.cash AS TEXT), w.chips, w.created_at, w.review, " + farmPlayer +
            "cash_history w JOIN accounts a ON a.id = w.account_id WHERE " + Unpaid + ";", now - Payout(options, Farm));
        Read(db, items, Invite, "SELECT w.id, w.account_id, CAST(w.money AS TEXT), 0, w.created_at, w.review, " + farmPlayer +
            "invite_redeems w JOIN accounts a ON a.id = w.account_id WHERE " + Unpaid + ";", now - Payout(options, Invite));
        Read(db, items, Game, "SELECT w.id, w.account_id, CAST(w.money_cents AS TEXT), w.chips, w.created_at, w.review, a.name, a.created_at, 0, 0, " +
            "(SELECT COUNT(*) FROM game_accounts d WHERE d.udid = a.udid AND d.id <> a.id) FROM game_cash w JOIN game_accounts a ON a.id = w.account_id WHERE " + Unpaid + ";",
            now - Payout(options, Game), cents: true);
        // held first, then the oldest
        items.Sort((x, y) => x.Review != y.Review ? y.Review.CompareTo(x.Review) : x.CreatedAt.CompareTo(y.CreatedAt));
        return items;
    }

    static void Read(DbConnection db, List<Item> items, string source, string sql, long paidBefore, bool cents = false)
    {
        using var reader = db.Command(sql, ("@paid", paidBefore)).ExecuteReader();
        while (reader.Read())
            items.Add(new Item(source, reader.GetInt64(0), reader.GetInt64(1), reader.GetString(6),
                double.Parse(reader.GetString(2), NumberStyles.Float, CultureInfo.InvariantCulture) / (cents ? 100 : 1),
                Convert.ToInt64(reader.GetValue(3)), reader.GetInt64(4), (int)reader.GetInt64(5), reader.GetInt64(7),
                Convert.ToInt64(reader.GetValue(8)), Convert.ToInt64(reader.GetValue(9)), Convert.ToInt64(reader.GetValue(10))));
    }

    /// <summary>The latest decisions of operators, newest first.</summary>
    public static List<Decided> Recent(DbConnection db, int count)
    {
        var list = new List<Decided>();
        foreach (var source in Sources)
        {
            string player = source == Game ? "a.name" : "a.nickname";
            string accounts = source == Game ? "game_accounts" : "accounts";
            string amount = source == Farm ? "CAST(w.cash AS TEXT)" : source == Invite ? "CAST(w.money AS TEXT)" : "CAST(w.money_cents AS TEXT)";
            using var reader = db.Command(
                $"SELECT w.id, w.account_id, {player}, {amount}, w.created_at, w.review, w.decided_at, w.decided_by, w.reason FROM {Table(source)} w " +
                $"JOIN {accounts} a ON a.id = w.account_id WHERE w.decided_at IS NOT NULL ORDER BY w.decided_at DESC, w.id DESC LIMIT @n;", ("@n", count)).ExecuteReader();
            while (reader.Read())
                list.Add(new Decided(source, reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2),
                    double.Parse(reader.GetString(3), NumberStyles.Float, CultureInfo.InvariantCulture) / (source == Game ? 100 : 1),
                    reader.GetInt64(4), (int)reader.GetInt64(5), reader.GetInt64(6), reader.GetString(7), reader.IsDBNull(8) ? "" : reader.GetString(8)));
        }
        return list.OrderByDescending(d => d.DecidedAt).ThenByDescending(d => d.Id).Take(count).ToList();
    }

    /// <summary>
    /// Approves or refuses one unpaid withdrawal inside the caller's unit; null when done, else why not (unknown,
    /// or paid or decided meanwhile). The account is locked first, as a request on it does.
    /// </summary>
    public static string? Decide(DbConnection db, AccountCache farmAccounts, FarmServerOptions options, string source, long id, bool approve,
        string? reason, string by, long now, string forUpdate)
    {
        if (Array.IndexOf(Sources, source) < 0)
            return "no such withdrawal source";
        string table = Table(source);
        object? owner = db.Scalar($"SELECT account_id FROM {table} WHERE id = @id;", ("@id", id));
        if (owner == null)
            return "no such withdrawal";
        long accountId = Convert.ToInt64(owner);
        Account? account = null;
        if (source == Game)
            db.Scalar("SELECT id FROM game_accounts WHERE id = @a" + forUpdate + ";", ("@a", accountId));
        else
            account = farmAccounts.Load(db, accountId);

        int decision = approve ? WithdrawalReview.Approved : WithdrawalReview.Refused;
        int changed = db.Run($"UPDATE {table} SET review = @d, decided_at = @t, decided_by = @b, reason = @r WHERE id = @id AND {Unpaid.Replace("w.", "")};",
            ("@d", decision), ("@t", now), ("@b", by), ("@r", reason ?? ""), ("@id", id), ("@paid", now - Payout(options, source)));
        if (changed != 1)
            return "this withdrawal is no longer pending: it was paid or decided meanwhile";
        if (approve)
            return null;

        if (source == Game)
        {
            long chips = Convert.ToInt64(db.Scalar("SELECT chips FROM game_cash WHERE id = @id;", ("@id", id)));
            db.Run("UPDATE game_accounts SET chips = chips + @c WHERE id = @a;", ("@c", chips), ("@a", accountId));
            return null;
        }
        // loaded above, as for every source but the game's; a withdrawal's row keeps its account (a foreign key)
        var player = account!;
        var ctx = new FarmContext { Db = db, Options = options, Fields = new Dictionary<string, string>(), Now = now, Accounts = farmAccounts, Account = player };
        var s = player.State;
        if (source == Farm)
        {
            using (var reader = db.Command("SELECT chips, tier, CAST(cash AS TEXT), created_at FROM cash_history WHERE id = @id;", ("@id", id)).ExecuteReader())
            {
                reader.Read();
                long chips = reader.GetInt64(0);
                int tier = (int)reader.GetInt64(1);
                double yuan = double.Parse(reader.GetString(2), NumberStyles.Float, CultureInfo.InvariantCulture);
                long created = reader.GetInt64(3);
                reader.Close();
                ctx.AddChips(chips, "cash_refused");
                s.MoneyPaid = Math.Max(0, s.MoneyPaid - yuan);
                // the withdrawal did not happen: its tier may be used again (today's, when it was asked for today)
                s.Cash.TiersEver.Remove(tier);
                if (ChinaClock.DayOf(created) == s.Day)
                    s.Cash.TiersToday.Remove(tier);
            }
        }
        else
        {
            // the invite cash is what was earned less the withdrawals not refused: it is back already; so is the chance
            // the row was found above, and its option is NOT NULL
            string option = (string)db.Scalar("SELECT option FROM invite_redeems WHERE id = @id;", ("@id", id))!;
            if (s.Invite.RedeemsUsed.TryGetValue(option, out int used) && used > 0)
                s.Invite.RedeemsUsed[option] = used - 1;
        }
        player.Save(ctx.Writes);
        ctx.Writes.Flush(db);
        return null;
    }
}
