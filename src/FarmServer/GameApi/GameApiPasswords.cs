/*
 * Turns a password into one text of the form name$iterations$salt$hash and checks passwords
 * against such texts. Verify takes the iteration count, salt and hash length from the text, so
 * changed constants apply to new hashes while older ones still verify.
 */
using System.Security.Cryptography;
using System.Text;

namespace FarmServer.GameApi;

/// <summary>Account passwords are kept as salted PBKDF2-SHA256 hashes, never as given.</summary>
static class GameApiPasswords
{
    const int Iterations = 100_000;
    const int SaltBytes = 16;
    const int HashBytes = 32;

    public static string Hash(string password)
    {
        // A new salt each time makes two hashes of one password differ, so they can be compared
        // only through Verify.
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return "pbkdf2-sha256$" + Iterations + "$" + Convert.ToBase64String(salt) + "$" + Convert.ToBase64String(hash);
    }

    public static bool Verify(string? password, string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return false;
        var parts = stored.Split('$');
        // Base64 contains no '$', so a text made by Hash splits into exactly four parts.
        if (parts.Length != 4 || parts[0] != "pbkdf2-sha256" || !int.TryParse(parts[1], out var iterations)) return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password ?? ""), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
