using System.Security.Cryptography;
using System.Text;

namespace FarmServer.Wire;

/// <summary>The admin reports' MD5 form signature and the client's percent-encoding.</summary>
public static class AdminSignature
{
    const string Escaped = "&;:<>=?'/\\!#%+$,{}|^[]@`\"";

    /// <summary>
    /// Keys by ordinal order, "key=UrlEncode(value)&amp;" ("key&amp;" for an empty value), then
    /// "app_key=" + appKey + secretKey; lower-cased; MD5; upper-case hex. "signature" and
    /// "app_key" are added by the client after hashing, so they are left out here.
    /// </summary>
    public static string Compute(IEnumerable<KeyValuePair<string, string>> form, string appKey, string secretKey)
    {
        var keys = new List<KeyValuePair<string, string>>();
        foreach (var pair in form)
        {
            if (pair.Key == "signature" || pair.Key == "app_key")
                continue;
            keys.Add(pair);
        }
        keys.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        var text = new StringBuilder();
        foreach (var pair in keys)
        {
            text.Append(pair.Key);
            string v = UrlEncode(pair.Value ?? "");
            if (v.Length > 0)
                text.Append('=').Append(v);
            text.Append('&');
        }
        text.Append("app_key=").Append(appKey).Append(secretKey);
        byte[] digest = MD5.HashData(Encoding.UTF8.GetBytes(text.ToString().ToLowerInvariant()));
        return Convert.ToHexString(digest);
    }

    public static string UrlEncode(string value)
    {
        if (value == null)
            return null;
        var text = new StringBuilder(value.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(value))
        {
            if (b == (byte)' ')
                text.Append("%20");
            else if (b < 32 || b > 126 || Escaped.IndexOf((char)b) >= 0)
                text.Append('%').Append(b.ToString("x2"));
            else
                text.Append((char)b);
        }
        return text.ToString();
    }
}
