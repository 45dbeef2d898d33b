using Engine.Web;

namespace FarmGame.Tests.Shell;

/// <summary>Real HTTP, with every URL recorded and a hook that may answer a request itself.</summary>
public sealed class RecordingHttpTransport : IWebTransport
{
    private readonly HttpWebTransport inner = new();
    private readonly List<string> urls = new();

    /// <summary>Returns a reply to answer without the network, or null to send the request.</summary>
    public Func<WebMessage, WebReply> Intercept { get; set; }

    public List<string> Urls
    {
        get { lock (urls) return new List<string>(urls); }
    }

    public Task<WebReply> SendAsync(WebMessage message, CancellationToken cancellation)
    {
        lock (urls) urls.Add(message.Url);
        var answer = Intercept?.Invoke(message);
        return answer != null ? Task.FromResult(answer) : inner.SendAsync(message, cancellation);
    }
}
