/*
 * Builds the console's economy page from one EconomyFigures.Read, without writing to the store.
 * Render takes the day arrays, shapes them into cards, charts and table rows as Markup, and sets
 * these into one body that it returns as a ConsolePage. The arrays share one index, 0 for FirstDay
 * up to the last for today, so a single position means the same day in each. Text passes through
 * Html.Of, which encodes strings and leaves Markup as it is, so helpers returning Markup can be
 * nested without double encoding.
 */
using System.Data.Common;
using System.Globalization;

namespace FarmServer.Console;

/// <summary>
/// Ad revenue against what the players were paid, today and over the last days. Each figure a test reads is
/// marked with data-figure="name" (its value as plain digits), so the page itself is what is checked.
/// </summary>
public static class EconomyPage
{
    /// <summary>
    /// r.Now is the only clock used: it fixes both the window of days and whether a withdrawal
    /// already counts as paid.
    /// </summary>
    public static ConsolePage Render(DbConnection db, FarmServerOptions options, ConsoleRequest r)
    {
        var f = EconomyFigures.Read(db, options, r.Now);
        // Index of today: FirstDay is today - 29 and values are stored at day - FirstDay, so today
        // is at 29.
        int t = EconomyFigures.Days - 1;
        // Each call builds a new array, so the results are kept for reuse. The paid and invite
        // series overlap and must not be added: 10 yuan of paid invite cash plus 2 of board
        // rewards gives 10 in cashPaid and 12 in invite.
        double[] cashPaid = f.CashPaid(), cashPending = f.CashPending(), invite = f.InviteAndRanking();
        long[] chipsIn = f.ChipsInTotal();

        // Pending is summed over the whole window, unlike the other card figures, because a
        // withdrawal stays on the day it was asked for.
        var cards = Html.Of($"""
            <section class="cards" aria-label="Today">
            {Card("Ad revenue today", Rev(f.AdRevenue[t]), "ad-revenue:today", $"{Html.Number(f.Impressions[t])} impressions, {Html.Number(f.ImpressionsSpent[t])} spent")}
            {Card("Chips paid in today", Html.Number(chipsIn[t]), "chips-in:today", "into balances, all reasons")}
            {Card("Cash withdrawn today", Html.Yuan(cashPaid[t]) + " ¥", "cash-paid:today", $"{Html.Yuan(cashPending.Sum())} ¥ pending (30 days)")}
            {Card("Invite cash and board rewards", Html.Yuan(invite[t]) + " ¥", "invite-paid:today", $"{Html.Yuan(f.RankRewards[t])} ¥ of it board rewards")}
            {Card("Active players today", Html.Number(f.ActivePlayers[t]), "active:today", $"{Html.Number(f.NewPlayers[t])} new")}
            </section>
            """);

        var charts = Html.Of($"""
            <section class="charts" aria-label="Last {EconomyFigures.Days} days">
            {SvgChart.Bars("Ad revenue reported", f.AdRevenue, f.FirstDay, Rev)}
            {SvgChart.Bars("Impressions reported", f.Impressions.Select(v => (double)v).ToArray(), f.FirstDay, Count)}
            {SvgChart.Bars("Chips paid into balances", chipsIn.Select(v => (double)v).ToArray(), f.FirstDay, Count)}
            {SvgChart.Bars("Cash withdrawn (paid, ¥)", cashPaid, f.FirstDay, Html.Yuan)}
            {SvgChart.Bars("Cash pending (asked that day, ¥)", cashPending, f.FirstDay, Html.Yuan)}
            {SvgChart.Bars("Invite cash and board rewards paid (¥)", invite, f.FirstDay, Html.Yuan)}
            {SvgChart.Bars("Active players", f.ActivePlayers.Select(v => (double)v).ToArray(), f.FirstDay, Count)}
            {SvgChart.Bars("New players", f.NewPlayers.Select(v => (double)v).ToArray(), f.FirstDay, Count)}
            </section>
            """);

        // Gains and losses are not netted: +500 and -200 under one reason give a row of 500 and a
        // taken-out row of 200.
        var reasons = f.ChipsIn.Select(p => Html.Of($"<tr><td>{p.Key}</td>{Cell("chips-in:" + p.Key + ":today", p.Value[t])}{Cell("chips-in:" + p.Key, p.Value.Sum())}</tr>"))
            .Concat(f.ChipsOut.Select(p => Html.Of($"<tr class=\"out\"><td>{p.Key} (taken out)</td>{Cell("chips-out:" + p.Key + ":today", p.Value[t])}{Cell("chips-out:" + p.Key, p.Value.Sum())}</tr>")));
        // Keeps the order set by EconomyFigures: highest revenue first, ties by network and then
        // id.
        var placements = f.Placements.Select(p => Html.Of(
            $"<tr><td>{p.Network}</td><td>{p.Id}</td>{Cell("impressions:" + p.Network + "/" + p.Id, p.Reported)}<td class=\"num\">{Html.Number(p.Spent)}</td><td class=\"num\" data-figure=\"revenue:{p.Network}/{p.Id}\">{Rev(p.Revenue)}</td></tr>"));
        // The second item of each tuple becomes part of the data-figure names, so changing it
        // breaks whatever looks those up.
        var cash = new[] { ("Farm tiers", "farm", f.FarmCash), ("Invite cash", "invite", f.InviteCash), ("General API", "game", f.GameCash) }.Select(s => Html.Of($"""
            <tr><td>{s.Item1}</td>{Yuan("cash-paid:" + s.Item2, s.Item3.Paid.Sum())}{Yuan("cash-pending:" + s.Item2, s.Item3.Pending.Sum())}{Yuan("cash-refused:" + s.Item2, s.Item3.Refused.Sum())}</tr>
            """));
        // Reversed to show the newest day first, while d remains the array index. DayStart takes 8
        // hours off and Html.Time adds them back: day 1 starts at 57600, shown as midnight of day
        // 1, and the first ten characters keep just the date.
        var days = Enumerable.Range(0, EconomyFigures.Days).Reverse().Select(d => Html.Of($"""
            <tr><td>{Html.Time(EconomyFigures.DayStart(f.FirstDay + d))[..10]}</td><td class="num">{Rev(f.AdRevenue[d])}</td><td class="num">{Html.Number(f.Impressions[d])}</td>
            <td class="num">{Html.Number(chipsIn[d])}</td><td class="num">{Html.Yuan(cashPaid[d])}</td><td class="num">{Html.Yuan(cashPending[d])}</td>
            <td class="num">{Html.Yuan(f.InviteCash.Paid[d])}</td><td class="num">{Html.Yuan(f.RankRewards[d])}</td><td class="num">{Html.Number(f.ActivePlayers[d])}</td><td class="num">{Html.Number(f.NewPlayers[d])}</td></tr>
            """));

        // The row sequences are lazy and run when Html.Table lists them here. Totals add unrounded
        // values, so they can differ from the rows shown: two days of 0.00004 each print 0.0000,
        // yet their total prints 0.0001.
        var body = Html.Of($"""
            {cards}
            <p class="totals">Last {EconomyFigures.Days} days: ad revenue <b data-figure="ad-revenue">{Rev(f.AdRevenue.Sum())}</b> from <b data-figure="impressions">{f.Impressions.Sum()}</b> impressions;
            chips paid in <b data-figure="chips-in">{chipsIn.Sum()}</b>; cash paid <b data-figure="cash-paid">{Html.Yuan(cashPaid.Sum())}</b> ¥, pending <b data-figure="cash-pending">{Html.Yuan(cashPending.Sum())}</b> ¥;
            board rewards <b data-figure="rank-rewards">{Html.Yuan(f.RankRewards.Sum())}</b> ¥; new players <b data-figure="new">{f.NewPlayers.Sum()}</b>.</p>
            {charts}
            <h2>Chips by reason</h2>
            {Html.Table(new[] { "Reason", "Today", $"{EconomyFigures.Days} days" }, reasons, "No chips moved in these days.")}
            <h2>Withdrawals by source ({EconomyFigures.Days} days, ¥)</h2>
            {Html.Table(new[] { "Source", "Paid", "Pending", "Refused" }, cash)}
            <h2>Impressions by network and placement ({EconomyFigures.Days} days)</h2>
            {Html.Table(new[] { "Network", "Placement", "Reported", "Spent", "Revenue" }, placements, "No impression was reported in these days.")}
            <h2>By day</h2>
            {Html.Table(new[] { "Day", "Ad revenue", "Impressions", "Chips in", "Cash paid ¥", "Cash pending ¥", "Invite cash paid ¥", "Board rewards ¥", "Active", "New" }, days, css: "days")}
            <p class="hint">Revenue is added up as the ad networks' worth reports gave it. Days are China days (UTC+8); a withdrawal counts on the day it was asked for, as paid, pending or refused.</p>
            """);
        return new ConsolePage("Economy", "economy", body);
    }

    /// <summary>
    /// Takes plain strings, which are encoded here; markup passed as a value or detail would appear
    /// as literal text.
    /// </summary>
    static Markup Card(string title, string value, string figure, string detail) =>
        Html.Of($"<div class=\"card\"><h2>{title}</h2><p class=\"value\" data-figure=\"{figure}\">{value}</p><p class=\"detail\">{detail}</p></div>");

    /// <summary>
    /// The number is written without group separators, 12345 rather than 12,345.
    /// </summary>
    static Markup Cell(string figure, long value) => Html.Of($"<td class=\"num\" data-figure=\"{figure}\">{value}</td>");

    static Markup Yuan(string figure, double value) => Html.Of($"<td class=\"num\" data-figure=\"{figure}\">{Html.Yuan(value)}</td>");

    /// <summary>
    /// Four decimals keep small ad revenue visible: 0.0042 would read 0.00 in the yuan format.
    /// </summary>
    static string Rev(double value) => value.ToString("0.0000", CultureInfo.InvariantCulture);

    /// <summary>
    /// Fits whole-number series to the double-based charts; the cast drops any fraction.
    /// </summary>
    static string Count(double value) => Html.Number((long)value);
}
