/*
 * Builds the console pages that look up accounts and show one of them, for two separate account
 * tables: farm players and general API accounts. Search fills a result table from each; its rows
 * link to an address holding the account's kind and id, which Player uses to pick FarmPlayer or
 * GamePlayer. Both read the account row first and answer with the 404 page when there is none,
 * then gather their lists and put them into one body. They share BlockBox and Withdrawal. The code
 * here only reads: blocking and unblocking are forms posted to other addresses. Rows are read by
 * column position, so a query and its reader code must change together.
 */
using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using FarmServer.Storage;

namespace FarmServer.Console;

/// <summary>
/// Players found by id, nickname or device, and one player's page: balance, ledger (paged), plots, withdrawals,
/// invitations, the login tokens in use (when each was issued, never the token or its hash), and the block.
/// </summary>
public static class PlayersPage
{
    /// <summary>
    /// Limit for each of the two tables, so one search shows up to 50 farm players and 50 general
    /// API accounts, lowest ids first.
    /// </summary>
    const int Found = 50;
    /// <summary>
    /// Rows shown on a ledger page; the query asks for one more to learn whether an older page
    /// exists.
    /// </summary>
    const int LedgerPage = 50;

    public static ConsolePage Search(DbConnection db, ConsoleRequest r)
    {
        // The text is trimmed and cut to 100 characters, the same limit as the form's maxlength,
        // because an address written by hand does not pass through the form.
        string q = r.Query("q").Trim();
        if (q.Length > 100)
            q = q[..100];
        var farm = new List<Markup>();
        var game = new List<Markup>();
        if (q.Length > 0)
        {
            // The whole search text is also tried as an id, with -1 as the fallback, an id meant
            // to match no account.
            long id = r.Number(q, -1);
            // Makes the text match literally, anywhere in a name or device. The backslash must be
            // replaced first, or the ones added before % and _ would be doubled: 50%_a becomes
            // %50\%\_a%. The queries name the same escape character.
            string like = "%" + q.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";
            // The left join keeps accounts without a block, and the sixth column tells whether one
            // was found. The kind belongs in the join condition, since a farm player and a general
            // API account may have the same id. A null device becomes an empty text, as Row reads
            // it with GetString.
            using (var reader = db.Command(
                "SELECT a.id, a.nickname, COALESCE(a.udid, ''), a.created_at, a.chips, b.account_id IS NOT NULL FROM accounts a " +
                "LEFT JOIN account_blocks b ON b.kind = 'farm' AND b.account_id = a.id " +
                "WHERE a.id = @id OR a.nickname LIKE @q ESCAPE '\\' OR a.udid LIKE @q ESCAPE '\\' ORDER BY a.id LIMIT @n;",
                ("@id", id), ("@q", like), ("@n", Found)).ExecuteReader())
                while (reader.Read())
                    farm.Add(Row(AccountBlocks.Farm, reader));
            // The same search over the other table, with the same column order so that Row serves
            // both. The first reader is closed by then, so the connection has one open reader at a
            // time.
            using (var reader = db.Command(
                "SELECT a.id, a.name, COALESCE(a.udid, ''), a.created_at, a.chips, b.account_id IS NOT NULL FROM game_accounts a " +
                "LEFT JOIN account_blocks b ON b.kind = 'game' AND b.account_id = a.id " +
                "WHERE a.id = @id OR a.name LIKE @q ESCAPE '\\' OR a.udid LIKE @q ESCAPE '\\' ORDER BY a.id LIMIT @n;",
                ("@id", id), ("@q", like), ("@n", Found)).ExecuteReader())
                while (reader.Read())
                    game.Add(Row(AccountBlocks.Game, reader));
        }
        string[] head = { "Id", "Name", "Device", "Since", "Chips", "" };
        // Without a search text only the form is shown, rather than two tables saying that nothing
        // matches.
        var results = q.Length == 0 ? Markup.Empty : Html.Of($"""
            <h2>Farm players</h2>{Html.Table(head, farm, "No farm player matches.")}
            <h2>General API accounts</h2>{Html.Table(head, game, "No general API account matches.")}
            """);
        var body = Html.Of($"""
            <form method="get" action="/console/players" class="search"><input name="q" value="{q}" placeholder="id, nickname or device" aria-label="search" maxlength="100" autofocus>
            <button type="submit">Search</button></form>{results}
            """);
        return new ConsolePage("Players", "players", body);
    }

    /// <summary>
    /// Expects id, name, device, creation time, chips and the blocked flag at positions 0 to 5. The
    /// kind goes into the link and decides which table the player's page reads.
    /// </summary>
    static Markup Row(string kind, DbDataReader reader)
    {
        bool blocked = reader.GetBoolean(5);
        return Html.Of($"""
            <tr><td><a href="/console/players/{kind}/{reader.GetInt64(0)}">#{reader.GetInt64(0)}</a></td><td>{reader.GetString(1)}</td><td class="device">{reader.GetString(2)}</td>
            <td>{Html.Time(reader.GetInt64(3))}</td><td class="num">{Html.Number(reader.GetInt64(4))}</td><td>{Html.When(blocked, Html.Of($"<span class=\"flag\">blocked</span>"))}</td></tr>
            """);
    }

    public static ConsolePage Player(DbConnection db, FarmServerOptions options, ConsoleRequest r, string kind, long id) =>
        kind == AccountBlocks.Farm ? FarmPlayer(db, options, r, id)
        : kind == AccountBlocks.Game ? GamePlayer(db, options, r, id)
        : NotFound();

    static ConsolePage NotFound() => new ConsolePage("No such player", "players", Html.Of($"<p>There is no such account. <a href=\"/console/players\">Search again</a>.</p>"), 404);

    /// <summary>
    /// The page number from the query concerns the ledger alone; the other lists are the same on
    /// every ledger page.
    /// </summary>
    static ConsolePage FarmPlayer(DbConnection db, FarmServerOptions options, ConsoleRequest r, long id)
    {
        string nickname, udid, inviteCode, stateText;
        long created, invitedBy, chips;
        bool wechat;
        // A missing inviter is read as 0, which the page later shows as nobody. Whether a WeChat
        // code is stored is what separates a WeChat account from a guest.
        using (var reader = db.Command("SELECT nickname, COALESCE(udid, ''), invite_code, COALESCE(invited_by, 0), created_at, chips, wechat_code IS NOT NULL, state FROM accounts WHERE id = @id;", ("@id", id)).ExecuteReader())
        {
            if (!reader.Read())
                return NotFound();
            (nickname, udid, inviteCode, invitedBy, created, chips, wechat, stateText) =
                (reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.GetInt64(4), reader.GetInt64(5), reader.GetBoolean(6), reader.GetString(7));
        }
        // The stored state is JSON. The text null deserializes to a null object without an error,
        // so it is turned into an exception naming the account instead of failing later on the
        // plots.
        var state = JsonSerializer.Deserialize(stateText, AccountStateJson.Default.AccountState) ?? throw new InvalidDataException($"account {id} has a null state");
        // Adds up every ledger row of the account, not just the page shown, so that the page can
        // put the sum beside the stored balance for comparison. SUM over no rows is NULL, hence
        // the COALESCE; Convert accepts whichever numeric type the provider returns.
        long ledgerSum = Convert.ToInt64(db.Scalar("SELECT COALESCE(SUM(delta), 0) FROM chips_ledger WHERE account_id = @a;", ("@a", id)));
        long videos = Convert.ToInt64(db.Scalar("SELECT COUNT(*) FROM ad_impressions WHERE used_by = @a;", ("@a", id)));

        // Zero and negative page numbers become 1, which keeps the offset below from going
        // negative.
        long page = Math.Max(1, r.Number(r.Query("page"), 1));
        var ledger = new List<Markup>();
        // Newest first. Page 3 skips 100 rows and reads up to 51.
        using (var reader = db.Command("SELECT id, at, reason, delta FROM chips_ledger WHERE account_id = @a ORDER BY id DESC LIMIT @n OFFSET @o;",
            ("@a", id), ("@n", LedgerPage + 1), ("@o", (page - 1) * LedgerPage)).ExecuteReader())
            while (reader.Read())
                ledger.Add(Html.Of($"<tr><td>{reader.GetInt64(0)}</td><td>{Html.Time(reader.GetInt64(1))}</td><td>{reader.GetString(2)}</td><td class=\"num\">{reader.GetInt64(3)}</td></tr>"));
        // A 51st row proves that an older page exists and is then dropped, index 50 being the
        // last. With exactly 50 rows left there is no older link, and no separate count is needed.
        bool more = ledger.Count > LedgerPage;
        if (more)
            ledger.RemoveAt(LedgerPage);
        var pager = Html.Of($"""
            <p class="pager">Page {page}{Html.When(page > 1, Html.Of($" · <a href=\"/console/players/farm/{id}?page={page - 1}\">newer</a>"))}{Html.When(more, Html.Of($" · <a href=\"/console/players/farm/{id}?page={page + 1}\">older</a>"))}</p>
            """);

        // Plots are numbered from 1 by their place in the list. A timestamp of 0 is shown as
        // locked rather than as a date.
        var plots = state.Plots.Select((p, i) => Html.Of($"""
            <tr><td>{i + 1}</td><td>{(p.Timestamp == 0 ? "locked" : Html.Time(p.Timestamp))}</td><td class="num">{p.Water}</td><td>{(p.Manure > 0 ? "yes" : "no")}</td><td class="num">{p.GrowChips}</td><td>{(p.Stolen ? "robbed" : "")}</td></tr>
            """));

        // The setting is in minutes, while the ages it is compared with are in seconds.
        long payout = options.Rules.CashPayoutMinutes * 60L;
        var withdrawals = new List<Markup>();
        // Puts tier and invite withdrawals in one list; both halves must give the seven columns
        // Withdrawal reads, in its order. Invite rows have 0 for chips. ORDER BY 4 is the creation
        // time, and the limit of 100 holds for the two together, not for each.
        using (var reader = db.Command("SELECT id, CAST(cash AS TEXT), chips, created_at, review, COALESCE(reason, ''), 'farm tier ' || CAST(tier AS TEXT) FROM cash_history WHERE account_id = @a " +
            "UNION ALL SELECT id, CAST(money AS TEXT), 0, created_at, review, COALESCE(reason, ''), 'invite cash' FROM invite_redeems WHERE account_id = @a ORDER BY 4 DESC LIMIT 100;", ("@a", id)).ExecuteReader())
            while (reader.Read())
                withdrawals.Add(Withdrawal(reader, r.Now, payout, 1));

        var friends = new List<Markup>();
        // Accounts whose inviter is this one, the earliest 200 by id.
        using (var reader = db.Command("SELECT id, nickname, COALESCE(udid, ''), created_at FROM accounts WHERE invited_by = @a ORDER BY id LIMIT 200;", ("@a", id)).ExecuteReader())
            while (reader.Read())
                friends.Add(Html.Of($"<tr><td><a href=\"/console/players/farm/{reader.GetInt64(0)}\">#{reader.GetInt64(0)}</a></td><td>{reader.GetString(1)}</td><td class=\"device\">{reader.GetString(2)}</td><td>{Html.Time(reader.GetInt64(3))}</td></tr>"));

        var tokens = new List<Markup>();
        // Rows with a replacement time are left out, so an empty list means that no token is in
        // use.
        using (var reader = db.Command("SELECT created_at, COALESCE(address, '') FROM tokens WHERE account_id = @a AND replaced_at IS NULL ORDER BY created_at DESC;", ("@a", id)).ExecuteReader())
            while (reader.Read())
                tokens.Add(Html.Of($"<tr><td>{Html.Time(reader.GetInt64(0))}</td><td>{reader.GetString(1)}</td></tr>"));

        var hits = new List<Markup>();
        using (var reader = db.Command("SELECT rule, COUNT(*), MAX(at) FROM cheat_hits WHERE account_id = @a GROUP BY rule ORDER BY rule;", ("@a", id)).ExecuteReader())
            while (reader.Read())
                hits.Add(Html.Of($"<tr><td>{reader.GetString(0)}</td><td class=\"num\">{Convert.ToInt64(reader.GetValue(1))}</td><td>{Html.Time(reader.GetInt64(2))}</td></tr>"));

        // Account ids start above 0 here: the 0 read for a missing inviter gives plain text
        // instead of a link.
        var inviter = invitedBy > 0 ? Html.Of($"<a href=\"/console/players/farm/{invitedBy}\">#{invitedBy}</a>") : new Markup("nobody");
        var body = Html.Of($"""
            {BlockBox(db, r, AccountBlocks.Farm, id)}
            <dl class="facts">
            <dt>Account</dt><dd>#{id} · {(wechat ? "WeChat" : "guest")} · since {Html.Time(created)} ({Html.Age(r.Now - created)})</dd>
            <dt>Device</dt><dd class="device">{(udid.Length == 0 ? "—" : udid)}</dd>
            <dt>Balance</dt><dd><b data-figure="balance">{chips}</b> chips (ledger: <span data-figure="ledger">{ledgerSum}</span>) · {Html.Yuan(state.MoneyPaid)} ¥ withdrawn</dd>
            <dt>Videos watched</dt><dd>{Html.Number(videos)} ({state.DailyAdCount} today)</dd>
            <dt>Invited by</dt><dd>{inviter} · own code {inviteCode}</dd>
            </dl>
            <h2>Withdrawals</h2>{Html.Table(new[] { "Id", "What", "Amount", "Chips", "Asked", "State", "Reason" }, withdrawals, "No withdrawal.")}
            <h2>Plots</h2>{Html.Table(new[] { "Plot", "Planted", "Water", "Manure", "Yield", "" }, plots)}
            <h2>Ledger</h2>{Html.Table(new[] { "Id", "At", "Reason", "Chips" }, ledger, "No chips moved.")}{pager}
            <h2>Invited friends</h2>{Html.Table(new[] { "Id", "Name", "Device", "Joined" }, friends, "Nobody joined with this player's code.")}
            <h2>Login tokens in use</h2>{Html.Table(new[] { "Issued", "From address" }, tokens, "None: the player is logged out.")}
            <h2>Cheat rule hits</h2>{Html.Table(new[] { "Rule", "Hits", "Last" }, hits, "None.")}
            """);
        return new ConsolePage(nickname, "players", body);
    }

    /// <param name="paidStatus">the farm's history shows a paid withdrawal as 1, an invitation's as 3; only the words are shown here</param>
    static Markup Withdrawal(DbDataReader reader, long now, long payout, int paidStatus)
    {
        // Positions expected from each query: 0 id, 1 amount in yuan as text, 2 chips, 3 time
        // asked, 4 review, 5 reason, 6 what it was.
        int review = (int)reader.GetInt64(4);
        long createdAt = reader.GetInt64(3);
        // Only an unreviewed withdrawal is paid by time: with a delay of 3600 seconds it is
        // pending at 3599 and paid at 3600. A held one stays held however old it is, and an
        // approved one counts as paid at once. What falls through to the end is unreviewed and
        // still in its delay.
        string state = review == WithdrawalReview.Refused ? "refused"
            : WithdrawalReview.IsPaid(review, createdAt, now, payout) ? (review == WithdrawalReview.Approved ? "approved, paid" : "paid")
            : review == WithdrawalReview.Held ? "held for review" : "pending";
        // The amount comes as text with a decimal point, so it is parsed without regard to the
        // server's culture.
        double yuan = double.Parse(reader.GetString(1), NumberStyles.Float, CultureInfo.InvariantCulture);
        return Html.Of($"""
            <tr><td>{reader.GetInt64(0)}</td><td>{reader.GetString(6)}</td><td class="num">{Html.Yuan(yuan)} ¥</td><td class="num">{Convert.ToInt64(reader.GetValue(2))}</td>
            <td>{Html.Time(createdAt)}</td><td data-state="{state}">{state}</td><td>{reader.GetString(5)}</td></tr>
            """);
    }

    static Markup BlockBox(DbConnection db, ConsoleRequest r, string kind, long id)
    {
        // A row here means the account is blocked, and decides which of the two forms is shown.
        // The reader stays open until the method returns, so no other command should be run on
        // this connection while the markup is built.
        using var reader = db.Command("SELECT blocked_at, blocked_by, reason FROM account_blocks WHERE kind = @k AND account_id = @a;", ("@k", kind), ("@a", id)).ExecuteReader();
        if (reader.Read())
            return Html.Of($"""
                <div class="block blocked"><p><b>Blocked</b> by {reader.GetString(1)} at {Html.Time(reader.GetInt64(0))}: {reader.GetString(2)}</p>
                <form method="post" action="/console/players/unblock">{r.FormTokenField}<input type="hidden" name="kind" value="{kind}"><input type="hidden" name="id" value="{id}">
                <button type="submit">Unblock</button></form></div>
                """);
        return Html.Of($"""
            <div class="block"><form method="post" action="/console/players/block">{r.FormTokenField}<input type="hidden" name="kind" value="{kind}"><input type="hidden" name="id" value="{id}">
            <input name="reason" placeholder="reason" required maxlength="200" aria-label="reason"><button type="submit" class="danger">Block account</button></form>
            <p class="hint">A blocked account's login tokens stop working at once (the game logs out) and it cannot log in until unblocked.</p></div>
            """);
    }

    static ConsolePage GamePlayer(DbConnection db, FarmServerOptions options, ConsoleRequest r, long id)
    {
        string name, udid, email;
        long created, chips, money;
        // Money is kept in whole cents here, unlike the farm's yuan amounts, and is divided by 100
        // where it is shown.
        using (var reader = db.Command("SELECT name, COALESCE(udid, ''), COALESCE(email, ''), created_at, chips, money_cents FROM game_accounts WHERE id = @id;", ("@id", id)).ExecuteReader())
        {
            if (!reader.Read())
                return NotFound();
            (name, udid, email, created, chips, money) = (reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.GetInt64(4), reader.GetInt64(5));
        }
        // General API cash-outs have their own payout delay, separate from the farm's.
        long payout = options.GameApi.CashPayoutMinutes * 60L;
        var cash = new List<Markup>();
        // Dividing by 100.0 keeps the cents: 1250 gives 12.5, where whole-number division would
        // give 12. The column order is again the one Withdrawal reads.
        using (var reader = db.Command("SELECT id, CAST(money_cents / 100.0 AS TEXT), chips, created_at, review, COALESCE(reason, ''), 'cash-out ' || cash_id FROM game_cash WHERE account_id = @a ORDER BY id DESC LIMIT 100;", ("@a", id)).ExecuteReader())
            while (reader.Read())
                cash.Add(Withdrawal(reader, r.Now, payout, 1));
        // Counts all token rows of the account; this table is read without the replacement filter
        // used for farm tokens.
        long tokens = Convert.ToInt64(db.Scalar("SELECT COUNT(*) FROM game_tokens WHERE account_id = @a;", ("@a", id)));
        var body = Html.Of($"""
            {BlockBox(db, r, AccountBlocks.Game, id)}
            <dl class="facts">
            <dt>Account</dt><dd>#{id} (general API) · since {Html.Time(created)} ({Html.Age(r.Now - created)})</dd>
            <dt>Device</dt><dd class="device">{(udid.Length == 0 ? "—" : udid)}</dd>
            <dt>E-mail</dt><dd>{(email.Length == 0 ? "—" : email)}</dd>
            <dt>Balance</dt><dd><b data-figure="balance">{chips}</b> chips · {Html.Yuan(money / 100.0)} ¥ legacy money</dd>
            <dt>Login tokens in use</dt><dd>{tokens}</dd>
            </dl>
            <h2>Cash-outs</h2>{Html.Table(new[] { "Id", "What", "Amount", "Chips", "Asked", "State", "Reason" }, cash, "No cash-out.")}
            """);
        return new ConsolePage(name, "players", body);
    }
}
