/*
 * Plays two days on a test server, reads the economy page once and recomputes its figures with SQL
 * on the same database. The page's numbers arrive as a dictionary keyed by data-figure, so a
 * figure missing from the page fails the test at its lookup. One player withdraws on the first day
 * and another plays on the second, which lets the whole window and the today figures differ. The
 * play must be finished before the page is fetched, since the sums are compared with the tables as
 * they stand afterwards.
 */
using System.Data.Common;
using System.Globalization;
using FarmServer.Tests.Admin;
using FarmServer.Tests.Storage;
using Xunit;

namespace FarmServer.Tests.Console;

/// <summary>The economy page's sums against the tables they come from, after a played session, on both stores.</summary>
public sealed class EconomyFiguresTests
{
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_economy_pages_sums_equal_the_ledgers_and_the_reports(string store)
    {
        await using var server = await TestServer.StartAsync(o => { o.Cash.ReviewAboveYuan = 0; o.Rules.CheatAdBurstPerMinute = 0; }, store: store);
        // yesterday: a player who withdraws; today: another who harvests, bursts bubbles and opens red packets
        var saver = await Players.WithdrawFirstTierAsync(server);
        // Exactly one day of seconds moves the day number on by one whatever the hour, so the
        // saver's play falls on yesterday.
        server.Clock.Advance(86400);
        var p = server.NewClient();
        await p.LoginGuestAsync();
        await p.PostAsync("land/unlock", FarmClient.Index(1));
        for (int i = 0; i < 3; i++)
        {
            server.Clock.Advance(60);
            await p.PostAsync("land/claim", await p.AdFieldsAsync(before: FarmClient.Index(1)));
            await p.PostAsync("bobpop");
            await p.PostAsync("open_rp", await p.AdFieldsAsync());
        }
        // a report nobody spent, with a revenue of its own
        await new AdminClient(server).ReportAsync("ad_worth", new() { ["network_id"] = "n2", ["ad_source"] = "9", ["revenue"] = "0.5", ["extra_id"] = "unspent", ["type"] = "1" });

        ConsoleClient.AddOperator(server, "ops");
        using var console = new ConsoleClient(server);
        await console.SignInAsync("ops");
        var page = await console.GetAsync("/console/economy");
        Assert.Equal(200, page.Status);
        var shown = page.Figures();

        using var db = server.OpenDatabase();
        // Days start at midnight in UTC+8, 28800 seconds ahead of UTC. At Now = 57600, 16:00 UTC,
        // the sum is 86400 and the day number is 1; that day starts at 86400 - 28800 = 57600.
        long today = (server.Clock.Now + 28800) / 86400;
        // Today and the 29 days before it make a window of 30 days.
        long todayStart = today * 86400 - 28800, windowStart = todayStart - 29 * 86400;
        // Reasons come from the ledger itself, so a new source of chips is checked without editing
        // the test. The two Contains checks below keep the loop from passing on an empty list.
        var reasons = Rows(db, "SELECT DISTINCT reason FROM chips_ledger WHERE delta > 0;").Select(r => (string)r[0]).ToList();
        Assert.Contains("harvest", reasons);
        Assert.Contains("bobpop", reasons);
        foreach (string reason in reasons)
        {
            Assert.Equal(Sum(db, $"SELECT SUM(delta) FROM chips_ledger WHERE delta > 0 AND reason = '{reason}' AND at >= {windowStart};"), shown["chips-in:" + reason]);
            Assert.Equal(Sum(db, $"SELECT SUM(delta) FROM chips_ledger WHERE delta > 0 AND reason = '{reason}' AND at >= {todayStart};"), shown["chips-in:" + reason + ":today"]);
        }
        Assert.Equal(Sum(db, $"SELECT SUM(delta) FROM chips_ledger WHERE delta > 0 AND at >= {windowStart};"), shown["chips-in"]);
        Assert.Equal(Sum(db, $"SELECT SUM(delta) FROM chips_ledger WHERE delta > 0 AND at >= {todayStart};"), shown["chips-in:today"]);
        // Spending is stored as negative deltas and shown as a positive figure, hence the minus
        // sign.
        Assert.Equal(-Sum(db, "SELECT SUM(delta) FROM chips_ledger WHERE reason = 'cash';"), shown["chips-out:cash"]);
        Assert.Equal(3000, shown["chips-out:cash"]);

        var revenues = Rows(db, "SELECT revenue, reported_at FROM ad_impressions;");
        // Revenue is stored as text and parsed with the invariant culture. Adding fractions in
        // another order can shift the last digits, so four decimals are compared.
        Assert.Equal(revenues.Sum(r => double.Parse((string)r[0], CultureInfo.InvariantCulture)), shown["ad-revenue"], 4);
        Assert.Equal(revenues.Where(r => Convert.ToInt64(r[1]) >= todayStart).Sum(r => double.Parse((string)r[0], CultureInfo.InvariantCulture)), shown["ad-revenue:today"], 4);
        Assert.Equal(revenues.Count, shown["impressions"]);
        Assert.Equal(1, shown["impressions:9/n2"]);
        Assert.Equal(0.5, shown["revenue:9/n2"], 4);
        Assert.Equal(Sum(db, "SELECT COUNT(*) FROM ad_impressions WHERE network_id = 'n1';"), shown["impressions:8/n1"]);

        // the held withdrawal is pending; the new players are the two guests
        Assert.Equal(0.3, shown["cash-pending:farm"], 2);
        Assert.Equal(0, shown["cash-paid:farm"]);
        Assert.Equal(2, shown["new"]);
        // The saver last played yesterday, so only the second guest counts as active today.
        Assert.Equal(1, shown["active:today"]);
        // A day after the request the status is still 0, so the withdrawal is held. This call
        // comes after the page was read and cannot alter the figures compared above.
        Assert.Equal(0, (await Players.HistoryAsync(saver))[0]["status"].Long());
    }

    static List<object[]> Rows(DbConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<object[]>();
        while (reader.Read())
        {
            var row = new object[reader.FieldCount];
            reader.GetValues(row);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// SUM over no rows gives NULL, which is taken as 0. That happens for a reason whose ledger
    /// rows are all from yesterday when only today's are summed.
    /// </summary>
    static double Sum(DbConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        object value = command.ExecuteScalar();
        return value is DBNull or null ? 0 : Convert.ToDouble(value, CultureInfo.InvariantCulture);
    }
}
