using System.Data.Common;
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using FarmServer.Storage;

namespace FarmServer.Console;

/// <summary>
/// An operator's sign-in is a row of the store (the token's SHA-256, never the token), so any instance behind a
/// balancer knows it and signing out ends it everywhere at once. The cookie carries the token (HttpOnly,
/// SameSite=Strict, Secure over HTTPS). Every form carries a token derived from the cookie's (HMAC of it), which a
/// page of another site can neither read nor make; before the sign-in a random cookie of its own stands in.
/// Deriving it keeps the instances free of a shared key ring.
/// </summary>
public static class ConsoleSessions
{
    public const string Cookie = "farm_console";
    public const string SignInCookie = "farm_console_signin";
    public const string FormField = "_form";
    const string Path = "/console/";

    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public static bool IsTokenShaped([NotNullWhen(true)] string? token) => token != null && token.Length == 64 && token.All(Uri.IsHexDigit);

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(token)));

    /// <summary>The form token of a cookie token: not its hash (which the store keeps), a keyed digest of its own.</summary>
    public static string FormToken(string token) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.ASCII.GetBytes(token), "farm console form"u8));

    /// <summary>Whether the form's token is the one derived from the cookie's, compared in constant time.</summary>
    public static bool FormMatches(string? cookieToken, string? formToken) =>
        IsTokenShaped(cookieToken) && formToken != null
        && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(FormToken(cookieToken)), Encoding.ASCII.GetBytes(formToken));

    public static ConsoleOperator? Find(DbConnection db, string? token, long now)
    {
        if (!IsTokenShaped(token))
            return null;
        using var reader = db.Command(
            "SELECT o.id, o.name FROM console_sessions s JOIN console_operators o ON o.id = s.operator_id WHERE s.hash = @h AND s.expires_at > @t;",
            ("@h", Hash(token)), ("@t", now)).ExecuteReader();
        return reader.Read() ? new ConsoleOperator(reader.GetInt64(0), reader.GetString(1)) : null;
    }

    public static void Create(DbConnection db, long operatorId, string token, long now, long expires)
    {
        db.Run("DELETE FROM console_sessions WHERE expires_at <= @t;", ("@t", now));
        db.Run("INSERT INTO console_sessions(hash, operator_id, created_at, expires_at) VALUES (@h, @o, @t, @e);",
            ("@h", Hash(token)), ("@o", operatorId), ("@t", now), ("@e", expires));
    }

    public static void End(DbConnection db, string? token)
    {
        if (IsTokenShaped(token))
            db.Run("DELETE FROM console_sessions WHERE hash = @h;", ("@h", Hash(token)));
    }

    public static void SetCookie(HttpContext http, string name, string value)
    {
        http.Response.Cookies.Append(name, value, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = http.Request.IsHttps,
            Path = Path,
            IsEssential = true,
        });
    }

    public static void DropCookie(HttpContext http, string name) =>
        http.Response.Cookies.Delete(name, new CookieOptions { Path = Path, HttpOnly = true, SameSite = SameSiteMode.Strict, Secure = http.Request.IsHttps });
}
