/*
 * Builds the page on which an operator looks into suspected cheating: invitation rings, the board
 * places they took, refused ad requests, and accounts that share a device or an address. Render
 * runs the CheatSignals queries on the connection it is given and sets each result in a table,
 * with a sentence to show when there are no rows. The rings are fetched once and handed on to the
 * board query, so both tables speak of the same rings.
 */
using System.Data.Common;
using FarmServer.Game;

namespace FarmServer.Console;

/// <summary>The cheat signals, each as a table with links to the players.</summary>
public static class CheatsPage
{
    const int Days = 30;

    public static ConsolePage Render(DbConnection db, ConsoleRequest r)
    {
        long today = ChinaClock.DayOf(r.Now);
        // Today is one of the days, hence the + 1: if today is day 100, the window opens at the
        // start of day 71 and covers 71 to 100, which is 30 days.
        long since = EconomyFigures.DayStart(today - Days + 1);
        var rings = CheatSignals.Rings(db);
        // BoardsTopped takes the window's first day as a day number, while HitsByDay and
        // SharedAddresses take the start of that day; both values are long, so a mix-up would
        // compile and select the wrong span.
        var body = Html.Of($"""
            <h2>Invitation rings</h2>
            <p class="hint">Inviters grouped by device, with the friends made on the inviters' device or on a device several friends share (at least {CheatSignals.RingFriends}).</p>
            {Html.Table(new[] { "Inviters' device", "Inviters", "Friends", "Made on a shared device" }, rings.Select(g => Html.Of(
                $"<tr><td class=\"device\">{g.Device}</td><td>{Players(g.Inviters)}</td><td class=\"num\">{g.Friends}</td><td class=\"num\" data-figure=\"ring:{g.Device}\">{g.SelfMade}</td></tr>")), "No ring found.")}
            <h2>Board places taken by rings</h2>
            {Html.Table(new[] { "Day", "Board", "Rank", "Player", "Ring", "Prize ¥" }, CheatSignals.BoardsTopped(db, rings, today - Days + 1, r.Now).Select(t => Html.Of(
                $"<tr><td>{Html.Time(EconomyFigures.DayStart(t.Day))[..10]}{(t.Live ? " (today, so far)" : "")}</td><td>{(t.Board == "invite" ? "lucky (friends joined)" : "score (friends' videos)")}</td><td class=\"num\">{t.Rank}</td><td>{Players(new List<long> { t.AccountId })} {t.Nickname}</td><td class=\"device\">{t.Device}</td><td class=\"num\">{Html.Yuan(t.Prize)}</td></tr>")), $"No ring reached a board's top {CheatSignals.BoardTop}.")}
            <h2>Ad rule hits by day</h2>
            <p class="hint">ad_burst: more ad-paid requests in a minute than videos can be watched; ad_reused: an impression spent twice. Each hit was refused (1200).</p>
            {Html.Table(new[] { "Day", "Rule", "Hits", "Accounts" }, CheatSignals.HitsByDay(db, since).Select(h => Html.Of(
                $"<tr><td>{Html.Time(EconomyFigures.DayStart(h.Day))[..10]}</td><td>{h.Rule}</td><td class=\"num\" data-figure=\"hits:{h.Rule}\">{h.Hits}</td><td class=\"num\">{h.Accounts}</td></tr>")), $"No hit in the last {Days} days.")}
            <h2>Accounts sharing a device</h2>
            {Html.Table(new[] { "Device", "Accounts" }, CheatSignals.SharedDevices(db).Select(s => Html.Of($"<tr><td class=\"device\">{s.Key}</td><td>{Players(s.Accounts)}</td></tr>")), "No device has two accounts.")}
            <h2>Accounts logging in from one address ({Days} days)</h2>
            <p class="hint">Behind a balancer this is the balancer's address unless it forwards the client's; many players share a carrier's address.</p>
            {Html.Table(new[] { "Address", "Accounts" }, CheatSignals.SharedAddresses(db, since).Select(s => Html.Of($"<tr><td>{s.Key}</td><td>{Players(s.Accounts)}</td></tr>")), "No address served two accounts.")}
            """);
        return new ConsolePage("Cheat signals", "cheats", body);
    }

    /// <summary>
    /// Links the first 30 accounts and gives the total only when some were left out: 31 ids show 30
    /// links and "… 31 in all", 30 ids show just the links.
    /// </summary>
    static Markup Players(List<long> ids) =>
        Html.Join(ids.Take(30).Select(id => Html.Of($"<a href=\"/console/players/farm/{id}\">#{id}</a> ")).Append(Html.When(ids.Count > 30, Html.Of($"… {ids.Count} in all"))));
}
