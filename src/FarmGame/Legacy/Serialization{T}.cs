using Newtonsoft.Json;

namespace FarmGame.Legacy;

/// <summary>A list wrapped in an object, so a JSON writer that wants an object at the top can store it.</summary>
public sealed class Serialization<T>
{
    [JsonProperty] private List<T> target;

    public Serialization() => target = new List<T>();

    public Serialization(List<T> target) => this.target = target ?? new List<T>();

    public List<T> ToList() => target;
}
