namespace FarmServer.InvitePage;

/// <summary>The shape of an invitation code: six letters and digits, without 0/O or 1/I, since friends read it aloud and type it.</summary>
public static class InviteCodes
{
    public const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    public const int Length = 6;

    /// <summary>The code in upper case, or null when it cannot be one (so nothing else reaches the database).</summary>
    public static string? Normalise(string? code)
    {
        if (code == null || code.Length != Length)
            return null;
        var upper = code.ToUpperInvariant();
        foreach (char c in upper)
            if (Alphabet.IndexOf(c) < 0)
                return null;
        return upper;
    }
}
