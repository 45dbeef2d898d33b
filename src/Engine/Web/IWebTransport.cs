namespace Engine.Web;

/// <summary>Sends a request off the main thread. The real one is HTTP; tests install their own.</summary>
public interface IWebTransport
{
    Task<WebReply> SendAsync(WebMessage message, CancellationToken cancellation);
}
