using System.Security.Cryptography;
using System.Text;

namespace FarmServer.Wire;

/// <summary>The farm client's SHA-1 request signature.</summary>
public static class FarmSignature
{
    /// <summary>
    /// Sorted key=value pairs (signature excluded) joined by "&amp;", the signing key appended,
    /// the token put in front when the request is authorised.
    /// </summary>
    public static string Compute(IEnumerable<KeyValuePair<string, string>> fields, string authKey, string? tokenPrefix)
    {
        return Sha1Hex((tokenPrefix ?? "") + SortedPairs(fields) + authKey);
    }

    public static string SortedPairs(IEnumerable<KeyValuePair<string, string>> fields)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        foreach (var pair in fields)
        {
            if (pair.Key == "signature")
                continue;
            pairs.Add(pair);
        }
        // stable insertion sort by key, as the client builds it
        pairs.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        var text = new StringBuilder();
        for (int i = 0; i < pairs.Count; i++)
        {
            if (i > 0)
                text.Append('&');
            text.Append(pairs[i].Key).Append('=').Append(pairs[i].Value);
        }
        return text.ToString();
    }

    public static string Sha1Hex(string text)
    {
        byte[] digest = SHA1.HashData(Encoding.UTF8.GetBytes(text));
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>Constant-time comparison of two hex digests.</summary>
    public static bool SameDigest(string expected, string? given)
    {
        if (given == null || expected.Length != given.Length)
            return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(given));
    }
}
