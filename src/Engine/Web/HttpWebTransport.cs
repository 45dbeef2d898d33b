
/*
 * Carries out one HTTP exchange per call and reports it as a WebReply: any HTTP status, error
 * codes included, comes back with its body, while the failures caught here become a failed reply
 * with a message. SendAsync builds the request, waits for the response headers, then lets
 * ReadCapped pull in the body under the size limit. One linked token covers both stages, so a
 * request's time limit includes reading the body. Calls on one instance share its client and
 * connection pool.
 */
namespace Engine.Web;

/// <summary>Requests over HttpClient. No time-out unless the request sets one.</summary>
public sealed class HttpWebTransport : IWebTransport
{
    private readonly HttpClient client;

    public HttpWebTransport()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = System.Net.DecompressionMethods.All,
        };
        // HttpClient would otherwise stop each request after its default 100 seconds, whatever
        // TimeoutSeconds says.
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Largest body read; larger answers count as a network error.</summary>
    public long MaxResponseBytes { get; set; } = 32 * 1024 * 1024;

    public async Task<WebReply> SendAsync(WebMessage m, CancellationToken cancellation)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        if (m.TimeoutSeconds > 0) cts.CancelAfter(TimeSpan.FromSeconds(m.TimeoutSeconds));
        try
        {
            using var request = new HttpRequestMessage(new HttpMethod(m.Method), m.Url);
            if (m.Body != null)
            {
                request.Content = new ByteArrayContent(m.Body);
                if (m.ContentType != null) request.Content.Headers.TryAddWithoutValidation("Content-Type", m.ContentType);
            }
            if (m.Headers != null)
                foreach (var (k, v) in m.Headers)
                {
                    // HttpClient accepts Content-Type only on the content, so it is set there,
                    // replacing m.ContentType; a request without a body gets an empty one to hold
                    // it.
                    if (string.Equals(k, "Content-Type", StringComparison.OrdinalIgnoreCase))
                    {
                        request.Content ??= new ByteArrayContent(Array.Empty<byte>());
                        request.Content.Headers.Remove("Content-Type");
                        request.Content.Headers.TryAddWithoutValidation("Content-Type", v);
                    }
                    else request.Headers.TryAddWithoutValidation(k, v ?? "");
                }
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var length = response.Content.Headers.ContentLength;
            // An undeclared length is null and compares false, leaving the limit to ReadCapped.
            if (length > MaxResponseBytes) return WebReply.Failed("Response too large");
            var body = await ReadCapped(response.Content, cts.Token).ConfigureAwait(false);
            if (body == null) return WebReply.Failed("Response too large");
            return new WebReply((int)response.StatusCode, body, null);
        }
        catch (OperationCanceledException)
        {
            // Abort and time-out raise the same exception; the caller's own token tells them
            // apart.
            return WebReply.Failed(cancellation.IsCancellationRequested ? "Request aborted" : "Request timeout");
        }
        catch (HttpRequestException e)
        {
            return WebReply.Failed(e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            return WebReply.Failed(e.Message);
        }
    }

    private async Task<byte[]?> ReadCapped(HttpContent content, CancellationToken ct)
    {
        await using var s = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await s.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
        {
            // Counts decompressed bytes before storing them: a body of exactly MaxResponseBytes
            // passes, one byte more gives null.
            if (ms.Length + n > MaxResponseBytes) return null;
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }
}
