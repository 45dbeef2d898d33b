using System.Text;
using Engine.Web;
using Newtonsoft.Json.Linq;

namespace FarmGame.Tests.Shell;

/// <summary>The game's transport with every reply kept: the request and the farm's reply as JSON (null when it is none).</summary>
public sealed class ReplyLog(IWebTransport inner) : IWebTransport
{
    private readonly List<(WebMessage request, JObject reply)> entries = new();

    public List<(WebMessage request, JObject reply)> Entries
    {
        get { lock (entries) return new(entries); }
    }

    public async Task<WebReply> SendAsync(WebMessage message, CancellationToken cancellation)
    {
        var reply = await inner.SendAsync(message, cancellation);
        JObject json = null;
        try { json = reply.Body == null ? null : JObject.Parse(Encoding.UTF8.GetString(reply.Body)); }
        catch (Newtonsoft.Json.JsonException) { }
        lock (entries) entries.Add((message, json));
        return reply;
    }

    /// <summary>The entries of one farm path, in order.</summary>
    public List<(WebMessage request, JObject reply)> Of(string farmBase, string path) =>
        Entries.Where(e => e.request.Url == farmBase + path).ToList();

    /// <summary>The JSON body a POST sent.</summary>
    public static JObject BodyOf(WebMessage request) => JObject.Parse(Encoding.UTF8.GetString(request.Body));
}
