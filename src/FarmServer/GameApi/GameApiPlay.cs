/*
 * Keeps an account's inbox and its matches in the store, with no state held in the object between
 * calls. A match goes from 'matching' (MatchBegin) to 'matched' (MatchEnd) to 'playing'
 * (GameBegin), and GiveUp ends it from any of these as 'given_up'. OpenMatch finds the current
 * match so that a step out of order is refused, and Match reads a row back as the JSON of the
 * reply. The methods run on the caller's connection, and the handlers pick rows by the account
 * taken from the login token.
 */
using System.Data.Common;
using System.Text.Json;
using System.Text.Json.Nodes;
using FarmServer.Storage;

namespace FarmServer.GameApi;

/// <summary>
/// The inbox (it also stands in for texts and mails: codes and verification links arrive as messages) and the
/// matches: begin, find an opponent, play, give up. The opponent is always a practice opponent of the server;
/// no other player is named.
/// </summary>
sealed class GameApiPlay
{
    /// <summary>
    /// These kinds are stored with each message and compared in MarkMessage, so changing a value
    /// would leave messages already stored without their effect.
    /// </summary>
    public const string VerifyEmailKind = "verify_email";
    public const string HyperVerifyKind = "hyper_verify";
    const int MessagesListed = 50;
    const int HistoryListed = 50;

    static readonly string[] Open = { "matching", "matched", "playing" };

    /// <summary>
    /// Writes on the caller's connection, so the message belongs to the same transaction as the
    /// change that caused it. Returns the new row's id.
    /// </summary>
    public static long AddMessage(DbConnection c, long account, string kind, string title, string body, long now)
    {
        return c.Int64("INSERT INTO game_messages (account_id, kind, title, body, created_at) VALUES (@a, @k, @t, @b, @n) RETURNING id",
            ("@a", account), ("@k", kind), ("@t", title), ("@b", body), ("@n", now));
    }

    public GameApiReply Messages(DbConnection c, GameApiCall call)
    {
        var list = new JsonArray();
        using (var r = c.Command("SELECT id, kind, title, body, created_at, read_at FROM game_messages WHERE account_id = @a ORDER BY id DESC LIMIT @n",
                   ("@a", call.AccountId), ("@n", MessagesListed)).ExecuteReader())
            while (r.Read())
                list.Add(new JsonObject
                {
                    ["id"] = r.GetInt64(0),
                    ["kind"] = r.GetString(1),
                    ["title"] = r.GetString(2),
                    ["body"] = r.GetString(3),
                    ["created_at"] = r.GetInt64(4),
                    ["read"] = r.IsDBNull(5) ? 0 : 1,
                });
        return GameApiReply.Ok(new JsonObject { ["messages"] = list });
    }

    /// <summary>Marks a message read; opening a verification message verifies what it names.</summary>
    public GameApiReply MarkMessage(DbConnection c, GameApiCall call)
    {
        if (!long.TryParse(call.Text("message_id"), out var id)) throw new GameApiRefused(GameApiCodes.InvalidArgument, "message_id must be a number");
        // Matching on the account as well makes another player's message look like a missing one,
        // and lets the update below go by id alone.
        var kind = c.Scalar("SELECT kind FROM game_messages WHERE id = @id AND account_id = @a", ("@id", id), ("@a", call.AccountId)) as string;
        if (kind == null) throw new GameApiRefused(GameApiCodes.InvalidArgument, "no such message");
        // COALESCE keeps the time of the first reading when a message is marked again.
        c.Run("UPDATE game_messages SET read_at = COALESCE(read_at, @n) WHERE id = @id", ("@n", call.Now), ("@id", id));
        // An account without an e-mail is not marked verified; the message still counts as read
        // and the reply is the same.
        if (kind == VerifyEmailKind) c.Run("UPDATE game_accounts SET email_verified = 1 WHERE id = @a AND email IS NOT NULL", ("@a", call.AccountId));
        // Marking the message again repeats this and moves updated_at, unlike read_at.
        if (kind == HyperVerifyKind) c.Run("UPDATE game_hyper SET verified = 1, updated_at = @n WHERE account_id = @a", ("@n", call.Now), ("@a", call.AccountId));
        return GameApiReply.Ok(new JsonObject { ["message_id"] = id, ["read"] = 1 });
    }

    public GameApiReply MatchBegin(DbConnection c, GameApiCall call)
    {
        var type = call.Integer("type", 1, 100);
        var room = call.Text("room_params");
        // Empty room_params are accepted. Other text is parsed only to prove it is JSON; the
        // parsed document is dropped, and the text is stored and returned as it came.
        if (room.Length > 0)
        {
            try { using (JsonDocument.Parse(room)) { } }
            catch (JsonException) { throw new GameApiRefused(GameApiCodes.InvalidArgument, "room_params is not JSON"); }
        }
        // The test and the insert are separate statements; the account lock taken in
        // AccountOfToken keeps two begins at once from both finding no open match.
        if (OpenMatch(c, call.AccountId, out _) != null) throw new GameApiRefused(GameApiCodes.ConditionNotMet, "a match is already running");
        var id = c.Int64("INSERT INTO game_matches (account_id, type, room_params, state, created_at) VALUES (@a, @t, @r, 'matching', @n) RETURNING id",
            ("@a", call.AccountId), ("@t", type), ("@r", room), ("@n", call.Now));
        return GameApiReply.Ok(Match(c, id));
    }

    /// <summary>The match being set up gets its opponent.</summary>
    public GameApiReply MatchEnd(DbConnection c, GameApiCall call)
    {
        var state = OpenMatch(c, call.AccountId, out var id);
        // The state is null when no match is open, so that case is refused here too, before the id
        // of 0 could be used.
        if (state != "matching") throw new GameApiRefused(GameApiCodes.ConditionNotMet, "no match is waiting for an opponent");
        c.Run("UPDATE game_matches SET state = 'matched' WHERE id = @id", ("@id", id));
        return GameApiReply.Ok(Match(c, id));
    }

    public GameApiReply GameBegin(DbConnection c, GameApiCall call)
    {
        var state = OpenMatch(c, call.AccountId, out var id);
        if (state != "matched") throw new GameApiRefused(GameApiCodes.ConditionNotMet, "no match has found its opponent");
        // The start time is set here and not in MatchBegin, so started_at is null in replies until
        // play begins.
        c.Run("UPDATE game_matches SET state = 'playing', started_at = @n WHERE id = @id", ("@n", call.Now), ("@id", id));
        return GameApiReply.Ok(Match(c, id));
    }

    public GameApiReply GiveUp(DbConnection c, GameApiCall call)
    {
        if (!long.TryParse(call.Text("game_id"), out var id)) throw new GameApiRefused(GameApiCodes.InvalidArgument, "game_id must be a number");
        // The WHERE clause does the checking: an unknown id, another account's match and one
        // already ended all change 0 rows and get the same refusal.
        var changed = c.Run("UPDATE game_matches SET state = 'given_up', ended_at = @n WHERE id = @id AND account_id = @a AND state IN ('matching', 'matched', 'playing')",
            ("@n", call.Now), ("@id", id), ("@a", call.AccountId));
        if (changed == 0) throw new GameApiRefused(GameApiCodes.ConditionNotMet, "no running match with this id");
        return GameApiReply.Ok(Match(c, id));
    }

    public GameApiReply History(DbConnection c, GameApiCall call, bool complete)
    {
        var list = new JsonArray();
        // Complete means any state outside the three open ones, so a newly added state would be
        // listed as complete unless both queries, GiveUp and OpenMatch are extended.
        var sql = complete
            ? "SELECT id FROM game_matches WHERE account_id = @a AND state NOT IN ('matching', 'matched', 'playing') ORDER BY id DESC LIMIT @n"
            : "SELECT id FROM game_matches WHERE account_id = @a AND state IN ('matching', 'matched', 'playing') ORDER BY id DESC LIMIT @n";
        // The ids are collected and the reader closed first, because Match opens its own reader on
        // the same connection, and providers may allow only one at a time.
        var ids = new List<long>();
        using (var r = c.Command(sql, ("@a", call.AccountId), ("@n", HistoryListed)).ExecuteReader())
            while (r.Read()) ids.Add(r.GetInt64(0));
        foreach (var id in ids) list.Add(Match(c, id));
        return GameApiReply.Ok(new JsonObject { ["games"] = list });
    }

    static string? OpenMatch(DbConnection c, long account, out long id)
    {
        id = 0;
        using var r = c.Command("SELECT id, state FROM game_matches WHERE account_id = @a AND state IN ('matching', 'matched', 'playing') ORDER BY id DESC LIMIT 1",
            ("@a", account)).ExecuteReader();
        // A null result always comes with id 0. Disposing the reader on return frees the
        // connection for the caller's update.
        if (!r.Read()) return null;
        id = r.GetInt64(0);
        return r.GetString(1);
    }

    /// <summary>
    /// Reads the row after the caller's change, so the reply shows what is stored. The id must
    /// belong to an existing row; callers take it from an insert, a query or an update that
    /// matched.
    /// </summary>
    static JsonObject Match(DbConnection c, long id)
    {
        using var r = c.Command("SELECT type, room_params, state, created_at, started_at, ended_at FROM game_matches WHERE id = @id", ("@id", id)).ExecuteReader();
        r.Read();
        var state = r.GetString(2);
        return new JsonObject
        {
            ["game_id"] = id,
            ["type"] = r.GetInt64(0),
            ["room_params"] = r.GetString(1),
            ["state"] = state,
            ["opponent"] = state == "matching" ? null : new JsonObject { ["kind"] = "practice" },
            ["created_at"] = r.GetInt64(3),
            ["started_at"] = r.IsDBNull(4) ? null : r.GetInt64(4),
            ["ended_at"] = r.IsDBNull(5) ? null : r.GetInt64(5),
        };
    }
}
