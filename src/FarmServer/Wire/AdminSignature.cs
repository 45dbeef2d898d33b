using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace FarmServer.Wire;

/// <summary>The admin reports' MD5 form signature and the client's percent-encoding.</summary>
public static class AdminSignature
{
    const string Escaped = "&;:<>=?'/\\!#%+$,{}|^[]@`\"";
    const string HexDigits = "0123456789abcdef";

    // half the requests under load are reports: the signed text is built in one reused buffer
    [ThreadStatic]
    static StringBuilder? reused;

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
        keys.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var text = reused ??= new StringBuilder(512);
        text.Clear();
        foreach (var pair in keys)
        {
            text.Append(pair.Key);
            if (!string.IsNullOrEmpty(pair.Value))
                AppendUrlEncoded(text.Append('='), pair.Value);
            text.Append('&');
        }
        text.Append("app_key=").Append(appKey).Append(secretKey);

        char[] chars = ArrayPool<char>.Shared.Rent(text.Length);
        byte[]? bytes = null;
        try
        {
            var lower = chars.AsSpan(0, text.Length);
            int at = 0;
            foreach (var chunk in text.GetChunks())
                at += chunk.Span.ToLowerInvariant(lower.Slice(at));
            bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(lower.Length));
            int length = Encoding.UTF8.GetBytes(lower, bytes);
            Span<byte> digest = stackalloc byte[MD5.HashSizeInBytes];
            MD5.HashData(bytes.AsSpan(0, length), digest);
            return Convert.ToHexString(digest);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
            if (bytes != null)
                ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    [return: NotNullIfNotNull(nameof(value))]
    public static string? UrlEncode(string? value) => value == null ? null : AppendUrlEncoded(new StringBuilder(value.Length), value).ToString();

    /// <summary>The UTF-8 bytes of the value, the listed ones (and those outside printable ASCII) as %xx, a space as %20.</summary>
    static StringBuilder AppendUrlEncoded(StringBuilder text, string value)
    {
        Span<byte> utf8 = stackalloc byte[4];
        for (int i = 0; i < value.Length; )
        {
            // a lone surrogate goes out as U+FFFD, as the UTF-8 encoder writes it
            Rune.DecodeFromUtf16(value.AsSpan(i), out Rune rune, out int used);
            i += used;
            int count = rune.EncodeToUtf8(utf8);
            foreach (byte b in utf8.Slice(0, count))
            {
                if (b == (byte)' ')
                    text.Append("%20");
                else if (b < 32 || b > 126 || Escaped.Contains((char)b))
                    text.Append('%').Append(HexDigits[b >> 4]).Append(HexDigits[b & 15]);
                else
                    text.Append((char)b);
            }
        }
        return text;
    }
}
