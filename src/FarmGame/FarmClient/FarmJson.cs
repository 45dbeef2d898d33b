using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace FarmGame.FarmClient;

/// <summary>
/// Reading farm replies: the body parse and the record decoder. Records are filled by member name;
/// members without a field are skipped, fields without a member keep their defaults.
/// </summary>
public static class FarmJson
{
    private static readonly JsonSerializerSettings DecoderSettings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        Converters = { new WideningConverter() },
    };

    private static JsonSerializer decoder = JsonSerializer.Create(DecoderSettings);

    /// <summary>The decoder the records go through.</summary>
    public static JsonSerializer Decoder => decoder;

    /// <summary>
    /// Decodes a JSON value into a record; absent or null gives null. A list or map of records with an empty
    /// entry (a plot that is null) is refused as a whole, so the record held before stays.
    /// </summary>
    public static T Decode<T>(JToken token) where T : class
    {
        if (token == null || token.Type == JTokenType.Null) return null;
        var record = token.ToObject<T>(decoder);
        RequireWhole(record, 0);
        return record;
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> NestedFields = new();

    private static void RequireWhole(object record, int depth)
    {
        if (record == null || depth > 16) return;
        foreach (var field in NestedFields.GetOrAdd(record.GetType(), NestedFieldsOf))
        {
            switch (field.GetValue(record))
            {
                case null:
                    break;
                case IList list:
                    foreach (var entry in list)
                    {
                        if (entry == null) throw new FormatException("\"" + field.Name + "\" has an empty entry");
                        RequireWhole(entry, depth + 1);
                    }
                    break;
                case IDictionary map:
                    foreach (var entry in map.Values)
                    {
                        if (entry == null) throw new FormatException("\"" + field.Name + "\" has an empty entry");
                        RequireWhole(entry, depth + 1);
                    }
                    break;
                case var nested:
                    RequireWhole(nested, depth + 1);
                    break;
            }
        }
    }

    // the fields that hold records, or lists and maps of records or of lists
    private static FieldInfo[] NestedFieldsOf(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => HoldsRecords(f.FieldType)).ToArray();

    private static bool HoldsRecords(Type t)
    {
        if (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(List<>) || t.GetGenericTypeDefinition() == typeof(Dictionary<,>)))
        {
            var entry = t.GetGenericArguments()[^1];
            return !entry.IsValueType && entry != typeof(string);
        }
        return IsRecord(t);
    }

    private static bool IsRecord(Type t) => t.IsClass && t != typeof(string) && (t.Namespace ?? "").StartsWith("FarmGame", StringComparison.Ordinal);

    /// <summary>
    /// Parses a reply body. An empty body is an empty object; anything that is not one JSON object gives null.
    /// </summary>
    public static JObject ParseReply(string body)
    {
        if (body == null) return null;
        if (body.Length == 0 || string.IsNullOrWhiteSpace(body)) return new JObject();
        try
        {
            using var reader = new JsonTextReader(new StringReader(body))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
            };
            var token = JToken.ReadFrom(reader);
            // trailing content after the object means the body was not one JSON value
            if (reader.Read() && reader.TokenType != JsonToken.Comment) return null;
            return token as JObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>An integer read from its text form, so that a JSON number and a numeric text both work.</summary>
    public static int IntOf(JToken token)
    {
        if (token is not JValue v || v.Value == null) throw new FormatException("An integer was expected");
        return int.Parse(v.ToString(System.Globalization.CultureInfo.InvariantCulture), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A value's text as it is compared ("code" 1202 and "1202" are the same).</summary>
    public static string TextOf(JToken token) =>
        token is JValue v ? v.ToString(System.Globalization.CultureInfo.InvariantCulture) : token?.ToString(Formatting.None);
}
