/*
 * Routes the console's requests and decides who may reach each page or action. Map builds one
 * instance at startup and registers the routes: pages and actions pass through Gate, which checks
 * the session and, for an action, the form token, then hands a ConsoleRequest to the handler.
 * Sign-in has no session to check, so it runs under Guarded alone with a token cookie of its own.
 * Pages read through ConsoleReader's connections, while session changes, sign-in records and
 * operator actions are written through the store's transactions.
 */
using System.Text;
using FarmServer.Farm;
using FarmServer.Storage;

namespace FarmServer.Console;

/// <summary>
/// The operator's console under /console/: server-rendered pages and plain forms. Every page but the sign-in
/// needs a session; every form is refused without its anti-forgery token; every action is audited in its own
/// transaction. A failure answers a plain error page, logged as one line.
/// </summary>
public sealed class ConsoleEndpoints
{
    readonly IFarmStore db;
    readonly ConsoleReader reader;
    readonly FarmServerOptions options;
    readonly TimeProvider clock;
    readonly ILogger logger;
    readonly ConsoleActions actions;

    ConsoleEndpoints(IFarmStore db, ConsoleReader reader, FarmServerOptions options, TimeProvider clock, ILogger logger, AccountCache farmAccounts)
    {
        this.db = db;
        this.reader = reader;
        this.options = options;
        this.clock = clock;
        this.logger = logger;
        actions = new ConsoleActions(db, farmAccounts, options);
    }

    public static void Map(WebApplication app, IFarmStore db, AccountCache farmAccounts, FarmServerOptions options, string databasePath, TimeProvider clock)
    {
        var reader = new ConsoleReader(options, databasePath);
        // Released at ApplicationStopped, not when stopping begins, so requests still finishing
        // during a graceful shutdown can read.
        app.Lifetime.ApplicationStopped.Register(reader.Dispose);
        var c = new ConsoleEndpoints(db, reader, options, clock, app.Logger, farmAccounts);
        app.MapGet("/console", (RequestDelegate)(http => Redirect(http, "/console/economy")));
        app.MapGet("/console/", (RequestDelegate)(http => Redirect(http, "/console/economy")));
        app.MapGet("/console/console.css", (RequestDelegate)c.Style);
        app.MapGet("/console/sign-in", (RequestDelegate)(http => c.Guarded(http, () => c.SignInPageAsync(http, null))));
        app.MapPost("/console/sign-in", (RequestDelegate)(http => c.Guarded(http, () => c.SignInAsync(http))));
        // Goes through Post, unlike sign-in, so signing out needs a live session and its form
        // token; another site cannot end an operator's session with a bare form.
        c.Post(app, "/console/sign-out", c.SignOutAsync);

        // The whole page is rendered inside ReadAsync, because the connection is closed as soon as
        // the callback returns; a render method must not keep it for later.
        c.Page(app, "/console/economy", r => reader.ReadAsync(d => EconomyPage.Render(d, options, r)));
        c.Page(app, "/console/withdrawals", r => reader.ReadAsync(d => WithdrawalsPage.Render(d, options, r)));
        c.Page(app, "/console/players", r => reader.ReadAsync(d => PlayersPage.Search(d, r)));
        // The long constraint turns away an id that is not a number, and such a GET then ends at
        // the catch-all's "Not found" page. The kind is not constrained here and reaches Player as
        // sent.
        c.Page(app, "/console/players/{kind}/{id:long}", r => reader.ReadAsync(d => PlayersPage.Player(d, options, r,
            (string?)r.Http.Request.RouteValues["kind"] ?? "", Convert.ToInt64(r.Http.Request.RouteValues["id"]))));
        c.Page(app, "/console/cheats", r => reader.ReadAsync(d => CheatsPage.Render(d, r)));
        c.Page(app, "/console/audit", r => reader.ReadAsync(d => AuditPage.Render(d, r)));
        c.Post(app, "/console/withdrawals/decide", c.actions.DecideAsync);
        c.Post(app, "/console/players/block", r => c.actions.BlockAsync(r, block: true));
        c.Post(app, "/console/players/unblock", r => c.actions.BlockAsync(r, block: false));
        // anything else under /console/ is this console's, not the farm's: a page, behind the same door
        app.MapMethods("/console/{**rest}", new[] { "GET", "POST", "PUT", "DELETE", "PATCH" }, (RequestDelegate)(http => c.Gate(http, post: false, NotFound)));
    }

    /// <summary>
    /// In seconds. Gate and SignInAsync each read it once per request and pass the value on, so the
    /// session check, the expiry and the audit entry agree on the time.
    /// </summary>
    long Now => clock.GetUtcNow().ToUnixTimeSeconds();

    void Page(WebApplication app, string pattern, Func<ConsoleRequest, Task<ConsolePage>> render) =>
        app.MapGet(pattern, (RequestDelegate)(http => Gate(http, post: false, async r => await Show(r, await render(r)))));

    /// <summary>An action: a form POST that changes something, answered by a redirect to the page to show next.</summary>
    void Post(WebApplication app, string pattern, Func<ConsoleRequest, Task<string>> action) =>
        app.MapPost(pattern, (RequestDelegate)(http => Act(http, action)));

    /// <summary>
    /// The redirect is set only after the action's task has finished, so an action that throws ends
    /// in Guarded's error page and not in a note claiming success.
    /// </summary>
    Task Act(HttpContext http, Func<ConsoleRequest, Task<string>> action) => Gate(http, post: true, async r => SetRedirect(http, await action(r)));

    /// <summary>The session, and for a form its anti-forgery token, come before anything else is read or done.</summary>
    Task Gate(HttpContext http, bool post, Func<ConsoleRequest, Task> handle) => Guarded(http, async () =>
    {
        long now = Now;
        string? token = http.Request.Cookies[ConsoleSessions.Cookie];
        // The shape test comes first, so a missing or malformed cookie costs no database read. The
        // pattern also binds the operator found to who, which the request below relies on being
        // non-null.
        if (!ConsoleSessions.IsTokenShaped(token) || await reader.ReadAsync(d => ConsoleSessions.Find(d, token, now)) is not { } who)
        {
            SetRedirect(http, "/console/sign-in");
            return;
        }
        IFormCollection? form = null;
        if (post)
        {
            // The body is read only once the session holds. A POST of another content type leaves
            // form null and is refused like one with a wrong token.
            form = http.Request.HasFormContentType ? await http.Request.ReadFormAsync() : null;
            if (form == null || !ConsoleSessions.FormMatches(token, form[ConsoleSessions.FormField]))
            {
                await WriteAsync(http, ForgedForm(), null, "");
                return;
            }
        }
        // Handlers take the operator and the time from here and not from the form, so the audit
        // log names the session's owner whatever fields were posted.
        var request = new ConsoleRequest { Http = http, Operator = who, FormToken = ConsoleSessions.FormToken(token), Now = now, Form = form };
        await handle(request);
    });

    static Task Show(ConsoleRequest r, ConsolePage page) => WriteAsync(r.Http, page, r, r.Query("note"));

    /// <summary>
    /// Runs behind Gate, so a visitor without a session is sent to sign in and does not learn
    /// whether the path exists.
    /// </summary>
    static Task NotFound(ConsoleRequest r) => Show(r, new ConsolePage("Not found", "", Html.Of($"<p>There is no such page.</p>"), 404));

    static ConsolePage ForgedForm() => new ConsolePage("Refused", "",
        Html.Of($"<p>This form was refused: its anti-forgery token is missing or does not belong to your session. Nothing was changed. Open the page again and resend it from there.</p>"), 400);

    /// <summary>
    /// Wraps a handler so that no exception leaves it unanswered. The order of the catches matters:
    /// a request the client has dropped is let go silently, an unreadable form answers 400, and the
    /// rest is logged and answers 500. Error pages are written only while the response has not
    /// started, since its status and headers can no longer change after that.
    /// </summary>
    async Task Guarded(HttpContext http, Func<Task> handle)
    {
        // Set before the handler runs, because headers cannot be added once the body has begun;
        // error pages and redirects therefore carry them too.
        Headers(http);
        try
        {
            await handle();
        }
        catch (Exception) when (http.RequestAborted.IsCancellationRequested)
        {
        }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException)
        {
            // a form over the size or field limits: the sender's fault, answered as such
            if (!http.Response.HasStarted)
                await WriteAsync(http, new ConsolePage("Refused", "", Html.Of($"<p>This form could not be read.</p>"), 400), null, "");
        }
        catch (Exception e)
        {
            // Logs the exception's type and message without its stack trace, which keeps the entry
            // short.
            logger.LogError("console {Method} {Path}: {Type}: {Message}", http.Request.Method, http.Request.Path.Value, e.GetType().Name, e.Message);
            if (!http.Response.HasStarted)
                await WriteAsync(http, new ConsolePage("Error", "", Html.Of($"<p>The console could not answer this request. It has been logged.</p>"), 500), null, "");
        }
    }

    static void Headers(HttpContext http)
    {
        var h = http.Response.Headers;
        h.CacheControl = "no-store";
        // With default-src 'none' the browser runs no script, and style-src 'self' admits just
        // stylesheets served from this host. An inline style or script added to a page would be
        // blocked until this policy changes.
        h["Content-Security-Policy"] = "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        h["X-Content-Type-Options"] = "nosniff";
        h["Referrer-Policy"] = "no-referrer";
        h["X-Frame-Options"] = "DENY";
    }

    /// <summary>
    /// A null request stands for a page without operator context, such as a refused form or an
    /// error; the layout then leaves out the navigation and the sign-out form.
    /// </summary>
    static Task WriteAsync(HttpContext http, ConsolePage page, ConsoleRequest? request, string note)
    {
        http.Response.StatusCode = page.Status;
        http.Response.ContentType = "text/html; charset=utf-8";
        return http.Response.WriteAsync(ConsoleLayout.Render(page, request, note).Value, Encoding.UTF8);
    }

    static Task Redirect(HttpContext http, string path)
    {
        SetRedirect(http, path);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Status 303 makes the browser fetch the target with GET after a POST, so reloading the
    /// resulting page does not send the form again. A path without the "/console/" prefix is
    /// replaced by the economy page.
    /// </summary>
    static void SetRedirect(HttpContext http, string path)
    {
        // only paths of this console: nothing sent can make it point elsewhere
        http.Response.StatusCode = StatusCodes.Status303SeeOther;
        http.Response.Headers.Location = path.StartsWith("/console/", StringComparison.Ordinal) ? path : "/console/economy";
    }

    /// <summary>
    /// Mapped without Gate because the sign-in page needs the stylesheet before there is a session.
    /// Browsers may keep it for 3600 seconds, so a changed style can take an hour to show.
    /// </summary>
    Task Style(HttpContext http)
    {
        http.Response.ContentType = "text/css; charset=utf-8";
        http.Response.Headers.CacheControl = "max-age=3600";
        http.Response.Headers["X-Content-Type-Options"] = "nosniff";
        return http.Response.WriteAsync(ConsoleStyle.Css, Encoding.UTF8);
    }

    // ---- signing in and out ----

    async Task SignInPageAsync(HttpContext http, string? problem, int status = 200)
    {
        // the sign-in form's anti-forgery token comes from a cookie of its own until there is a session
        string? pre = http.Request.Cookies[ConsoleSessions.SignInCookie];
        // A well-formed cookie is kept, so sign-in forms open in several tabs share one token and
        // all stay valid. A new one must be set before the body is written, as it travels in a
        // header.
        if (!ConsoleSessions.IsTokenShaped(pre))
        {
            pre = ConsoleSessions.NewToken();
            ConsoleSessions.SetCookie(http, ConsoleSessions.SignInCookie, pre);
        }
        var said = problem == null ? Markup.Empty : Html.Of($"<p class=\"problem\" role=\"alert\">{problem}</p>");
        var body = Html.Of($"""
            <main class="sign-in"><h1>Farm console</h1>{said}
            <form method="post" action="/console/sign-in">
            <input type="hidden" name="{ConsoleSessions.FormField}" value="{ConsoleSessions.FormToken(pre)}">
            <label>Operator <input name="name" autocomplete="username" required maxlength="32" autofocus></label>
            <label>Password <input name="password" type="password" autocomplete="current-password" required maxlength="{ConsoleOperators.MaxPassword}"></label>
            <button type="submit">Sign in</button></form></main>
            """);
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/html; charset=utf-8";
        await http.Response.WriteAsync(ConsoleLayout.Document("Sign in", body).Value, Encoding.UTF8);
    }

    /// <summary>
    /// Checks run from cheap to costly: form token, failure limit, then password hash. Each failure
    /// shows the sign-in page again with its own status: 400, 429 or 401.
    /// </summary>
    async Task SignInAsync(HttpContext http)
    {
        long now = Now;
        var form = http.Request.HasFormContentType ? await http.Request.ReadFormAsync() : null;
        string? pre = http.Request.Cookies[ConsoleSessions.SignInCookie];
        if (form == null || !ConsoleSessions.FormMatches(pre, form[ConsoleSessions.FormField]))
        {
            await SignInPageAsync(http, "This form was refused: its anti-forgery token is missing or wrong. Try again from this page.", 400);
            return;
        }
        string name = ConsoleOperators.Normal(form["name"]);
        // The shortened name is the one looked up, counted and recorded, so an overlong entry is
        // tallied under its first 64 characters.
        if (name.Length > 64)
            name = name[..64];
        string password = form["password"].ToString();
        string address = http.Connection.RemoteIpAddress?.ToString() ?? "";
        // The lock test and the look-up share one read. When the limit is reached the look-up is
        // skipped, and the id 0 and null hash go unused because the method returns just below.
        var (locked, id, hash) = await reader.ReadAsync(d =>
        {
            bool over = ConsoleOperators.Locked(d, name, address, now, options.Console);
            var (found, stored) = over ? (0L, null) : ConsoleOperators.Find(d, name);
            return (over, found, stored);
        });
        // Returns before RecordSignIn, so tries made while locked are not counted and do not
        // prolong the lock.
        if (locked)
        {
            await SignInPageAsync(http, $"Too many failed sign-ins. Try again in {options.Console.FailureWindowMinutes} minutes.", 429);
            return;
        }
        // An overlong password fails without being hashed. Otherwise the slow hash runs on a pool
        // thread, also for an unknown name, whose null hash makes Verify work on the decoy and
        // answer false.
        bool ok = password.Length <= ConsoleOperators.MaxPassword && await Task.Run(() => ConsoleOperators.Verify(password, hash));
        // the new session's token, only for a sign-in that matched
        string? token = ok ? ConsoleSessions.NewToken() : null;
        // Failures are recorded as well, since Locked counts those rows. For a match, the session
        // and its audit entry are committed together with the record, before the cookie goes out,
        // so a browser is not given a token that was not stored.
        await db.InTransactionAsync(d =>
        {
            ConsoleOperators.RecordSignIn(d, name, address, now, ok);
            if (token != null)
            {
                // The last argument is the expiry in seconds: a setting of 60 minutes ends the
                // session 3600 seconds after now.
                ConsoleSessions.Create(d, id, token, now, now + options.Console.SessionMinutes * 60L);
                ConsoleAudit.Write(d, name, now, "sign-in", "operator " + name, "", address);
            }
            return 0;
        });
        if (token == null)
        {
            await SignInPageAsync(http, "That operator name and password do not match.", 401);
            return;
        }
        // The pre-session cookie has served its purpose; from here on form tokens derive from the
        // session token.
        ConsoleSessions.DropCookie(http, ConsoleSessions.SignInCookie);
        ConsoleSessions.SetCookie(http, ConsoleSessions.Cookie, token);
        SetRedirect(http, "/console/economy");
    }

    async Task<string> SignOutAsync(ConsoleRequest r)
    {
        string? token = r.Http.Request.Cookies[ConsoleSessions.Cookie];
        await db.InTransactionAsync(d =>
        {
            // Ending the stored session is what signs the operator out; dropping the cookie
            // afterwards only tidies the browser, and a copy of the token would no longer be
            // found.
            ConsoleSessions.End(d, token);
            ConsoleAudit.Write(d, r.Operator.Name, r.Now, "sign-out", "operator " + r.Operator.Name, "", r.Address);
            return 0;
        });
        ConsoleSessions.DropCookie(r.Http, ConsoleSessions.Cookie);
        return "/console/sign-in";
    }
}
