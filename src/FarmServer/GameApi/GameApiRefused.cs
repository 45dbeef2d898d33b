namespace FarmServer.GameApi;

/// <summary>Thrown by a handler to refuse: its changes are rolled back and the code answered.</summary>
/// <param name="retryAfter">seconds until asking again can succeed, when that is known</param>
sealed class GameApiRefused(int code, string message, long retryAfter = 0) : Exception(message)
{
    public int Code { get; } = code;
    public long RetryAfter { get; } = retryAfter;
}
