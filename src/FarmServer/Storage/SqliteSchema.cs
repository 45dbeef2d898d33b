/*
 * Brings a SQLite file's tables and indexes up to the layout the store's SQL expects, starting
 * from whatever layout the file already has. The file carries its own version number, which counts
 * the steps already applied; the migration reads it, then runs the remaining SQL texts in array
 * order. Each step commits together with its new version number, so a file stands between two
 * steps and never inside one. The store calls this on its writer connection while opening, before
 * it reads the remembered signatures and starts the threads that use the tables.
 */
using Microsoft.Data.Sqlite;

namespace FarmServer.Storage;

/// <summary>Creates the tables and moves an older file forward, one numbered step at a time.</summary>
static class SqliteSchema
{
    /// <summary>
    /// The position in the array is the version: the entry at index i takes a file from version i
    /// to i + 1. A file records only that number, not the text that ran, so an edit to an entry
    /// reaches new files but not those already past it, and inserting or reordering entries shifts
    /// the meaning of stored numbers; a change of layout therefore goes in as a new last entry.
    /// Later entries build on earlier ones: the fourth drops two indexes the third created, and the
    /// sixth adds NOT NULL columns, whose DEFAULT 0 gives existing rows a value.
    /// </summary>
    internal static readonly string[] Steps =
    {
        // 1: accounts, tokens, the chips ledger, ad impressions, withdrawals, invitations, reports
        """
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            udid TEXT,
            wechat_code TEXT UNIQUE,
            nickname TEXT NOT NULL,
            headimgurl TEXT NOT NULL,
            invite_code TEXT NOT NULL UNIQUE,
            invited_by INTEGER,
            created_at INTEGER NOT NULL,
            chips INTEGER NOT NULL DEFAULT 0,
            state TEXT NOT NULL
        );
        CREATE INDEX accounts_udid ON accounts(udid) WHERE wechat_code IS NULL;
        CREATE INDEX accounts_invited_by ON accounts(invited_by);
        CREATE TABLE tokens (
            hash TEXT PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            created_at INTEGER NOT NULL,
            replaced_at INTEGER
        );
        CREATE INDEX tokens_account ON tokens(account_id);
        CREATE TABLE chips_ledger (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            delta INTEGER NOT NULL,
            reason TEXT NOT NULL,
            at INTEGER NOT NULL
        );
        CREATE INDEX chips_ledger_account ON chips_ledger(account_id);
        CREATE TABLE ad_impressions (
            extra_id TEXT PRIMARY KEY,
            ad_source TEXT NOT NULL,
            network_id TEXT NOT NULL,
            revenue TEXT NOT NULL,
            reported_at INTEGER NOT NULL,
            used_by INTEGER,
            used_at INTEGER,
            used_path TEXT
        );
        CREATE TABLE cash_history (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            tier INTEGER NOT NULL,
            chips INTEGER NOT NULL,
            cash TEXT NOT NULL,
            source TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX cash_history_account ON cash_history(account_id);
        CREATE TABLE invite_redeems (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            option TEXT NOT NULL,
            money REAL NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX invite_redeems_account ON invite_redeems(account_id);
        CREATE TABLE admin_reports (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            endpoint TEXT NOT NULL,
            user_id TEXT,
            fields TEXT NOT NULL,
            received_at INTEGER NOT NULL
        );
        CREATE TABLE admin_settings (
            user_id TEXT PRIMARY KEY,
            content TEXT NOT NULL,
            updated_at INTEGER NOT NULL
        );
        CREATE TABLE support_reports (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            kind TEXT NOT NULL,
            fields TEXT NOT NULL,
            received_at INTEGER NOT NULL
        );
        """,
        // 2: the general API's accounts, tokens, inbox, matches and cash-outs
        GameApi.GameApiSchema.Sqlite,
        // 3: the invitation boards: lookups by friend and by day, the rewards they paid, the days paid out
        """
        CREATE INDEX ad_impressions_used_by ON ad_impressions(used_by);
        CREATE INDEX ad_impressions_used_at ON ad_impressions(used_at);
        CREATE INDEX accounts_created_at ON accounts(created_at);
        CREATE INDEX invite_redeems_created_at ON invite_redeems(created_at);
        CREATE TABLE invite_rank_rewards (
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            board TEXT NOT NULL,
            day INTEGER NOT NULL,
            rank INTEGER NOT NULL,
            amount REAL NOT NULL,
            PRIMARY KEY (board, day, account_id)
        );
        CREATE INDEX invite_rank_rewards_account ON invite_rank_rewards(account_id);
        CREATE TABLE invite_rank_days (
            day INTEGER PRIMARY KEY,
            settled_at INTEGER NOT NULL
        );
        """,
        // 4: the impressions' lookups by user and by time hold only spent impressions: every query through them
        // names a spent one, and an unspent entry was written at the report and removed again at the spend
        """
        DROP INDEX ad_impressions_used_by;
        DROP INDEX ad_impressions_used_at;
        CREATE INDEX ad_impressions_used_by ON ad_impressions(used_by) WHERE used_by IS NOT NULL;
        CREATE INDEX ad_impressions_used_at ON ad_impressions(used_at) WHERE used_at IS NOT NULL;
        """,
        // 5: the operator's console: operators, sessions, the audit log, blocked accounts, cheat hits, withdrawals held for review
        Console.ConsoleSchema.Sqlite,
        // 6: the general API's guards (legacy balances a server recorded, password and code guessing, codes issued a
        // day) and the accepted signatures, kept in the file
        """
        CREATE TABLE game_legacy_balances (
            udid TEXT PRIMARY KEY,
            chips INTEGER NOT NULL,
            money_cents INTEGER NOT NULL,
            taken_by INTEGER REFERENCES game_accounts(id),
            taken_at INTEGER
        );
        CREATE TABLE game_login_limits (
            key TEXT PRIMARY KEY,
            failures INTEGER NOT NULL,
            blocked_until INTEGER NOT NULL,
            last_failure INTEGER NOT NULL
        );
        ALTER TABLE game_phone_codes ADD COLUMN issued_at INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE game_phone_codes ADD COLUMN issue_day INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE game_phone_codes ADD COLUMN issued_today INTEGER NOT NULL DEFAULT 0;
        -- the signatures each batch accepted (timestamp, the digest's first 128 bits, the path), in one row written with
        -- the batch: the process checks them in memory, this keeps them over a restart; the sweep drops stale rows
        CREATE TABLE accepted_signature_batches (
            id INTEGER PRIMARY KEY,
            newest INTEGER NOT NULL,
            entries BLOB NOT NULL
        );
        CREATE INDEX accepted_signature_batches_newest ON accepted_signature_batches(newest);
        """,
    };

    /// <summary>
    /// Needs an open connection with no transaction pending, since each step begins its own. An
    /// exception leaves the method and with it the store's constructor; steps committed before it
    /// stay, and the next start resumes at the one that failed.
    /// </summary>
    public static void Migrate(SqliteConnection connection)
    {
        // Runs at every start, so it must tolerate the table being there already. It stands
        // outside the numbered steps because the version has to be readable before any step can be
        // chosen.
        connection.Run("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);");
        // MAX over an empty table yields one row holding NULL, which COALESCE turns into 0: a new
        // file starts at the first step. The cast unboxes, so the value must arrive as a long, the
        // type SQLite integers are read as.
        long version = (long)(connection.Scalar("SELECT COALESCE(MAX(version), 0) FROM schema_version;") ?? 0L);
        // The stored version doubles as the index of the next step. A file at version 4 runs
        // Steps[4] and Steps[5], ending at version 6; one already at 6 runs nothing.
        for (long step = version; step < Steps.Length; step++)
        {
            // SQLite's CREATE, DROP and ALTER obey transactions, so leaving this scope by an
            // exception undoes a half-run step. Without that, a retry would stop at the first
            // table that already exists.
            using var tx = connection.BeginTransaction();
            using (var command = connection.CreateCommand())
            {
                // The provider refuses to execute a command whose transaction is not the one
                // pending on its connection.
                command.Transaction = tx;
                command.CommandText = Steps[step];
                // One call runs all statements of the text in order, so an index can name a table
                // created a few lines above it.
                command.ExecuteNonQuery();
            }
            using (var command = connection.CreateCommand())
            {
                command.Transaction = tx;
                // Delete and insert keep the table at a single row.
                command.CommandText = "DELETE FROM schema_version; INSERT INTO schema_version(version) VALUES (@v);";
                // Index plus one: after Steps[3] the file is at version 4.
                command.Parameters.AddWithValue("@v", step + 1);
                command.ExecuteNonQuery();
            }
            // The layout change and its version number become durable together; committed apart,
            // an interruption between them would make the next start repeat a finished step.
            tx.Commit();
        }
    }
}
