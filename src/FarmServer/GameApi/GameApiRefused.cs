namespace FarmServer.GameApi;

/// <summary>Thrown by a handler to refuse: its changes are rolled back and the code answered.</summary>
sealed class GameApiRefused(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}
