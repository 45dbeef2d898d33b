using System.Data.Common;
using FarmServer.Farm;
using FarmServer.Storage;

namespace FarmServer.Console;

/// <summary>
/// Accounts an operator blocked: a farm account ("farm") or a general API account ("game"). Blocking retires the
/// account's login tokens, so its next request and its logins are refused until it is unblocked: on the farm API
/// with 1101 (the game logs out and says the account is blocked), on the general API with 1100, which its manager
/// takes for a lost login.
/// </summary>
public static class AccountBlocks
{
    public const string Farm = "farm";
    public const string Game = "game";

    public static bool IsBlocked(DbConnection db, string kind, long accountId) =>
        db.Scalar("SELECT 1 FROM account_blocks WHERE kind = @k AND account_id = @a;", ("@k", kind), ("@a", accountId)) != null;

    /// <summary>False when the account is unknown or blocked already.</summary>
    public static bool Block(DbConnection db, AccountCache farmAccounts, string kind, long accountId, string by, string reason, long now)
    {
        string table = kind == Farm ? "accounts" : "game_accounts";
        if (db.Scalar($"SELECT 1 FROM {table} WHERE id = @a;", ("@a", accountId)) == null || IsBlocked(db, kind, accountId))
            return false;
        db.Run("INSERT INTO account_blocks(kind, account_id, blocked_at, blocked_by, reason) VALUES (@k, @a, @t, @b, @r);",
            ("@k", kind), ("@a", accountId), ("@t", now), ("@b", by), ("@r", reason));
        if (kind == Farm)
        {
            db.Run("UPDATE tokens SET replaced_at = @t WHERE account_id = @a AND replaced_at IS NULL;", ("@t", now), ("@a", accountId));
            // on this store's writer thread: the remembered token must be looked up again, and then answers 1101
            farmAccounts.ForgetToken(accountId);
        }
        else
            db.Run("DELETE FROM game_tokens WHERE account_id = @a;", ("@a", accountId));
        return true;
    }

    /// <summary>False when the account was not blocked. Its old tokens stay retired: the player logs in again.</summary>
    public static bool Unblock(DbConnection db, string kind, long accountId) =>
        db.Run("DELETE FROM account_blocks WHERE kind = @k AND account_id = @a;", ("@k", kind), ("@a", accountId)) == 1;
}
