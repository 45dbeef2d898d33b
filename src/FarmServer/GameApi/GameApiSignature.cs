using System.Security.Cryptography;
using System.Text;

namespace FarmServer.GameApi;

/// <summary>
/// SHA-1 of [token] + the "key=value" pairs of every field but "signature", sorted by key (ordinal) and joined
/// by "&amp;", + the auth key; 40 lowercase hex digits. GET values are compared as decoded from the query.
/// </summary>
static class GameApiSignature
{
    public static string Compute(IReadOnlyDictionary<string, string> fields, string authKey, string? token)
    {
        var keys = new List<string>();
        foreach (var k in fields.Keys)
            if (k != "signature") keys.Add(k);
        keys.Sort(string.CompareOrdinal);
        var sb = new StringBuilder();
        if (token != null) sb.Append(token);
        for (int i = 0; i < keys.Count; i++)
        {
            if (i > 0) sb.Append('&');
            sb.Append(keys[i]).Append('=').Append(fields[keys[i]]);
        }
        sb.Append(authKey);
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    public static bool Matches(IReadOnlyDictionary<string, string> fields, string authKey, string? token)
    {
        if (!fields.TryGetValue("signature", out var given) || given == null || given.Length != 40) return false;
        var expected = Compute(fields, authKey, token);
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(given.ToLowerInvariant()));
    }
}
