using System.Data.Common;
using System.Globalization;
using FarmServer.Game;
using FarmServer.Storage;

namespace FarmServer.Console;

/// <summary>
/// The economy by China day over the last <see cref="Days"/> days, today last: ad revenue as the worth reports gave
/// it, impressions by network and placement, chips moved by the ledger's reasons, withdrawals by source and state,
/// invite cash and board rewards paid, active and new players. Everything is added up from the tables themselves.
/// </summary>
public sealed class EconomyFigures
{
    public const int Days = 30;
    // SQL's China day of a Unix time column: (t + 8 h) / 1 day, whole numbers on both stores
    const string Day = "+ 28800) / 86400";

    public sealed record Placement(string Network, string Id)
    {
        public long Reported { get; set; }
        public long Spent { get; set; }
        public double Revenue { get; set; }
    }

    /// <summary>One withdrawal source: yuan asked for each day, by what became of it.</summary>
    public sealed class Withdrawals
    {
        public double[] Paid { get; } = new double[Days];
        public double[] Pending { get; } = new double[Days];
        public double[] Refused { get; } = new double[Days];
    }

    public long FirstDay { get; private init; }
    public long Today { get; private init; }
    /// <summary>Unix time the window starts at (China midnight of the first day).</summary>
    public long Start { get; private init; }

    public double[] AdRevenue { get; } = new double[Days];
    public long[] Impressions { get; } = new long[Days];
    public long[] ImpressionsSpent { get; } = new long[Days];
    public List<Placement> Placements { get; } = new List<Placement>();
    /// <summary>Chips paid into balances, by ledger reason.</summary>
    public SortedDictionary<string, long[]> ChipsIn { get; } = new SortedDictionary<string, long[]>(StringComparer.Ordinal);
    /// <summary>Chips taken out of balances (withdrawals, thefts), by ledger reason, as positive numbers.</summary>
    public SortedDictionary<string, long[]> ChipsOut { get; } = new SortedDictionary<string, long[]>(StringComparer.Ordinal);
    public Withdrawals FarmCash { get; } = new Withdrawals();
    public Withdrawals InviteCash { get; } = new Withdrawals();
    public Withdrawals GameCash { get; } = new Withdrawals();
    /// <summary>Yuan the invitation boards paid into invite cash, by the day of the board.</summary>
    public double[] RankRewards { get; } = new double[Days];
    public long[] ActivePlayers { get; } = new long[Days];
    public long[] NewPlayers { get; } = new long[Days];

    public static long DayStart(long day) => day * 86400 - 8 * 3600;

    public static EconomyFigures Read(DbConnection db, FarmServerOptions options, long now)
    {
        long today = ChinaClock.DayOf(now);
        var f = new EconomyFigures { Today = today, FirstDay = today - Days + 1, Start = DayStart(today - Days + 1) };
        f.ReadImpressions(db);
        f.ReadLedger(db);
        long farmPayout = options.Rules.CashPayoutMinutes * 60L;
        f.ReadWithdrawals(db, "SELECT created_at, review, CAST(cash AS TEXT) FROM cash_history WHERE created_at >= @s;", f.FarmCash, farmPayout, now);
        f.ReadWithdrawals(db, "SELECT created_at, review, CAST(money AS TEXT) FROM invite_redeems WHERE created_at >= @s;", f.InviteCash, farmPayout, now);
        f.ReadWithdrawals(db, "SELECT created_at, review, CAST(money_cents AS TEXT) FROM game_cash WHERE created_at >= @s;", f.GameCash, options.GameApi.CashPayoutMinutes * 60L, now, cents: true);
        using (var reader = db.Command("SELECT day, SUM(amount) FROM invite_rank_rewards WHERE day >= @d GROUP BY day;", ("@d", f.FirstDay)).ExecuteReader())
            while (reader.Read())
                f.Add(f.RankRewards, reader.GetInt64(0), Convert.ToDouble(reader.GetValue(1), CultureInfo.InvariantCulture));
        using (var reader = db.Command($"SELECT (created_at {Day}, COUNT(*) FROM accounts WHERE created_at >= @s GROUP BY (created_at {Day};", ("@s", f.Start)).ExecuteReader())
            while (reader.Read())
                f.Add(f.NewPlayers, reader.GetInt64(0), Convert.ToInt64(reader.GetValue(1)));
        // active: moved chips or logged in that day
        using (var reader = db.Command(
            $"SELECT d, COUNT(*) FROM (SELECT (at {Day} AS d, account_id FROM chips_ledger WHERE at >= @s " +
            $"UNION SELECT (created_at {Day} AS d, account_id FROM tokens WHERE created_at >= @s) active GROUP BY d;", ("@s", f.Start)).ExecuteReader())
            while (reader.Read())
                f.Add(f.ActivePlayers, reader.GetInt64(0), Convert.ToInt64(reader.GetValue(1)));
        return f;
    }

    void ReadImpressions(DbConnection db)
    {
        // revenue is the report's text: grouped by it and parsed here, the same on both stores
        var placements = new Dictionary<(string, string), Placement>();
        using var reader = db.Command(
            $"SELECT (reported_at {Day}, ad_source, network_id, revenue, COUNT(*), COUNT(used_by) FROM ad_impressions WHERE reported_at >= @s " +
            $"GROUP BY (reported_at {Day}, ad_source, network_id, revenue;", ("@s", Start)).ExecuteReader();
        while (reader.Read())
        {
            long day = reader.GetInt64(0);
            long count = Convert.ToInt64(reader.GetValue(4)), spent = Convert.ToInt64(reader.GetValue(5));
            double revenue = Revenue(reader.GetString(3)) * count;
            Add(AdRevenue, day, revenue);
            Add(Impressions, day, count);
            Add(ImpressionsSpent, day, spent);
            var key = (reader.GetString(1), reader.GetString(2));
            if (!placements.TryGetValue(key, out var placement))
                placements.Add(key, placement = new Placement(key.Item1, key.Item2));
            placement.Reported += count;
            placement.Spent += spent;
            placement.Revenue += revenue;
        }
        Placements.AddRange(placements.Values.OrderByDescending(p => p.Revenue).ThenBy(p => p.Network, StringComparer.Ordinal).ThenBy(p => p.Id, StringComparer.Ordinal));
    }

    /// <summary>A reported revenue; a text that is no finite number of 0 or more counts 0.</summary>
    public static double Revenue(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) && v >= 0 ? v : 0;

    void ReadLedger(DbConnection db)
    {
        using var reader = db.Command(
            $"SELECT (at {Day}, reason, SUM(CASE WHEN delta > 0 THEN delta ELSE 0 END), SUM(CASE WHEN delta < 0 THEN -delta ELSE 0 END) " +
            $"FROM chips_ledger WHERE at >= @s GROUP BY (at {Day}, reason;", ("@s", Start)).ExecuteReader();
        while (reader.Read())
        {
            long day = reader.GetInt64(0);
            string reason = reader.GetString(1);
            long gained = Convert.ToInt64(reader.GetValue(2)), lost = Convert.ToInt64(reader.GetValue(3));
            if (gained > 0)
                Add(Series(ChipsIn, reason), day, gained);
            if (lost > 0)
                Add(Series(ChipsOut, reason), day, lost);
        }
    }

    static long[] Series(SortedDictionary<string, long[]> byReason, string reason)
    {
        if (!byReason.TryGetValue(reason, out var series))
            byReason.Add(reason, series = new long[Days]);
        return series;
    }

    void ReadWithdrawals(DbConnection db, string sql, Withdrawals into, long payout, long now, bool cents = false)
    {
        using var reader = db.Command(sql, ("@s", Start)).ExecuteReader();
        while (reader.Read())
        {
            long created = reader.GetInt64(0);
            int review = (int)reader.GetInt64(1);
            double yuan = double.Parse(reader.GetString(2), NumberStyles.Float, CultureInfo.InvariantCulture) / (cents ? 100 : 1);
            var series = review == WithdrawalReview.Refused ? into.Refused
                : WithdrawalReview.IsPaid(review, created, now, payout) ? into.Paid : into.Pending;
            Add(series, ChinaClock.DayOf(created), yuan);
        }
    }

    void Add(long[] series, long day, long value)
    {
        if (day >= FirstDay && day <= Today)
            series[day - FirstDay] += value;
    }

    void Add(double[] series, long day, double value)
    {
        if (day >= FirstDay && day <= Today)
            series[day - FirstDay] += value;
    }

    public long[] ChipsInTotal() => Enumerable.Range(0, Days).Select(d => ChipsIn.Values.Sum(s => s[d])).ToArray();

    public double[] CashPaid() => Enumerable.Range(0, Days).Select(d => FarmCash.Paid[d] + InviteCash.Paid[d] + GameCash.Paid[d]).ToArray();

    public double[] CashPending() => Enumerable.Range(0, Days).Select(d => FarmCash.Pending[d] + InviteCash.Pending[d] + GameCash.Pending[d]).ToArray();

    public double[] InviteAndRanking() => Enumerable.Range(0, Days).Select(d => InviteCash.Paid[d] + RankRewards[d]).ToArray();
}
