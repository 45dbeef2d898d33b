/*
 * Reads single members out of parsed Newtonsoft tokens and converts them loosely to int, long,
 * float or string. Each Get method fetches its value through Member, which turns absent and
 * JSON-null members into null and so into the caller's default. The numeric readers then branch on
 * the name KindOf gives the token, so those names and the case labels must stay in step. Int and
 * long reading share ParseDigits for texts and RoundToLong for doubles. Parse is stricter than the
 * getters and throws on malformed text.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace FarmGame.Util;

/// <summary>
/// Tolerant readers of members of a JSON value: a member of the wrong kind is logged and reads as the
/// caller's default, never an exception. Numbers that do not fit the result read as the default too.
/// </summary>
public static class JsonTool
{
    /// <summary>Reader settings of the legacy layer: texts stay texts (no date guessing), floats are doubles.</summary>
    public static readonly JsonSerializerSettings Settings = new()
    {
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        MissingMemberHandling = MissingMemberHandling.Ignore,
    };

    /// <summary>The JSON value of a text (texts that look like dates stay texts).</summary>
    public static JToken Parse(string json)
    {
        // Null is read as empty text, which holds no value, so ReadFrom throws for it. The options
        // are set on the reader itself because Settings is not consulted here.
        using var reader = new JsonTextReader(new StringReader(json ?? "")) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
        var token = JToken.ReadFrom(reader);
        // anything after the value makes the text not JSON
        if (reader.Read()) throw new JsonReaderException("Additional text after the JSON value.");
        return token;
    }

    /// <summary>
    /// A member holding JSON null counts as present here, while the Get methods treat it as
    /// missing.
    /// </summary>
    public static bool ContainsKey(JToken jsonData, string key) => jsonData is JObject o && key != null && o.ContainsKey(key);

    public static int GetInt(JToken jsonData, string key, int defaultValue)
    {
        var member = Member(jsonData, key);
        if (member == null) return defaultValue;
        return ToInt(member, key, defaultValue, jsonData);
    }

    public static long ToLong(JToken data, long defaultValue)
    {
        if (data == null || data.Type == JTokenType.Null) return defaultValue;
        switch (KindOf(data))
        {
            case "Object":
            case "Array":
                MyDebug.HLog("JsonTool:ToLong error1:" + KindOf(data));
                return defaultValue;
            case "String":
                // Texts are cut at the point but doubles are rounded: "12.9" gives 12, the number
                // 12.9 gives 13.
                return ParseDigits((string)data, long.MaxValue, out var l) ? l : LogDigits(null, defaultValue);
            case "Int":
            case "Long":
                return (long)data;
            case "Double":
                return RoundToLong((double)data, out var r) ? r : defaultValue;
            case "Boolean":
                return (bool)data ? 1 : 0;
            default:
                MyDebug.HLog("JsonTool:ToLong error3:" + KindOf(data));
                return defaultValue;
        }
    }

    public static long GetLong(JToken jsonData, string key, long defaultValue)
    {
        var member = Member(jsonData, key);
        return member == null ? defaultValue : ToLong(member, defaultValue);
    }

    public static float GetFloat(JToken jsonData, string key, float defaultValue)
    {
        var member = Member(jsonData, key);
        if (member == null) return defaultValue;
        switch (KindOf(member))
        {
            case "String":
                // Unlike ParseDigits this takes exponents and surrounding spaces, so "1e3" is
                // 1000. The finite check sends "NaN" and "Infinity" to the default.
                if (float.TryParse((string)member, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
                MyDebug.HLog("JsonTool:GetFloat error2:" + key);
                return defaultValue;
            case "Int":
            case "Long":
                return (long)member;
            case "Double":
                return (float)(double)member;
            default:
                MyDebug.HLog("JsonTool:GetFloat error1:" + KindOf(member) + ",key:" + key);
                return defaultValue;
        }
    }

    public static string GetString(JToken jsonData, string key, string defaultValue)
    {
        var member = Member(jsonData, key);
        if (member == null) return defaultValue;
        // Scalars are formatted with the invariant culture, so 1.5 keeps its point whatever the
        // device's language.
        if (member is JValue v)
            return v.Type == JTokenType.Boolean ? ((bool)v ? "True" : "False") : Convert.ToString(v.Value, CultureInfo.InvariantCulture);
        return member.ToString(Formatting.None);
    }

    /// <summary>The kind names of the legacy JSON values: None, Object, Array, String, Int, Long, Double, Boolean.</summary>
    public static string KindOf(JToken token)
    {
        switch (token?.Type)
        {
            case JTokenType.Object: return "Object";
            case JTokenType.Array: return "Array";
            case JTokenType.String: return "String";
            case JTokenType.Integer:
                var value = ((JValue)token).Value;
                // Integers beyond 64 bits arrive as BigInteger, which Convert.ToInt64 cannot
                // convert; the name None leads the numeric readers to their default instead of an
                // exception.
                if (value is BigInteger) return "None";
                var l = Convert.ToInt64(value, CultureInfo.InvariantCulture);
                // The split is by value, not by stored type: 2147483647 is Int, 2147483648 is
                // Long.
                return l is >= int.MinValue and <= int.MaxValue ? "Int" : "Long";
            case JTokenType.Float: return "Double";
            case JTokenType.Boolean: return "Boolean";
            default: return "None";
        }
    }

    /// <summary>
    /// Null stands for a non-object, a null key, an absent member and JSON null alike, so callers
    /// need one test for all four.
    /// </summary>
    private static JToken Member(JToken jsonData, string key)
    {
        if (jsonData is not JObject o || key == null) return null;
        var member = o[key];
        return member == null || member.Type == JTokenType.Null ? null : member;
    }

    private static int ToInt(JToken member, string key, int defaultValue, JToken whole)
    {
        var kind = KindOf(member);
        switch (kind)
        {
            case "Object":
            case "Array":
                MyDebug.HLog("JsonTool:GetInt error1:" + kind + ",key:" + key);
                MyDebug.HLog(whole?.ToString(Formatting.None));
                return defaultValue;
            case "String":
                // The cast cannot lose digits, as ParseDigits has already refused anything outside
                // the int range.
                if (ParseDigits((string)member, int.MaxValue, out var parsed)) return (int)parsed;
                return (int)LogDigits(key, defaultValue);
            case "Int":
                return (int)(long)member;
            case "Long":
                return unchecked((int)(long)member);
            case "Double":
                // Rounding comes before the range test, so 2147483647.4 still fits while
                // 2147483647.6 gives the default.
                return RoundToLong((double)member, out var r) && r is >= int.MinValue and <= int.MaxValue ? (int)r : defaultValue;
            case "Boolean":
                return (bool)member ? 1 : 0;
            default:
                MyDebug.HLog("JsonTool:GetInt error3:" + kind + "," + key);
                return defaultValue;
        }
    }

    private static long LogDigits(string key, long defaultValue)
    {
        MyDebug.HLog("JsonTool:GetInt error2:" + key);
        return defaultValue;
    }

    /// <summary>
    /// Digits up to the first "." (a leading "-" negates); false for any other character or a value beyond
    /// limit. An empty text is 0.
    /// </summary>
    private static bool ParseDigits(string s, long limit, out long value)
    {
        value = 0;
        // The sign is skipped by starting the loop at 1; a lone "-" has no digits left and reads
        // as 0.
        var negative = s.Length > 0 && s[0] == '-';
        // a negative number may reach one beyond the positive limit (int.MinValue, long.MinValue)
        var max = negative ? (ulong)limit + 1 : (ulong)limit;
        ulong magnitude = 0;
        for (var i = negative ? 1 : 0; i < s.Length; i++)
        {
            var c = s[i];
            // The rest of the text is not checked, so "12.x" reads as 12.
            if (c == '.') break;
            if (c < '0' || c > '9') return false;
            var digit = (ulong)(c - '0');
            // Tested before multiplying, so magnitude cannot overflow. With max 2147483647 and
            // magnitude 214748364, digit 7 allows up to 214748364 and passes; digit 8 allows
            // 214748363 and fails.
            if (magnitude > (max - digit) / 10) return false;
            magnitude = magnitude * 10 + digit;
        }
        // Unsigned subtraction wraps to the two's complement form, which lets a magnitude of 2^63
        // become long.MinValue.
        value = negative ? (long)(0UL - magnitude) : (long)magnitude;
        return true;
    }

    private static bool RoundToLong(double d, out long value)
    {
        value = 0;
        // NaN needs its own test because both range comparisons below are false for it.
        if (double.IsNaN(d)) return false;
        var r = Math.Round(d, MidpointRounding.ToEven);
        // The lower bound, -2^63, is itself a valid long; the upper, 2^63, is one too many and is
        // excluded. Infinities fail here too.
        if (r < -9.2233720368547758E18 || r >= 9.2233720368547758E18) return false;
        value = (long)r;
        return true;
    }
}
