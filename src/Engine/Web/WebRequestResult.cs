namespace Engine.Web;

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: refused, reset, name not found, time-out.</summary>
    ConnectionError,
    /// <summary>The server answered with an HTTP error status.</summary>
    ProtocolError,
    /// <summary>The answer arrived but could not be used (for example not a picture).</summary>
    DataProcessingError,
}
