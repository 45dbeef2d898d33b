using System.Text;
using Engine.Core;
using Engine.UI;

namespace Engine.Web;

/// <summary>
/// One web request. It is sent off the main thread; its completion is delivered on the main thread at the
/// start of a frame, where a routine waiting on <see cref="SendWebRequest"/> resumes.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>The transport every request uses; tests replace it.</summary>
    public static IWebTransport Transport { get; set; } = new HttpWebTransport();

    /// <summary>Requests of the current world sent whose completion has not been delivered yet.</summary>
    public static int InFlight => Volatile.Read(ref World.Current.webInFlight);

    private readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource abort = new();
    private bool sent;
    private bool decodeTexture;
    private int maxTextureBytes;

    private WebRequest(string method, string url)
    {
        this.method = method;
        this.url = url;
    }

    public string method { get; }
    public string url { get; }
    public byte[]? uploadData { get; private set; }
    public string? contentType { get; private set; }
    /// <summary>Seconds; 0 means no time-out.</summary>
    public int timeout { get; set; }

    public bool isDone { get; private set; }
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;
    public long responseCode { get; private set; }
    public string? error { get; private set; }
    public byte[]? data { get; private set; }
    public string? text => data == null ? null : Encoding.UTF8.GetString(data);
    /// <summary>The decoded picture of a texture request.</summary>
    public Texture2D? texture { get; private set; }

    public IReadOnlyDictionary<string, string> RequestHeaders => headers;

    public static WebRequest Get(string url) => new("GET", url);

    /// <summary>POST of a raw body.</summary>
    public static WebRequest Post(string url, byte[]? body, string? contentType = null) =>
        new("POST", url) { uploadData = body, contentType = contentType };

    /// <summary>POST of URL-encoded form fields; a missing value is sent as empty text.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in fields)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Uri.EscapeDataString(k ?? "")).Append('=').Append(Uri.EscapeDataString(v ?? ""));
        }
        return Post(url, Encoding.UTF8.GetBytes(sb.ToString()), "application/x-www-form-urlencoded");
    }

    /// <summary>GET of a picture: the body must be at most maxBytes and decode as PNG or JPEG.</summary>
    public static WebRequest GetTexture(string url, int maxBytes = 4 * 1024 * 1024)
    {
        var r = Get(url);
        r.decodeTexture = true;
        r.maxTextureBytes = maxBytes;
        return r;
    }

    public void SetRequestHeader(string name, string? value) => headers[name] = value ?? "";

    public string? GetRequestHeader(string name) => headers.TryGetValue(name, out var v) ? v : null;

    /// <summary>Sends the request; yield the operation to wait for its completion.</summary>
    public WebRequestOperation SendWebRequest()
    {
        if (sent) throw new InvalidOperationException("A web request can be sent once");
        sent = true;
        var op = new WebRequestOperation(this);
        var world = World.Current;
        var message = new WebMessage(method, url, new Dictionary<string, string>(headers), uploadData, contentType, timeout);
        Interlocked.Increment(ref world.webInFlight);
        var transport = Transport;
        Task.Run(async () =>
        {
            WebReply reply;
            try { reply = await transport.SendAsync(message, abort.Token).ConfigureAwait(false); }
            catch (Exception e) { reply = WebReply.Failed(e.Message); }
            Texture2D? decoded = null;
            var decodeFailed = false;
            if (decodeTexture && reply.NetworkError == null && reply.StatusCode is >= 200 and < 300)
            {
                if (reply.Body == null || reply.Body.Length > maxTextureBytes || !Texture2D.TryDecode(reply.Body, out var w, out var h, out var rgba))
                    decodeFailed = true;
                else decoded = Texture2D.FromRgba(w, h, rgba);
            }
            world.MainThread.Post(() =>
            {
                Interlocked.Decrement(ref world.webInFlight);
                Complete(reply, decoded, decodeFailed);
            });
        });
        return op;
    }

    private void Complete(WebReply reply, Texture2D? decoded, bool decodeFailed)
    {
        responseCode = reply.StatusCode;
        data = reply.Body;
        if (reply.NetworkError != null || reply.StatusCode == 0)
        {
            result = WebRequestResult.ConnectionError;
            error = reply.NetworkError ?? "Cannot connect to destination host";
        }
        else if (reply.StatusCode >= 400)
        {
            result = WebRequestResult.ProtocolError;
            error = "HTTP/1.1 " + reply.StatusCode;
        }
        else if (decodeFailed)
        {
            result = WebRequestResult.DataProcessingError;
            error = "The downloaded data is not a picture";
        }
        else
        {
            result = WebRequestResult.Success;
            texture = decoded;
        }
        isDone = true;
    }

    /// <summary>Stops a request in flight; it completes as a connection error.</summary>
    public void Abort()
    {
        try { abort.Cancel(); } catch (ObjectDisposedException) { }
    }

    public void Dispose() => abort.Dispose();
}
