/*
 * Renders the operators' withdrawal page from two lists of WithdrawalQueue: the pending ones, each
 * with warning flags and a decision form, and the 20 latest decisions. Nothing is decided here;
 * the forms post the source, id, reason and chosen button to another address.
 */
using System.Data.Common;

namespace FarmServer.Console;

/// <summary>The queue of unpaid withdrawals with what to weigh each by, a decision form on each, and the latest decisions.</summary>
public static class WithdrawalsPage
{
    public static ConsolePage Render(DbConnection db, FarmServerOptions options, ConsoleRequest r)
    {
        var pending = WithdrawalQueue.Pending(db, options, r.Now);
        var rows = pending.Select(w =>
        {
            // Time left is the delay less the age: 3600 seconds asked 600 ago leaves 3000. It
            // stays above zero because Pending uses the same clock value and leaves out unreviewed
            // rows whose delay has passed.
            string state = w.Review == WithdrawalReview.Held ? "held for review" : "paid in " + Html.Age(Payout(options, w) - (r.Now - w.CreatedAt));
            // General API rows carry a constant 0 for cheat hits, so that flag appears on farm and
            // invite rows only. An account counts as new for its first 86400 seconds, one day.
            var flags = Html.Join(new[]
            {
                Html.When(w.CheatHits > 0, Html.Of($"<span class=\"flag\">{w.CheatHits} cheat hits</span>")),
                Html.When(w.SharedDevice > 0, Html.Of($"<span class=\"flag\">device shared with {w.SharedDevice}</span>")),
                Html.When(r.Now - w.AccountCreatedAt < 86400, Html.Of($"<span class=\"flag\">new account</span>")),
            });
            // Three sources but two kinds of account: invite cash belongs to a farm player too.
            string kind = w.Source == WithdrawalQueue.Game ? AccountBlocks.Game : AccountBlocks.Farm;
            // The queue does not count videos for general API accounts, so a dash stands where 0
            // would mislead.
            string videos = w.Source == WithdrawalQueue.Game ? "—" : Html.Number(w.Videos);
            // The row's id includes the source, since ids from different tables can coincide. Both
            // buttons share one form, so the reason field cannot be marked required without
            // blocking approvals as well.
            return Html.Of($"""
                <tr id="w-{w.Source}-{w.Id}" class="{(w.Review == WithdrawalReview.Held ? "held" : "")}">
                <td>{w.Source} #{w.Id}</td><td><a href="/console/players/{kind}/{w.AccountId}">{w.Player}</a> <small>#{w.AccountId}</small></td>
                <td class="num">{Html.Yuan(w.Yuan)} ¥</td><td>{Html.Time(w.CreatedAt)}</td><td>{state}</td>
                <td class="num">{Html.Age(r.Now - w.AccountCreatedAt)}</td><td class="num">{videos}</td><td>{flags}</td>
                <td><form method="post" action="/console/withdrawals/decide" class="decide">{r.FormTokenField}
                <input type="hidden" name="source" value="{w.Source}"><input type="hidden" name="id" value="{w.Id}">
                <input name="reason" placeholder="reason (needed to refuse)" maxlength="200" aria-label="reason">
                <button name="decision" value="approve" type="submit">Approve</button><button name="decision" value="refuse" type="submit" class="danger">Refuse</button>
                </form></td></tr>
                """);
        });
        // A decision is stored as approved or refused, so whatever is not approved here was
        // refused.
        var decided = WithdrawalQueue.Recent(db, 20).Select(d => Html.Of($"""
            <tr><td>{d.Source} #{d.Id}</td><td>{d.Player} <small>#{d.AccountId}</small></td><td class="num">{Html.Yuan(d.Yuan)} ¥</td>
            <td>{(d.Review == WithdrawalReview.Approved ? "approved" : "refused")}</td><td>{d.By}</td><td>{Html.Time(d.DecidedAt)}</td><td>{d.Reason}</td></tr>
            """));
        // The limit itself is not held: with 50 set, 50 yuan goes through and 50.01 waits.
        string rule = options.Cash.ReviewAboveYuan is double above
            ? $"Withdrawals above {Html.Yuan(above)} ¥ are held for review (cash:reviewAboveYuan); the others are paid after their payout delay unless refused first."
            : "No withdrawal is held (cash:reviewAboveYuan is not set): each is paid after its payout delay unless refused first.";
        var body = Html.Of($"""
            <p class="hint">{rule} A refusal gives the chips or invite cash back to the player at once and shows the reason in the player's history.</p>
            <h2>Pending <span class="count" data-figure="pending">{pending.Count}</span></h2>
            {Html.Table(new[] { "Withdrawal", "Player", "Amount", "Asked", "State", "Account age", "Videos", "Signals", "Decision" }, rows, "No withdrawal is waiting.", "queue")}
            <h2>Latest decisions</h2>
            {Html.Table(new[] { "Withdrawal", "Player", "Amount", "Decision", "By", "At", "Reason" }, decided, "No decision yet.")}
            """);
        return new ConsolePage("Withdrawals", "withdrawals", body);
    }

    /// <summary>
    /// Must choose the same delay as WithdrawalQueue does, or the time left would disagree with
    /// what the queue lists as unpaid.
    /// </summary>
    static long Payout(FarmServerOptions options, WithdrawalQueue.Item w) =>
        (w.Source == WithdrawalQueue.Game ? options.GameApi.CashPayoutMinutes : options.Rules.CashPayoutMinutes) * 60L;
}
