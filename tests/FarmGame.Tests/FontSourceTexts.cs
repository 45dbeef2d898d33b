/*
 * Finds the non-ASCII characters that stand outside comments in C# and Lua sources. NonAscii runs
 * the stripper for the language, which copies code and literals and drops comments except for
 * their newlines; Shown then walks the result and counts those newlines. Both strippers are single
 * forward scans, and they copy a literal whole so that comment marks inside it, as in a URL, do
 * not start a comment.
 */
using System.Text;

namespace FarmGame.Tests;

/// <summary>
/// The characters of C# and Lua sources outside comments (string literals, and the rare non-ASCII identifier),
/// with the line each stands on: what the game can put on screen.
/// </summary>
public static class FontSourceTexts
{
    public readonly record struct Found(int Codepoint, int Line);

    /// <summary>
    /// The stripping runs at once, but Shown is an iterator, so characters are looked for only as
    /// the caller enumerates.
    /// </summary>
    public static IEnumerable<Found> NonAscii(string source, bool lua) =>
        Shown(lua ? StripLua(source) : StripCSharp(source));

    private static IEnumerable<Found> Shown(string code)
    {
        var line = 1;
        // Runes, not chars, so a character stored as a surrogate pair counts as one code point.
        foreach (var r in code.EnumerateRunes())
        {
            if (r.Value == '\n') line++;
            // U+FEFF is the byte order mark; the full-width space U+3000 is dropped as white
            // space.
            if (r.Value > 0x7F && r.Value != 0xFEFF && !Rune.IsControl(r) && !Rune.IsWhiteSpace(r)) yield return new Found(r.Value, line);
        }
    }

    /// <summary>The source with comments blanked (newlines kept, so line numbers stay right).</summary>
    public static string StripCSharp(string s)
    {
        var o = new StringBuilder(s.Length);
        var i = 0;
        while (i < s.Length)
        {
            var c = s[i];
            // Stops on the newline without taking it, so the next round copies it and the line
            // count holds.
            if (c == '/' && At(s, i + 1) == '/') { while (i < s.Length && s[i] != '\n') i++; continue; }
            if (c == '/' && At(s, i + 1) == '*')
            {
                i += 2;
                while (i < s.Length && !(s[i] == '*' && At(s, i + 1) == '/')) { if (s[i] == '\n') o.Append('\n'); i++; }
                i += 2;
                continue;
            }
            if (c == '"' || c == '@' || c == '$' || c == '\'')
            {
                var start = i;
                var verbatim = false;
                // Only @ makes the literal verbatim; $ leaves backslash escapes in force.
                while (i < s.Length && (s[i] == '@' || s[i] == '$')) { verbatim |= s[i] == '@'; i++; }
                if (i >= s.Length || (s[i] != '"' && s[i] != '\'') || (s[i] == '\'' && i != start))
                {
                    o.Append(s, start, i - start);
                    if (i == start) { o.Append(c); i++; }
                    continue;
                }
                var quote = s[i];
                // Three or more quotes open a raw string; an empty string gives 2 and takes the
                // ordinary path below.
                var run = 0;
                while (At(s, i + run) == '"' && quote == '"') run++;
                if (run >= 3)
                {
                    // Raw string: ends at the same number of quotes.
                    var close = new string('"', run);
                    var end = s.IndexOf(close, i + run, StringComparison.Ordinal);
                    end = end < 0 ? s.Length : end + run;
                    o.Append(s, start, end - start);
                    i = end;
                    continue;
                }
                i++;
                while (i < s.Length)
                {
                    // An escape takes the next character with it, so \" does not close the
                    // literal; a step past the end is cut back below.
                    if (!verbatim && s[i] == '\\') { i += 2; continue; }
                    if (s[i] == quote)
                    {
                        if (verbatim && At(s, i + 1) == '"') { i += 2; continue; }
                        i++;
                        break;
                    }
                    // An ordinary literal cannot cross a line, so an unclosed one ends here
                    // instead of swallowing the rest.
                    if (s[i] == '\n' && !verbatim) break;
                    i++;
                }
                i = Math.Min(i, s.Length);
                o.Append(s, start, i - start);
                continue;
            }
            o.Append(c);
            i++;
        }
        return o.ToString();
    }

    /// <summary>The Lua source with comments blanked.</summary>
    public static string StripLua(string s)
    {
        var o = new StringBuilder(s.Length);
        var i = 0;
        while (i < s.Length)
        {
            var c = s[i];
            if (c == '-' && At(s, i + 1) == '-')
            {
                // For "--[==[" the level is 2, so only "]==]" closes the comment and a "]]" inside
                // stays part of it; -1 means a comment to the line's end.
                var level = LongBracket(s, i + 2);
                if (level >= 0)
                {
                    var close = "]" + new string('=', level) + "]";
                    var end = s.IndexOf(close, i, StringComparison.Ordinal);
                    end = end < 0 ? s.Length : end + close.Length;
                    foreach (var ch in s.AsSpan(i, end - i)) if (ch == '\n') o.Append('\n');
                    i = end;
                }
                else while (i < s.Length && s[i] != '\n') i++;
                continue;
            }
            // An index such as t[1] gives -1 and is copied as code.
            if (c == '[' && LongBracket(s, i) is var lv and >= 0)
            {
                var close = "]" + new string('=', lv) + "]";
                var end = s.IndexOf(close, i, StringComparison.Ordinal);
                end = end < 0 ? s.Length : end + close.Length;
                o.Append(s, i, end - i);
                i = end;
                continue;
            }
            if (c == '"' || c == '\'')
            {
                var start = i++;
                while (i < s.Length && s[i] != c && s[i] != '\n') i += s[i] == '\\' ? 2 : 1;
                i = Math.Min(i + 1, s.Length);
                o.Append(s, start, i - start);
                continue;
            }
            o.Append(c);
            i++;
        }
        return o.ToString();
    }

    /// <summary>The level of a long bracket "[==[" starting at i, or -1.</summary>
    private static int LongBracket(string s, int i)
    {
        if (At(s, i) != '[') return -1;
        var j = i + 1;
        while (At(s, j) == '=') j++;
        // For "[==[" at 0, j stops at 3, and 3 - 0 - 1 gives level 2.
        return At(s, j) == '[' ? j - i - 1 : -1;
    }

    /// <summary>
    /// Past the end it answers NUL, so looking ahead needs no length check.
    /// </summary>
    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';
}
