using FarmGame.FarmClient;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace FarmGame.Debugging;

/// <summary>
/// A farm reply made up from a record type: every member the decoder knows, with a value of its type (nested
/// records and list elements a few levels deep), decoded once off the main thread, so the decoder has looked
/// the type over and built its setters before the first real reply. The record made is thrown away.
/// </summary>
public static class FarmRecordSample
{
    private const int Depth = 4;

    public static object Decode(Type type) => Make(type, Depth).ToObject(type, FarmJson.Decoder);

    public static JToken Make(Type type, int depth)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string)) return "1";
        if (type == typeof(bool)) return true;
        if (type.IsEnum) return 0;
        if (type.IsPrimitive || type == typeof(decimal)) return 1;
        if (depth <= 0) return JValue.CreateNull();
        switch (FarmJson.Decoder.ContractResolver.ResolveContract(type))
        {
            case JsonArrayContract list:
                return new JArray(Make(list.CollectionItemType ?? typeof(object), depth - 1));
            case JsonDictionaryContract map:
                return new JObject { ["1"] = Make(map.DictionaryValueType ?? typeof(object), depth - 1) };
            case JsonObjectContract record:
                var o = new JObject();
                foreach (var p in record.Properties)
                    if (p.Writable && !p.Ignored && p.PropertyName != null && p.PropertyType != null)
                        o[p.PropertyName] = Make(p.PropertyType, depth - 1);
                return o;
            default:
                return JValue.CreateNull();
        }
    }
}
