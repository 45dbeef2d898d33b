/*
 * Serves HTTP on a loopback port for tests and keeps a record of each request. The constructor
 * picks a port, starts the listener and leaves Serve running on the thread pool, where it handles
 * one request after another until Dispose stops the listener. The test thread reads what Serve
 * stores in Requests.
 */
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Web;

/// <summary>A tiny HTTP server on 127.0.0.1 with a free port; records what it was sent and answers by path.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    public sealed record Received(string Method, string Path, string ContentType, Dictionary<string, string> Headers, byte[] Body);

    private readonly HttpListener listener = new();
    private readonly Func<string, (int status, byte[] body)> answer;
    public readonly List<Received> Requests = new();

    public LocalHttpServer(Func<string, (int status, byte[] body)> answer)
    {
        this.answer = answer;
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public static int FreePort()
    {
        // Port 0 lets the system choose; the listener is stopped before returning so that the
        // caller can bind the number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, which is how this loop normally
            // ends.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            var body = new MemoryStream();
            await ctx.Request.InputStream.CopyToAsync(body);
            // Header names are matched without regard to case, as HTTP defines them.
            var headers = ctx.Request.Headers.AllKeys.ToDictionary(k => k, k => ctx.Request.Headers[k], StringComparer.OrdinalIgnoreCase);
            // Recorded before the reply goes out, so a client that has its answer can already find
            // its request here.
            lock (Requests) Requests.Add(new Received(ctx.Request.HttpMethod, ctx.Request.Url.AbsolutePath, ctx.Request.ContentType, headers, body.ToArray()));
            var (status, reply) = answer(ctx.Request.Url.AbsolutePath);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentLength64 = reply.Length;
            await ctx.Response.OutputStream.WriteAsync(reply);
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        // A listener that is already closed throws on Stop; ignoring that lets Dispose run twice.
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
    }
}
