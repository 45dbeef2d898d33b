namespace Engine.Web;

/// <summary>What a transport sends: method, URL, headers, body.</summary>
public sealed record WebMessage(string Method, string Url, IReadOnlyDictionary<string, string> Headers, byte[]? Body, string? ContentType, int TimeoutSeconds);
