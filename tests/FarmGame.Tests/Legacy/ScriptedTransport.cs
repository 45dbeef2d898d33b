/*
 * Stands in for the network in tests: SendAsync records the message, runs the test's delegate
 * synchronously and hands its reply back as a completed task. Json builds a 200 reply for such a
 * delegate, and Form decodes a recorded body so that a test can check its fields.
 */
using System.Collections.Concurrent;
using System.Text;
using Engine.Web;

namespace FarmGame.Tests.Legacy;

/// <summary>Answers every request with the reply the test chose and keeps what was sent.</summary>
internal sealed class ScriptedTransport : IWebTransport
{
    private readonly Func<WebMessage, WebReply> answer;

    public ScriptedTransport(Func<WebMessage, WebReply> answer) => this.answer = answer;

    public ConcurrentQueue<WebMessage> Sent { get; } = new();

    public Task<WebReply> SendAsync(WebMessage message, CancellationToken cancellation)
    {
        // Queued before the delegate runs, so the message is kept even if the delegate throws.
        Sent.Enqueue(message);
        return Task.FromResult(answer(message));
    }

    public static WebReply Json(string body) => new(200, Encoding.UTF8.GetBytes(body), null);

    /// <summary>The form fields of a URL-encoded body.</summary>
    public static Dictionary<string, string> Form(WebMessage m)
    {
        var result = new Dictionary<string, string>();
        var text = Encoding.UTF8.GetString(m.Body ?? Array.Empty<byte>());
        foreach (var pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            // Splits at the first '=' and unescapes afterwards, so "a=b%3Dc" gives "b=c" under
            // "a". A repeated key keeps its last value.
            result[Uri.UnescapeDataString(pair[..eq])] = Uri.UnescapeDataString(pair[(eq + 1)..]);
        }
        return result;
    }
}
