using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using FarmServer.Storage;
using System.Data.Common;

namespace FarmServer.GameApi;

/// <summary>
/// Password guessing, limited per client address and per e-mail in the store (so every instance counts the same
/// tries): each check is counted as a failure before the slow hash runs (so tries sent at once are counted too),
/// a few are free, and after those each further one must wait twice as long as the one before, up to a cap; a
/// success clears the e-mail's count. The e-mail is counted whether or not an account has it, so the limit tells
/// nothing about which ones exist. A try refused for waiting costs no hash.
/// </summary>
/// <param name="forUpdate">the store's row lock: tries at once on several servers are counted one after the other</param>
sealed class GameApiGuessLimits(GameApiOptions options, string forUpdate)
{
    // a count whose last failure is this old starts again
    const long ForgetSeconds = 86_400;

    /// <summary>
    /// The keys a check counts against: the address, then the e-mail (hashed, it is not stored as given). An address
    /// that has to wait adds no row for the e-mail, so one guessing new e-mails cannot fill the table.
    /// </summary>
    public static string[] Keys(string email, string address) =>
        ["a:" + address, "e:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(email)))];

    /// <summary>Counts a try against every key; the seconds to wait instead when one of them is still waiting (nothing is counted then).</summary>
    public long Reserve(DbConnection c, string[] keys, long now)
    {
        var counts = new long[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            // the row first, so that the lock below holds tries at once one after the other even for a new key
            c.Run("INSERT INTO game_login_limits (key, failures, blocked_until, last_failure) VALUES (@k, 0, 0, 0) ON CONFLICT(key) DO NOTHING", ("@k", keys[i]));
            using var r = c.Command("SELECT failures, blocked_until, last_failure FROM game_login_limits WHERE key = @k" + forUpdate, ("@k", keys[i])).ExecuteReader();
            r.Read();
            if (r.GetInt64(1) > now)
                return r.GetInt64(1) - now;
            counts[i] = r.GetInt64(2) < now - ForgetSeconds ? 0 : r.GetInt64(0);
        }
        for (int i = 0; i < keys.Length; i++)
        {
            long failures = counts[i] + 1;
            long free = i == 0 ? options.AddressFreeTries : options.PasswordFreeTries;
            c.Run("UPDATE game_login_limits SET failures = @f, blocked_until = @b, last_failure = @t WHERE key = @k",
                ("@k", keys[i]), ("@f", failures), ("@b", failures >= free ? now + Delay(failures - free + 1) : 0), ("@t", now));
        }
        // now and then the counts nobody added to for a day go
        if (Random.Shared.Next(1000) == 0)
            c.Run("DELETE FROM game_login_limits WHERE last_failure < @old AND blocked_until < @t", ("@old", now - ForgetSeconds), ("@t", now));
        return 0;
    }

    /// <summary>
    /// The try was right: the e-mail starts again. The address keeps its count (it fades after a quiet day), or a
    /// right password of one's own between guesses at others' would clear it.
    /// </summary>
    public static void Succeeded(DbConnection c, string[] keys) => c.Run("DELETE FROM game_login_limits WHERE key = @k", ("@k", keys[1]));

    /// <summary>Seconds the n-th try beyond the free ones waits for: 1, 2, 4... up to the cap.</summary>
    long Delay(long beyond) => beyond >= 31 ? options.MaxGuessDelaySeconds : Math.Min(1L << (int)(beyond - 1), options.MaxGuessDelaySeconds);

    /// <summary>A stored hash no password matches, checked against an e-mail no account has, so that both cost the same.</summary>
    public static readonly string Unmatched = GameApiPasswords.Hash(Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)));

    public static string Describe(long seconds) => "too many tries; wait " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
}
