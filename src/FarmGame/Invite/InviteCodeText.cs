using System.Text.RegularExpressions;

namespace FarmGame.Invite;

/// <summary>
/// An invitation code in a text a friend copied: the farm server's invitation link ("…/invite/CODE", also inside a
/// longer message) or the code alone. The game keeps its own copy of the code's shape (six of these letters and
/// digits), as the server hands it out.
/// </summary>
public static class InviteCodeText
{
    public const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    public const int Length = 6;

    /// <summary>A clipboard longer than this holds no invitation worth asking about; it is not searched.</summary>
    public const int MaxText = 2048;

    private static readonly Regex Link = new(@"https?://[^\s/?#]+(?:/[^\s?#]*)?/invite/([A-Za-z0-9]+)",
        RegexOptions.CultureInvariant | RegexOptions.IgnoreCase, TimeSpan.FromMilliseconds(100));

    /// <summary>
    /// The code in upper case, or null. A link's code may be in small letters (the page takes it so); a bare code
    /// only counts in capitals as the page shows it, so a copied ordinary word such as "garden" is not taken for one.
    /// </summary>
    public static string Find(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > MaxText) return null;
        var bare = text.Trim();
        if (IsCode(bare)) return bare;
        try
        {
            foreach (Match m in Link.Matches(text))
            {
                var code = m.Groups[1].Value.ToUpperInvariant();
                if (IsCode(code)) return code;
            }
        }
        catch (RegexMatchTimeoutException)
        {
        }
        return null;
    }

    public static bool IsCode(string text)
    {
        if (text == null || text.Length != Length) return false;
        foreach (var c in text)
            if (Alphabet.IndexOf(c) < 0) return false;
        return true;
    }
}
