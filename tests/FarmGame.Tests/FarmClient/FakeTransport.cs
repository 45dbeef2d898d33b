/*
 * Stands in for the network in client tests: scripted answers wait in a queue, and each request is
 * recorded before it takes the next one. The answer taken last keeps serving once the queue is
 * empty.
 */
using System.Collections.Concurrent;
using System.Text;
using Engine.Web;

namespace FarmGame.Tests.FarmClient;

/// <summary>Records every request and answers each with what the test scripted (the last answer repeats).</summary>
public sealed class FakeTransport : IWebTransport
{
    private readonly ConcurrentQueue<Func<WebMessage, WebReply>> answers = new();
    private Func<WebMessage, WebReply> last = _ => Json("{\"code\":0,\"message\":\"success\"}");

    public List<WebMessage> Sent { get; } = new();

    public FakeTransport Answer(Func<WebMessage, WebReply> answer)
    {
        answers.Enqueue(answer);
        return this;
    }

    public FakeTransport AnswerJson(string body) => Answer(_ => Json(body));

    public static WebReply Json(string body, int status = 200) => new(status, Encoding.UTF8.GetBytes(body), null);

    public Task<WebReply> SendAsync(WebMessage message, CancellationToken cancellation)
    {
        lock (Sent) Sent.Add(message);
        // With answers A and B queued, three requests are answered by A, B and B; with nothing
        // queued, the built-in success reply serves.
        if (answers.TryDequeue(out var next)) last = next;
        return Task.FromResult(last(message));
    }

    public static string BodyOf(WebMessage m) => Encoding.UTF8.GetString(m.Body);
}
