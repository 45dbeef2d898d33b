using System.Globalization;
using System.Text;

namespace FarmGame.Legacy;

/// <summary>
/// Concatenation and formatting through two shared builders, made once, so a text costs no new builder. Take
/// the finished text before the next call: the builders are reused.
/// </summary>
public static class QString
{
    public static readonly StringBuilder stringBuilder = new(256);
    public static readonly StringBuilder shareStringBuilder = new(256);

    /// <summary>The shared builder, emptied, for the caller to append to.</summary>
    public static StringBuilder GetShareStringBuilder()
    {
        shareStringBuilder.Length = 0;
        return shareStringBuilder;
    }

    public static string Format(string src, params object[] args)
    {
        stringBuilder.Length = 0;
        stringBuilder.AppendFormat(CultureInfo.InvariantCulture, src ?? "", args ?? Array.Empty<object>());
        return stringBuilder.ToString();
    }

    public static string Concat(string a, string b)
    {
        stringBuilder.Length = 0;
        stringBuilder.Append(a).Append(b);
        return stringBuilder.ToString();
    }

    public static string Concat(string a, string b, string c)
    {
        stringBuilder.Length = 0;
        stringBuilder.Append(a).Append(b).Append(c);
        return stringBuilder.ToString();
    }

    public static string Concat(params object[] parts)
    {
        stringBuilder.Length = 0;
        if (parts != null)
            foreach (var p in parts)
                if (p != null) stringBuilder.Append(Convert.ToString(p, CultureInfo.InvariantCulture));
        return stringBuilder.ToString();
    }

    /// <summary>"mm:ss".</summary>
    public static string TimeFormat_MS(int seconds) => Pad(seconds / 60) + ":" + Pad(seconds % 60);

    /// <summary>"hh:mm".</summary>
    public static string TimeFormat_HM(long seconds) => Pad(seconds / 3600) + ":" + Pad(seconds / 60 % 60);

    /// <summary>"hh:mm:ss".</summary>
    public static string TimeFormat_HMS(long seconds) => Pad(seconds / 3600) + ":" + Pad(seconds / 60 % 60) + ":" + Pad(seconds % 60);

    /// <summary>"dd:hh:mm:ss".</summary>
    public static string TimeFormat_DHMS(long seconds) =>
        Pad(seconds / 86400) + ":" + Pad(seconds / 3600 % 24) + ":" + Pad(seconds / 60 % 60) + ":" + Pad(seconds % 60);

    private static string Pad(long v) => v.ToString(CultureInfo.InvariantCulture).PadLeft(2, '0');
}
