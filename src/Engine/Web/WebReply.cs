namespace Engine.Web;

/// <summary>What a transport got back: a status and a body, or a network error (status 0).</summary>
public sealed record WebReply(int StatusCode, byte[]? Body, string? NetworkError)
{
    public static WebReply Failed(string error) => new(0, null, error);
}
