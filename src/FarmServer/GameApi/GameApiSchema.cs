/*
 * Holds the SQL that creates the general API's tables as one constant string, with no logic of its
 * own. Everything hangs off game_accounts: each other table carries an account_id that references
 * it. Where account_id is itself the primary key (game_phone_codes, game_hyper) an account has at
 * most one row, so a new value must replace the old one; the remaining tables can hold many rows
 * per account and index that column for lookups.
 */
namespace FarmServer.GameApi;

/// <summary>The general API's tables, one forward step of the schema.</summary>
static class GameApiSchema
{
    /// <summary>
    /// The statements run in order and have no IF NOT EXISTS, so a second run on the same database
    /// fails at the first table. AUTOINCREMENT is SQLite syntax and keeps the id of a deleted row
    /// from being given out again. UNIQUE on email still admits any number of NULLs, so accounts
    /// without an email can coexist, and it compares case: A@x and a@x are two accounts. udid is
    /// only indexed, so several accounts may share one. No reference has ON DELETE, so with foreign
    /// keys on, an account's dependent rows must go before it.
    /// </summary>
    public const string Step = """
        CREATE TABLE game_accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            udid TEXT,
            email TEXT UNIQUE,
            password_hash TEXT,
            name TEXT NOT NULL,
            head INTEGER NOT NULL DEFAULT 0,
            guide_done INTEGER NOT NULL DEFAULT 0,
            email_verified INTEGER NOT NULL DEFAULT 0,
            chips INTEGER NOT NULL DEFAULT 0,
            money_cents INTEGER NOT NULL DEFAULT 0,
            legacy_taken INTEGER NOT NULL DEFAULT 0,
            organic TEXT NOT NULL DEFAULT '',
            media_source TEXT NOT NULL DEFAULT '',
            login_days INTEGER NOT NULL DEFAULT 0,
            last_passday INTEGER NOT NULL DEFAULT 0,
            last_reward_day INTEGER NOT NULL DEFAULT 0,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX game_accounts_udid ON game_accounts(udid);
        CREATE TABLE game_tokens (
            hash TEXT PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES game_accounts(id),
            created_at INTEGER NOT NULL
        );
        CREATE INDEX game_tokens_account ON game_tokens(account_id);
        CREATE TABLE game_messages (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES game_accounts(id),
            kind TEXT NOT NULL,
            title TEXT NOT NULL,
            body TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            read_at INTEGER
        );
        CREATE INDEX game_messages_account ON game_messages(account_id);
        CREATE TABLE game_matches (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES game_accounts(id),
            type INTEGER NOT NULL,
            room_params TEXT NOT NULL,
            state TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            started_at INTEGER,
            ended_at INTEGER
        );
        CREATE INDEX game_matches_account ON game_matches(account_id);
        CREATE TABLE game_phone_codes (
            account_id INTEGER PRIMARY KEY REFERENCES game_accounts(id),
            phone TEXT NOT NULL,
            code_hash TEXT NOT NULL,
            expires_at INTEGER NOT NULL,
            attempts INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE game_cash (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES game_accounts(id),
            cash_id TEXT NOT NULL,
            chips INTEGER NOT NULL,
            money_cents INTEGER NOT NULL,
            phone TEXT NOT NULL,
            address TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX game_cash_account ON game_cash(account_id);
        CREATE TABLE game_hyper (
            account_id INTEGER PRIMARY KEY REFERENCES game_accounts(id),
            email TEXT NOT NULL,
            verified INTEGER NOT NULL DEFAULT 0,
            info TEXT,
            updated_at INTEGER NOT NULL
        );
        """;
}
