using System.Text;
using FarmServer.Storage;

namespace FarmServer.InvitePage;

/// <summary>
/// The page an invitation link leads to, "/invite/CODE": who invited, the code and how to get the game. It is
/// for people, not for the game, so it answers HTML: 200 for a player's code, 404 for any other.
/// </summary>
public static class InvitePageEndpoints
{
    public const string Prefix = "/invite/";

    public static void Map(WebApplication app, IFarmStore db, FarmServerOptions options)
    {
        app.MapGet(Prefix + "{code}", async (HttpContext http, string code) =>
        {
            string? inviter = null;
            string? normal = InviteCodes.Normalise(code);
            if (normal != null)
                inviter = await db.InTransactionAsync(c => c.Scalar("SELECT nickname FROM accounts WHERE invite_code = @c;", ("@c", normal)) as string);
            var page = inviter != null && normal != null
                ? InvitePageHtml.Invitation(inviter, normal, options.Rules.DownloadUrl, options.Rules.ContactMail)
                : InvitePageHtml.Unknown(options.Rules.DownloadUrl, options.Rules.ContactMail);
            byte[] body = Encoding.UTF8.GetBytes(page);
            http.Response.StatusCode = inviter != null ? StatusCodes.Status200OK : StatusCodes.Status404NotFound;
            http.Response.ContentType = "text/html; charset=utf-8";
            http.Response.Headers.CacheControl = "no-cache";
            http.Response.Headers["X-Content-Type-Options"] = "nosniff";
            // the page runs no script and loads nothing from elsewhere
            http.Response.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'";
            http.Response.ContentLength = body.Length;
            await http.Response.Body.WriteAsync(body);
        });
    }
}
