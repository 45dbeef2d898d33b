/*
 * Carries out the changes an operator posts: deciding a withdrawal, and blocking or unblocking an
 * account. Both actions check the form first, then run the change and its audit entry inside one
 * InTransactionAsync call, so the log and the data are kept or lost together. Each returns the
 * path to show next, with the outcome in its note parameter, and the caller redirects there.
 */
using FarmServer.Farm;
using FarmServer.Storage;

namespace FarmServer.Console;

/// <summary>What an operator can change: a withdrawal's decision and an account's block. Each runs in one unit of the store with its audit entry.</summary>
public sealed class ConsoleActions
{
    const int MaxReason = 200;

    readonly IFarmStore db;
    readonly AccountCache farmAccounts;
    readonly FarmServerOptions options;

    public ConsoleActions(IFarmStore db, AccountCache farmAccounts, FarmServerOptions options)
    {
        this.db = db;
        this.farmAccounts = farmAccounts;
        this.options = options;
    }

    /// <summary>
    /// Trimmed before it is measured, so a reason of blanks counts as empty and is turned down
    /// where one is required; a longer one is cut to 200 characters.
    /// </summary>
    static string Reason(ConsoleRequest r)
    {
        string reason = r.Field("reason").Trim();
        return reason.Length > MaxReason ? reason[..MaxReason] : reason;
    }

    /// <summary>
    /// Escaped because the text becomes a query value: an &amp; or # in it would otherwise end the
    /// note early.
    /// </summary>
    static string Note(string text) => Uri.EscapeDataString(text);

    public async Task<string> DecideAsync(ConsoleRequest r)
    {
        string source = r.Field("source");
        long id = r.Number(r.Field("id"), 0);
        string decision = r.Field("decision");
        string reason = Reason(r);
        if (decision != "approve" && decision != "refuse")
            return "/console/withdrawals?note=" + Note("Choose approve or refuse.");
        bool approve = decision == "approve";
        if (!approve && reason.Length == 0)
            return "/console/withdrawals?note=" + Note("A refusal needs a reason: the player sees it in the history.");
        string? problem = await db.InTransactionAsync(d => farmAccounts.InUnit(() =>
        {
            // Decide answers null for success and otherwise the text to show, so an attempt it
            // turns down leaves no audit entry. A missing or malformed id arrives here as 0.
            string? refused = WithdrawalQueue.Decide(d, farmAccounts, options, source, id, approve, reason, r.Operator.Name, r.Now, db.ForUpdate);
            if (refused == null)
                ConsoleAudit.Write(d, r.Operator.Name, r.Now, approve ? "withdrawal approved" : "withdrawal refused", $"{source} withdrawal {id}", reason, r.Address);
            return refused;
        }));
        return "/console/withdrawals?note=" + Note(problem ?? $"The {source} withdrawal {id} was {(approve ? "approved" : "refused")}.");
    }

    public async Task<string> BlockAsync(ConsoleRequest r, bool block)
    {
        // Anything but the game kind falls back to farm, so the path and the audit subject hold
        // one of two constants and not the text sent.
        string kind = r.Field("kind") == AccountBlocks.Game ? AccountBlocks.Game : AccountBlocks.Farm;
        long id = r.Number(r.Field("id"), 0);
        string reason = Reason(r);
        string page = $"/console/players/{kind}/{id}";
        // Only a block is held to this; unblocking goes through with an empty reason.
        if (block && reason.Length == 0)
            return page + "?note=" + Note("A block needs a reason, for the audit log.");
        bool done = await db.InTransactionAsync(d => farmAccounts.InUnit(() =>
        {
            bool changed = block
                ? AccountBlocks.Block(d, farmAccounts, kind, id, r.Operator.Name, reason, r.Now)
                : AccountBlocks.Unblock(d, kind, id);
            if (changed)
                ConsoleAudit.Write(d, r.Operator.Name, r.Now, block ? "account blocked" : "account unblocked", $"{kind} account {id}", reason, r.Address);
            return changed;
        }));
        string said = done ? (block ? "The account is blocked; its login tokens are retired." : "The account is unblocked; the player can log in again.")
            : (block ? "The account is unknown or blocked already." : "The account was not blocked.");
        return page + "?note=" + Note(said);
    }
}
