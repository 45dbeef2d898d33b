/*
 * Turns Lua values into JSON text and back through two native functions, Encode and Decode, which
 * Functions publishes by name. Encode reads its settings from the call's arguments, then
 * WriteValue and WriteTable recurse over the value and feed a JSON writer. Decode pulls tokens
 * from a reader, and PushValue recurses to build the matching Lua value. The helpers work on the
 * caller's Lua stack and rely on balance: WriteValue leaves it as it was, PushValue adds one
 * value. A refusal travels up as CodecError, and Fail turns it into nil and a message.
 */
using System.Globalization;
using System.Numerics;
using KeraLua;
using Newtonsoft.Json;
using LuaState = KeraLua.Lua;

namespace FarmGame.Shell.LuaHost;

/// <summary>
/// The JSON codec of the Lua screens with the interface of lua-cjson ("cjson", "cjson.safe"), reading and
/// writing through Newtonsoft.Json. Objects become tables, arrays tables indexed from 1, JSON null the value
/// cjson.null; integers stay integers. The native side answers (nil, message) on an error; the module's Lua
/// side raises it (or returns it, in "cjson.safe").
/// </summary>
internal static class LuaJsonCodec
{
    /// <summary>
    /// Held in a static field because Lua keeps only a native pointer, which does not stop the
    /// garbage collector from freeing the delegate.
    /// </summary>
    private static readonly LuaFunction EncodeFn = Encode;
    private static readonly LuaFunction DecodeFn = Decode;

    /// <summary>
    /// Must stay below the two delegate fields: static initialisers run in textual order, so placed
    /// above them it would capture nulls.
    /// </summary>
    public static readonly (string name, LuaFunction fn)[] Functions = { ("encode", EncodeFn), ("decode", DecodeFn) };

    private sealed class CodecError(string message) : Exception(message);

    /// <summary>
    /// Encode assigns every field, with fallbacks that repeat these defaults, so a changed default
    /// has to change in both places.
    /// </summary>
    private sealed class EncodeSettings
    {
        public int MaxDepth = 1000;
        public bool SparseConvert;
        public int SparseRatio = 2;
        /// <summary>
        /// The highest index an array may reach before SparseRatio is checked at all.
        /// </summary>
        public int SparseSafe = 10;
        public int Precision = 14;
        /// <summary>0: refuse NaN and infinities, 1: write them, 2: write them as null.</summary>
        public int InvalidNumbers;
    }

    /// <summary>encode(value, maxDepth, sparseConvert, sparseRatio, sparseSafe, precision, invalidNumbers) → text | nil, message.</summary>
    private static int Encode(IntPtr state)
    {
        var L = LuaState.FromIntPtr(state);
        // Read before SetTop(1) drops these arguments. Precision stays within 1 to 17 because .NET
        // takes "G0" as its default precision, not as zero digits.
        var settings = new EncodeSettings
        {
            MaxDepth = (int)L.OptInteger(2, 1000),
            SparseConvert = L.ToBoolean(3),
            SparseRatio = (int)L.OptInteger(4, 2),
            SparseSafe = (int)L.OptInteger(5, 10),
            Precision = Math.Clamp((int)L.OptInteger(6, 14), 1, 17),
            InvalidNumbers = (int)L.OptInteger(7, 0),
        };
        L.SetTop(1);
        try
        {
            using var text = new StringWriter(CultureInfo.InvariantCulture);
            // The inner block disposes the writer before the text is read, so the output is
            // complete; a closed StringWriter still returns its text.
            using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None, FloatFormatHandling = FloatFormatHandling.Symbol })
                WriteValue(L, 1, writer, settings, 0);
            L.SetTop(0);
            L.PushString(text.ToString());
            return 1;
        }
        catch (CodecError e)
        {
            return Fail(L, e.Message);
        }
    }

    private static void WriteValue(LuaState L, int index, JsonTextWriter w, EncodeSettings s, int depth)
    {
        switch (L.Type(index))
        {
            case LuaType.Nil:
                w.WriteNull();
                break;
            case LuaType.Boolean:
                w.WriteValue(L.ToBoolean(index));
                break;
            case LuaType.Number:
                WriteNumber(L, index, w, s);
                break;
            case LuaType.String:
                w.WriteValue(L.ToString(index, false));
                break;
            // The null pointer is the value of cjson.null, the same one PushValue pushes, so a
            // JSON null survives a round trip. Other light userdata falls through to the error.
            case LuaType.LightUserData when L.ToUserData(index) == IntPtr.Zero:
                w.WriteNull();
                break;
            case LuaType.Table:
                WriteTable(L, index, w, s, depth + 1);
                break;
            default:
                throw new CodecError("Cannot serialise " + L.TypeName(L.Type(index)) + ": type not supported");
        }
    }

    private static void WriteNumber(LuaState L, int index, JsonTextWriter w, EncodeSettings s)
    {
        // Goes by Lua's number subtype, so 64-bit integers keep all their digits. The float 3.0
        // takes the path below, is also written as 3, and decodes as an integer.
        if (L.IsInteger(index))
        {
            w.WriteValue(L.ToInteger(index));
            return;
        }
        var d = L.ToNumber(index);
        if (!double.IsFinite(d))
        {
            if (s.InvalidNumbers == 0) throw new CodecError("Cannot serialise number: must not be NaN or Infinity");
            // Any setting other than 0 and 2 writes the bare words, which are not standard JSON.
            if (s.InvalidNumbers == 2) w.WriteNull();
            else w.WriteRawValue(double.IsNaN(d) ? "nan" : d > 0 ? "inf" : "-inf");
            return;
        }
        w.WriteRawValue(FormatFloat(d, s.Precision));
    }

    /// <summary>"%.{precision}g": integral values without a fraction, exponents as e+NN.</summary>
    internal static string FormatFloat(double d, int precision)
    {
        // .NET writes the exponent as E+05 where C writes e+05, so it is taken apart and rebuilt.
        // With precision 3, 123456 gives "1.23E+05" and then "1.23e+05"; 0.5 has no exponent and
        // returns at once.
        var text = d.ToString("G" + precision.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        var e = text.IndexOf('E');
        if (e < 0) return text;
        var mantissa = text.Substring(0, e);
        var exponent = text.Substring(e + 1);
        var sign = exponent[0] == '-' ? "-" : "+";
        var digits = exponent.TrimStart('+', '-');
        if (digits.Length < 2) digits = "0" + digits;
        return mantissa + "e" + sign + digits;
    }

    private static void WriteTable(LuaState L, int index, JsonTextWriter w, EncodeSettings s, int depth)
    {
        // The outermost table is depth 1. This limit is also what ends the recursion for a table
        // that contains itself.
        if (depth > s.MaxDepth) throw new CodecError("Cannot serialise, excessive nesting (" + depth.ToString(CultureInfo.InvariantCulture) + ")");
        if (!L.CheckStack(6)) throw new CodecError("Cannot serialise, out of stack space");
        index = L.AbsIndex(index);
        var length = ArrayLength(L, index, s);
        if (length > 0)
        {
            w.WriteStartArray();
            // A hole is read as nil and written as null: keys 1 and 3 give three elements, the
            // middle one null.
            for (var i = 1; i <= length; i++)
            {
                L.RawGetInteger(index, i);
                WriteValue(L, L.GetTop(), w, s, depth);
                L.Pop(1);
            }
            w.WriteEndArray();
            return;
        }
        w.WriteStartObject();
        L.PushNil();
        while (L.Next(index))
        {
            // key at -2, value at -1; a number key is formatted without converting it in place
            string key;
            switch (L.Type(-2))
            {
                case LuaType.String:
                    key = L.ToString(-2, false);
                    break;
                case LuaType.Number:
                    key = L.IsInteger(-2) ? L.ToInteger(-2).ToString(CultureInfo.InvariantCulture) : FormatFloat(L.ToNumber(-2), s.Precision);
                    break;
                default:
                    throw new CodecError("Cannot serialise " + L.TypeName(L.Type(-2)) + ": table key must be a number or string");
            }
            w.WritePropertyName(key);
            WriteValue(L, L.GetTop(), w, s, depth);
            // Pops only the value: Next needs the key on top to find the following entry.
            // Properties come out in table traversal order, which Lua does not define.
            L.Pop(1);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// The length of a table that is an array (only positive integer keys), 0 for an object or an empty table;
    /// an array with too many holes is refused, or written as an object when the settings say so.
    /// </summary>
    private static long ArrayLength(LuaState L, int index, EncodeSettings s)
    {
        long max = 0, items = 0;
        L.PushNil();
        while (L.Next(index))
        {
            var isIndex = L.Type(-2) == LuaType.Number && L.IsInteger(-2) && L.ToInteger(-2) >= 1;
            if (!isIndex)
            {
                // Drops both key and value, since leaving the traversal early must still restore
                // the stack.
                L.Pop(2);
                return 0;
            }
            max = Math.Max(max, L.ToInteger(-2));
            items++;
            L.Pop(1);
        }
        // With ratio 2 and safe 10, keys 1 and 11 are refused (11 > 2 * 2 and 11 > 10), while keys
        // 1 and 10 pass and give eight nulls. A ratio of 0 turns the check off.
        if (s.SparseRatio > 0 && max > items * s.SparseRatio && max > s.SparseSafe)
        {
            if (s.SparseConvert) return 0;
            throw new CodecError("Cannot serialise table: excessively sparse array");
        }
        return max;
    }

    /// <summary>decode(text, maxDepth) → value | nil, message.</summary>
    private static int Decode(IntPtr state)
    {
        var L = LuaState.FromIntPtr(state);
        // Tests the type itself because ToString would accept a number and convert it.
        if (L.Type(1) != LuaType.String) return Fail(L, "bad argument #1 to 'decode' (string expected, got " + L.TypeName(L.Type(1)) + ")");
        var text = L.ToString(1, false);
        var maxDepth = (int)L.OptInteger(2, 1000);
        L.SetTop(0);
        try
        {
            // Date parsing is off so that text that looks like a date stays the string it was.
            // Malformed JSON surfaces as a JsonException, caught below.
            using var reader = new JsonTextReader(new StringReader(text))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
                MaxDepth = maxDepth,
            };
            if (!ReadToken(reader)) throw new CodecError("Expected value but found T_END at character 1");
            PushValue(L, reader, 1, maxDepth);
            // One value is the whole document, so "1 2" is refused; trailing comments are skipped
            // by ReadToken.
            if (ReadToken(reader)) throw new CodecError("Expected the end but found " + reader.TokenType + " at character " + (reader.LinePosition).ToString(CultureInfo.InvariantCulture));
            return 1;
        }
        catch (CodecError e)
        {
            return Fail(L, e.Message);
        }
        catch (JsonException e)
        {
            return Fail(L, e.Message);
        }
    }

    /// <summary>The next token that is not a comment; false at the end of the text.</summary>
    private static bool ReadToken(JsonTextReader reader)
    {
        while (reader.Read())
            if (reader.TokenType != JsonToken.Comment) return true;
        return false;
    }

    private static void PushValue(LuaState L, JsonTextReader reader, int depth, int maxDepth)
    {
        switch (reader.TokenType)
        {
            case JsonToken.StartObject:
                if (depth > maxDepth) throw new CodecError("Found too many nested data structures (" + depth.ToString(CultureInfo.InvariantCulture) + ")");
                // Each open level keeps its table, and in an object also the pending key, on the
                // Lua stack while its children are built, so room is requested per level.
                if (!L.CheckStack(4)) throw new CodecError("Found too many nested data structures (out of stack space)");
                L.NewTable();
                while (ReadToken(reader) && reader.TokenType == JsonToken.PropertyName)
                {
                    L.PushString((string)reader.Value);
                    if (!ReadToken(reader)) throw new CodecError("Expected value but found T_END");
                    PushValue(L, reader, depth + 1, maxDepth);
                    // Pops key and value, leaving the table on top for the next property. A
                    // repeated key overwrites the earlier value.
                    L.SetTable(-3);
                }
                // The loop also stops when the text runs out, so this check tells a closed object
                // from a truncated one.
                if (reader.TokenType != JsonToken.EndObject) throw new CodecError("Expected object key string but found " + reader.TokenType);
                break;
            case JsonToken.StartArray:
                if (depth > maxDepth) throw new CodecError("Found too many nested data structures (" + depth.ToString(CultureInfo.InvariantCulture) + ")");
                if (!L.CheckStack(4)) throw new CodecError("Found too many nested data structures (out of stack space)");
                L.NewTable();
                long i = 0;
                while (ReadToken(reader) && reader.TokenType != JsonToken.EndArray)
                {
                    PushValue(L, reader, depth + 1, maxDepth);
                    L.RawSetInteger(-2, ++i);
                }
                if (reader.TokenType != JsonToken.EndArray) throw new CodecError("Expected comma or array end but found T_END");
                break;
            case JsonToken.Integer:
                // The reader yields a BigInteger when a number does not fit 64 bits;
                // 9223372036854775808 becomes a float and may lose digits.
                if (reader.Value is BigInteger big) L.PushNumber((double)big);
                else L.PushInteger(Convert.ToInt64(reader.Value, CultureInfo.InvariantCulture));
                break;
            case JsonToken.Float:
                L.PushNumber(Convert.ToDouble(reader.Value, CultureInfo.InvariantCulture));
                break;
            case JsonToken.String:
                L.PushString((string)reader.Value ?? "");
                break;
            case JsonToken.Boolean:
                L.PushBoolean((bool)reader.Value);
                break;
            case JsonToken.Null:
            case JsonToken.Undefined:
                // Pushed instead of nil for two reasons: nil would remove the key or leave a hole
                // in the array, and the Lua side takes a nil first result as failure, so decoding
                // "null" would look like an error.
                L.PushLightUserData(IntPtr.Zero);
                break;
            default:
                throw new CodecError("Expected value but found " + reader.TokenType);
        }
    }

    private static int Fail(LuaState L, string message)
    {
        // An exception can leave half-built tables or traversal keys on the stack; clearing them
        // makes nil and the message the two results.
        L.SetTop(0);
        L.PushNil();
        L.PushString(message);
        return 2;
    }
}
