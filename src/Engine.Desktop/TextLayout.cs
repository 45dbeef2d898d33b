using System.Text;

namespace Engine.Desktop;

/// <summary>
/// Breaks a text into lines that fit a width: at newlines, between words of Latin script, and between any two
/// CJK characters (which need no spaces). A word longer than the width is broken between characters.
/// </summary>
public static class TextLayout
{
    /// <param name="advance">Width of one codepoint at the size being drawn.</param>
    public static List<string> Wrap(string text, float maxWidth, Func<int, float> advance, bool wrap = true)
    {
        var lines = new List<string>();
        if (string.IsNullOrEmpty(text)) return lines;
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0) { lines.Add(paragraph); continue; }
            WrapParagraph(paragraph, maxWidth, advance, lines);
        }
        return lines;
    }

    private static void WrapParagraph(string p, float maxWidth, Func<int, float> advance, List<string> lines)
    {
        var line = new StringBuilder();
        float lineWidth = 0;
        foreach (var token in Tokens(p))
        {
            var w = Width(token, advance);
            if (lineWidth + w <= maxWidth || line.Length == 0 && w <= maxWidth)
            {
                line.Append(token);
                lineWidth += w;
                continue;
            }
            if (token == " ") { Flush(); continue; }
            if (line.Length > 0) Flush();
            if (w <= maxWidth) { line.Append(token); lineWidth = w; continue; }
            // A word wider than the whole line: break between characters.
            foreach (var r in token.EnumerateRunes())
            {
                var rw = advance(r.Value);
                if (lineWidth + rw > maxWidth && line.Length > 0) Flush();
                line.Append(r.ToString());
                lineWidth += rw;
            }
        }
        if (line.Length > 0 || lines.Count == 0) Flush();

        void Flush()
        {
            lines.Add(line.ToString().TrimEnd(' '));
            line.Clear();
            lineWidth = 0;
        }
    }

    /// <summary>
    /// Words of letters and digits stay together; every other character (CJK, punctuation, space) stands alone, except
    /// that a closing mark (，。、！？） and the like) stays with what it closes, so no line starts with one.
    /// </summary>
    private static List<string> Tokens(string p)
    {
        var tokens = new List<string>();
        var word = new StringBuilder();
        foreach (var r in p.EnumerateRunes())
        {
            var joins = r.Value < 0x2E80 && (Rune.IsLetterOrDigit(r) || r.Value is '\'' or '-' or '.' or ',' or '!' or '?' or ':' or ';' or '%');
            if (joins) { word.Append(r.ToString()); continue; }
            if (word.Length > 0) { tokens.Add(word.ToString()); word.Clear(); }
            if (r.Value < 0x10000 && ClosingMarks.IndexOf((char)r.Value) >= 0 && tokens.Count > 0 && tokens[^1] != " ") tokens[^1] += r.ToString();
            else tokens.Add(r.ToString());
        }
        if (word.Length > 0) tokens.Add(word.ToString());
        return tokens;
    }

    private const string ClosingMarks = "，。、；：！？）》」』”’";

    public static float Width(string s, Func<int, float> advance)
    {
        float w = 0;
        foreach (var r in s.EnumerateRunes()) w += advance(r.Value);
        return w;
    }
}
