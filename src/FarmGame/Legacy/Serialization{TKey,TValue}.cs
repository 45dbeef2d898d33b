using System.Runtime.Serialization;
using Newtonsoft.Json;

namespace FarmGame.Legacy;

/// <summary>
/// A dictionary stored as two parallel lists (keys and values), for writers that cannot store maps with
/// keys other than texts. The lists are filled just before writing and the map rebuilt just after reading.
/// </summary>
public sealed class Serialization<TKey, TValue>
{
    [JsonProperty] private List<TKey> keys = new();
    [JsonProperty] private List<TValue> values = new();
    private Dictionary<TKey, TValue> target;

    public Serialization() => target = new Dictionary<TKey, TValue>();

    public Serialization(Dictionary<TKey, TValue> target) => this.target = target ?? new Dictionary<TKey, TValue>();

    public Dictionary<TKey, TValue> ToDictionary() => target;

    [OnSerializing]
    internal void OnBeforeSerialize(StreamingContext context)
    {
        keys = new List<TKey>(target.Keys);
        values = new List<TValue>(target.Values);
    }

    [OnDeserialized]
    internal void OnAfterDeserialize(StreamingContext context)
    {
        target = new Dictionary<TKey, TValue>();
        var count = Math.Min(keys?.Count ?? 0, values?.Count ?? 0);
        for (var i = 0; i < count; i++)
            if (keys[i] != null) target[keys[i]] = values[i];
    }
}
