using System.Data.Common;
using System.Text.RegularExpressions;
using FarmServer.GameApi;
using FarmServer.Storage;

namespace FarmServer.Console;

/// <summary>
/// Operator accounts: a name and a salted PBKDF2 hash of the password (the general API's), checked off the store's
/// threads. Sign-ins are counted in the store, so the limit on failures holds across instances.
/// </summary>
public static class ConsoleOperators
{
    public const int MinPassword = 10;
    public const int MaxPassword = 128;

    static readonly Regex NameShape = new Regex("^[A-Za-z0-9._-]{1,32}$", RegexOptions.CultureInvariant);

    // checked when the name is unknown, so a wrong name takes as long as a wrong password
    static readonly Lazy<string> Decoy = new(() => GameApiPasswords.Hash(NewDecoyPassword()));

    static string NewDecoyPassword() => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

    /// <summary>Null when the name will do, else why not.</summary>
    public static string? NameProblem(string? name) =>
        NameShape.IsMatch(name ?? "") ? null : "an operator name is 1 to 32 letters, digits, '.', '_' or '-'";

    public static string? PasswordProblem(string? password) =>
        password == null || password.Length < MinPassword || password.Length > MaxPassword
            ? $"the password needs {MinPassword} to {MaxPassword} characters" : null;

    public static string Normal(string? name) => (name ?? "").Trim().ToLowerInvariant();

    public static string HashPassword(string password) => GameApiPasswords.Hash(password);

    /// <summary>False when the name is taken.</summary>
    public static bool Add(DbConnection db, string name, string passwordHash, long now)
    {
        if (db.Scalar("SELECT 1 FROM console_operators WHERE name = @n;", ("@n", name)) != null)
            return false;
        db.Run("INSERT INTO console_operators(name, password_hash, created_at) VALUES (@n, @p, @t);", ("@n", name), ("@p", passwordHash), ("@t", now));
        return true;
    }

    /// <summary>The operator of this name with its stored hash; (0, null) when there is none.</summary>
    public static (long Id, string? Hash) Find(DbConnection db, string name)
    {
        using var reader = db.Command("SELECT id, password_hash FROM console_operators WHERE name = @n;", ("@n", name)).ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), reader.GetString(1)) : (0, null);
    }

    /// <summary>Checks the password against the stored hash, or against a decoy when there is none (the same time).</summary>
    public static bool Verify(string password, string? storedHash) =>
        GameApiPasswords.Verify(password, storedHash ?? Decoy.Value) && storedHash != null;

    /// <summary>Whether failed sign-ins within the window already reached the limit for this name or this address.</summary>
    public static bool Locked(DbConnection db, string name, string address, long now, FarmServerOptions.ConsoleSettings settings)
    {
        long since = now - settings.FailureWindowMinutes * 60L;
        long byName = Convert.ToInt64(db.Scalar("SELECT COUNT(*) FROM console_sign_ins WHERE name = @n AND ok = 0 AND at > @s;", ("@n", name), ("@s", since)));
        if (byName >= settings.FailuresPerName)
            return true;
        long byAddress = Convert.ToInt64(db.Scalar("SELECT COUNT(*) FROM console_sign_ins WHERE address = @a AND ok = 0 AND at > @s;", ("@a", address), ("@s", since)));
        return byAddress >= settings.FailuresPerAddress;
    }

    public static void RecordSignIn(DbConnection db, string name, string address, long now, bool ok) =>
        db.Run("INSERT INTO console_sign_ins(name, address, at, ok) VALUES (@n, @a, @t, @o);", ("@n", name), ("@a", address), ("@t", now), ("@o", ok ? 1 : 0));
}
