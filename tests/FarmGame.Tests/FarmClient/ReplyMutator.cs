/*
 * Turns a good reply template into a status and a body that strain a client's parsing. Next rolls
 * once to choose between a bad status, a body from a fixed list, a cut body, overwritten bytes and
 * an edited JSON tree; MutateTree does the last with MutateNode, Notifications, Nest and OddValue.
 * Each choice draws from one generator seeded in the constructor, so the same seed, templates and
 * call order give the same replies, and one added or removed draw changes those that follow.
 */
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace FarmGame.Tests.FarmClient;

/// <summary>
/// Seeded broken farm replies made from good ones: truncated bodies, bytes that are not UTF-8, bodies that are
/// not one object, and trees with members removed, renamed or given values of the wrong type, huge numbers,
/// long texts, long arrays and deep nesting.
/// </summary>
public sealed class ReplyMutator(int seed)
{
    private readonly Random rng = new(seed);

    /// <summary>
    /// Sent as raw text without being parsed here, so entries may be invalid JSON. Json.NET's
    /// lenient reader still accepts some, such as {'code':0}.
    /// </summary>
    private static readonly string[] NotObjects =
    {
        "", " ", "null", "[]", "[1,2,3]", "\"text\"", "42", "-0", "true", "{", "}", "{\"code\":0", "{\"code\":0,}",
        "{\"code\":0 \"message\":\"success\"}", "{\"code\":0,\"message\":\"success\"} trailing", "[{\"code\":0,\"message\":\"success\"}]",
        "{'code':0}", "{\"code\":0,\"message\":\"success\",\"data\":", "\u0000", "NaN", "{\"a\":1e999999}",
    };

    /// <summary>
    /// JSON source texts rather than values: 0 becomes a number and "0" with its quotes a string.
    /// MutateTree parses them outside its try block, so each must be valid JSON.
    /// </summary>
    private static readonly string[] Codes = { "0", "\"0\"", "1001", "1202", "\"1202\"", "1200", "99999999999", "-1", "null", "{}", "[]", "\"\"", "0.5" };
    private static readonly string[] Messages = { "\"success\"", "\"fail\"", "null", "0", "{}", "[]", "\"\"" };

    /// <summary>
    /// Advances the same generator as Next, so a call here changes the replies that come after it.
    /// </summary>
    public int NextIndex(int count) => rng.Next(count);

    public (int status, byte[] body) Next(string template)
    {
        // Bands of the 0 to 99 roll: 3% bad status, 12% fixed body, 10% cut, 8% corrupt bytes and
        // the remaining 67% tree edits.
        var roll = rng.Next(100);
        if (roll < 3) return (Pick(new[] { 500, 404, 403, 302, 0 }), Encoding.UTF8.GetBytes(template));
        if (roll < 15) return (200, Encoding.UTF8.GetBytes(Pick(NotObjects)));
        if (roll < 25) return (200, Truncate(template));
        if (roll < 33) return (200, CorruptBytes(template));
        return (200, Encoding.UTF8.GetBytes(MutateTree(template)));
    }

    private byte[] Truncate(string template)
    {
        var bytes = Encoding.UTF8.GetBytes(template);
        // Next excludes its upper bound, so the + 1 allows the whole body as well as an empty one.
        // The cut counts bytes and can split a multi-byte character.
        return bytes[..rng.Next(bytes.Length + 1)];
    }

    private byte[] CorruptBytes(string template)
    {
        var bytes = Encoding.UTF8.GetBytes(template);
        // Next(0) returns 0, and bytes[0] on an empty array would throw.
        if (bytes.Length == 0) return new byte[] { 0xFF };
        // Overwrites one to four bytes in place, so the length stays. Positions can repeat.
        for (var n = 1 + rng.Next(4); n > 0; n--) bytes[rng.Next(bytes.Length)] = Pick(new byte[] { 0xFF, 0xFE, 0xC0, 0x80, 0xED, 0x00, 0x22, 0x7B });
        return bytes;
    }

    private string MutateTree(string template)
    {
        JToken root;
        try { root = JToken.Parse(template); }
        catch (JsonException) { root = new JObject(); }
        // An array or scalar root is swapped for an empty object, so the result is one JSON object
        // whatever the template was.
        if (root is not JObject envelope) envelope = new JObject();
        if (rng.Next(4) == 0) envelope["code"] = JToken.Parse(Pick(Codes));
        if (rng.Next(6) == 0) envelope["message"] = JToken.Parse(Pick(Messages));
        if (rng.Next(6) == 0) envelope["time"] = OddValue();
        if (rng.Next(6) == 0) envelope["notification"] = Notifications();
        // One to five edits, each drawn from the tree the previous one left. An edit that doesn't
        // fit its node does nothing.
        for (var n = 1 + rng.Next(5); n > 0; n--) MutateNode(envelope);
        return envelope.ToString(Formatting.None);
    }

    private JToken Notifications()
    {
        if (rng.Next(4) == 0) return OddValue();
        var list = new JArray();
        var names = new[] { "chips_box", "chips_box_key", "daily_ad_count", "abtest_change", "verification_check", "other" };
        for (var n = rng.Next(4); n > 0; n--)
        {
            var value = rng.Next(2) == 0 ? OddValue() : new JObject { ["add"] = OddValue(), ["chips"] = OddValue(), ["cache"] = OddValue(), ["new_value"] = OddValue() };
            list.Add(rng.Next(5) == 0 ? OddValue() : new JObject { ["name"] = Pick(names), ["value"] = value });
        }
        return list;
    }

    private void MutateNode(JObject envelope)
    {
        // The list also holds JProperty nodes: {"a":1} yields the object, the property and the
        // value.
        var nodes = envelope.DescendantsAndSelf().ToList();
        var node = nodes[rng.Next(nodes.Count)];
        switch (rng.Next(8))
        {
            case 0:
                // a member goes missing
                if (node.Parent is JProperty p && p.Parent != null) p.Remove();
                break;
            case 1:
                // JObject throws on a duplicate name, so a taken one is left alone. A member
                // holding JSON null is a JValue, not a C# null, and counts as taken.
                if (node.Parent is JProperty q && q.Parent is JObject owner && owner[q.Name + "_x"] == null)
                    q.Replace(new JProperty(q.Name + "_x", q.Value));
                break;
            case 2:
                // The root has no parent, and Replace would throw on it.
                if (node is JValue or JArray or JObject && node.Parent is JProperty or JArray && node != envelope) node.Replace(OddValue());
                break;
            case 3:
                // Three entries become 203. Copies join the pool at once and can be copied again.
                if (node is JArray array && array.Count > 0) for (var i = 0; i < 200; i++) array.Add(array[rng.Next(array.Count)].DeepClone());
                break;
            case 4:
                if (node is JValue && node.Parent is JProperty or JArray) node.Replace(Nest(node.DeepClone(), Pick(new[] { 5, 30, 60, 70, 300 })));
                break;
            case 5:
                // an entry of a list goes empty or changes kind
                if (node is JArray entries && entries.Count > 0) entries[rng.Next(entries.Count)] = rng.Next(2) == 0 ? JValue.CreateNull() : OddValue();
                break;
            // Takes rolls 6 and 7, so this edit is twice as likely as each of the others.
            default:
                if (node is JObject obj && obj.Count > 0)
                {
                    // a member of the wrong type, kept under its own name
                    var props = obj.Properties().ToList();
                    props[rng.Next(props.Count)].Value = OddValue();
                }
                break;
        }
    }

    private JToken Nest(JToken inner, int depth)
    {
        var t = inner;
        for (var i = 0; i < depth; i++) t = rng.Next(2) == 0 ? new JArray(t) : new JObject { ["v"] = t };
        return t;
    }

    /// <summary>
    /// The default arm is reached only by 21. Value 10 is one above the largest long, so it is
    /// parsed from text; the lone surrogate in 18 becomes U+FFFD when encoded to UTF-8.
    /// </summary>
    private JToken OddValue() => rng.Next(22) switch
    {
        0 => JValue.CreateNull(),
        1 => new JValue(true),
        2 => new JValue(""),
        3 => new JValue("12a"),
        4 => new JValue("１２"),
        5 => new JValue(0),
        6 => new JValue(-1),
        7 => new JValue(2147483647),
        8 => new JValue(2147483648L),
        9 => new JValue(-2147483649L),
        10 => JToken.Parse("9223372036854775808"),
        11 => new JValue(1e308),
        12 => new JValue(-1e308),
        13 => new JValue(1.5),
        14 => new JArray(),
        15 => new JObject(),
        16 => new JArray(JValue.CreateNull(), new JObject()),
        17 => new JValue(new string('长', 20000)),
        18 => new JValue("\ud800 \u0000 \U0001F600"),
        19 => new JValue("-2147483648"),
        20 => JToken.Parse("[[[[1]]]]"),
        _ => new JObject { ["a"] = new JObject(), ["lands"] = new JArray(JValue.CreateNull()) },
    };

    /// <summary>
    /// The array must not be empty, or the index throws.
    /// </summary>
    private T Pick<T>(T[] items) => items[rng.Next(items.Length)];
}
