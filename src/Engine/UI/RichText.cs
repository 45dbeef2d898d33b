using System.Text;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The colour markup of labels: "&lt;color=#RRGGBB&gt;…&lt;/color&gt;" (or #RRGGBBAA), nested or not. Anything else
/// that looks like a tag is text.
/// </summary>
public static class RichText
{
    /// <summary>A stretch of the plain text in one colour; null colour: the label's own.</summary>
    public readonly record struct Run(int Start, int Length, Color? Color);

    /// <summary>The text without its markup, and the colour of each stretch of it.</summary>
    public static string Parse(string? text, List<Run>? runs)
    {
        runs?.Clear();
        if (string.IsNullOrEmpty(text) || !text.Contains('<')) 
        {
            if (!string.IsNullOrEmpty(text)) runs?.Add(new Run(0, text.Length, null));
            return text ?? "";
        }
        var plain = new StringBuilder(text.Length);
        var stack = new Stack<Color>();
        var runStart = 0;
        Color? current = null;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out var end, out var open, out var colour) && (open || stack.Count > 0))
            {
                Flush();
                if (open) stack.Push(colour);
                else stack.Pop();
                current = stack.Count > 0 ? stack.Peek() : null;
                i = end;
                continue;
            }
            plain.Append(text[i]);
            i++;
        }
        Flush();
        return plain.ToString();

        void Flush()
        {
            if (plain.Length > runStart) runs?.Add(new Run(runStart, plain.Length - runStart, current));
            runStart = plain.Length;
        }
    }

    public static string Strip(string? text) => Parse(text, null);

    private static bool TryTag(string s, int at, out int end, out bool open, out Color colour)
    {
        end = at;
        open = false;
        colour = default;
        var close = s.IndexOf('>', at);
        if (close < 0) return false;
        var tag = s.AsSpan(at + 1, close - at - 1);
        end = close + 1;
        if (tag.SequenceEqual("/color")) return true;
        if (!tag.StartsWith("color=#")) return false;
        var hex = tag[7..];
        if (hex.Length != 6 && hex.Length != 8) return false;
        foreach (var ch in hex)
            if (!Uri.IsHexDigit(ch)) return false;
        colour = Color.Hex(hex.ToString());
        open = true;
        return true;
    }
}
