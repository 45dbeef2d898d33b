using Engine.Web;

namespace Engine.Tests.Web;

/// <summary>A transport that answers from the test: at once, or when the test releases the reply.</summary>
internal sealed class FakeTransport : IWebTransport
{
    public readonly List<WebMessage> Sent = new();
    public Func<WebMessage, WebReply> Respond = _ => new WebReply(200, "ok"u8.ToArray(), null);
    public TaskCompletionSource Gate;
    public int ReplyThread;

    public async Task<WebReply> SendAsync(WebMessage message, CancellationToken cancellation)
    {
        lock (Sent) Sent.Add(message);
        if (Gate != null) await Gate.Task.ConfigureAwait(false);
        ReplyThread = Environment.CurrentManagedThreadId;
        return Respond(message);
    }
}
