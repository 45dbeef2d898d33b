/*
 * Scans a text by recursive descent to tell whether its brackets, quotes, commas and colons fit
 * together, which ApiReply does before the real parse. The scan methods share one index by
 * reference: each starts at its token and, on success, leaves the index just past it.
 * Single-quoted strings and arbitrary bare words pass, so a true result does not guarantee that a
 * parser accepts the text.
 */
namespace FarmGame.Legacy;

/// <summary>A quick check that a reply text is JSON at all (structure only; values are not decoded).</summary>
public static class JsonCheck
{
    public static bool IsJson(string json) => IsJson(json, out _);

    /// <summary>
    /// On false, errIndex is an offset into the trimmed text, or -1 when the empty, length or outer
    /// bracket check already refused it.
    /// </summary>
    public static bool IsJson(string json, out int errIndex)
    {
        errIndex = -1;
        if (string.IsNullOrEmpty(json)) return false;
        var text = json.Trim('\r', '\n', ' ');
        if (text.Length < 2) return false;
        var first = text[0];
        var last = text[^1];
        if (!((first == '{' && last == '}') || (first == '[' && last == ']'))) return false;
        var i = 0;
        if (!ScanValue(text, ref i, out errIndex)) return false;
        SkipSpace(text, ref i);
        // Only one top-level value may stand here: "{}{}" stops at 2 of 4 and fails with errIndex
        // 2.
        if (i != text.Length)
        {
            errIndex = i;
            return false;
        }
        return true;
    }

    private static bool IsSpace(char c) => c == ' ' || c == '\t' || c == '\r' || c == '\n' || c == '\0';

    private static void SkipSpace(string s, ref int i)
    {
        while (i < s.Length && IsSpace(s[i])) i++;
    }

    private static bool Fail(int at, out int errIndex)
    {
        errIndex = at;
        return false;
    }

    private static bool ScanValue(string s, ref int i, out int errIndex)
    {
        errIndex = -1;
        SkipSpace(s, ref i);
        if (i >= s.Length) return Fail(i, out errIndex);
        var c = s[i];
        if (c == '{') return ScanObject(s, ref i, out errIndex);
        if (c == '[') return ScanArray(s, ref i, out errIndex);
        if (c == '"' || c == '\'') return ScanString(s, ref i, out errIndex);
        // a bare value (number, true, false, null) runs to the next delimiter
        var start = i;
        // In "[12,x]" the first value runs from 1 to the comma at 3.
        while (i < s.Length && s[i] != ',' && s[i] != '}' && s[i] != ']' && s[i] != ':' && !IsSpace(s[i]))
        {
            if (s[i] == '{' || s[i] == '[' || s[i] == '"' || s[i] == '\'') return Fail(i, out errIndex);
            i++;
        }
        // An empty value fails, so "[1,]" is refused at index 3.
        return i > start || Fail(i, out errIndex);
    }

    private static bool ScanString(string s, ref int i, out int errIndex)
    {
        errIndex = -1;
        var quote = s[i++];
        while (i < s.Length)
        {
            var c = s[i++];
            // Skips the escaped character, so an escaped quote does not end the string.
            if (c == '\\')
            {
                if (i >= s.Length) break;
                i++;
                continue;
            }
            if (c == quote) return true;
        }
        return Fail(i, out errIndex);
    }

    private static bool ScanObject(string s, ref int i, out int errIndex)
    {
        i++;
        SkipSpace(s, ref i);
        if (i < s.Length && s[i] == '}') { i++; errIndex = -1; return true; }
        while (true)
        {
            SkipSpace(s, ref i);
            if (i >= s.Length || (s[i] != '"' && s[i] != '\'')) return Fail(i, out errIndex);
            if (!ScanString(s, ref i, out errIndex)) return false;
            SkipSpace(s, ref i);
            if (i >= s.Length || s[i] != ':') return Fail(i, out errIndex);
            i++;
            if (!ScanValue(s, ref i, out errIndex)) return false;
            SkipSpace(s, ref i);
            if (i >= s.Length) return Fail(i, out errIndex);
            // The next round demands a quoted key, so a trailing comma fails.
            if (s[i] == ',') { i++; continue; }
            if (s[i] == '}') { i++; return true; }
            return Fail(i, out errIndex);
        }
    }

    private static bool ScanArray(string s, ref int i, out int errIndex)
    {
        i++;
        SkipSpace(s, ref i);
        // Handled before the loop, because ScanValue refuses a bare closing bracket.
        if (i < s.Length && s[i] == ']') { i++; errIndex = -1; return true; }
        while (true)
        {
            if (!ScanValue(s, ref i, out errIndex)) return false;
            SkipSpace(s, ref i);
            if (i >= s.Length) return Fail(i, out errIndex);
            if (s[i] == ',') { i++; continue; }
            if (s[i] == ']') { i++; return true; }
            return Fail(i, out errIndex);
        }
    }
}
