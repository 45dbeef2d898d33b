/*
 * Runs web requests through the real HTTP transport against a small server on the loopback
 * address. The constructor swaps the static WebRequest.Transport and starts a server that answers
 * by path; Dispose puts the former transport back so that later tests are not affected. Send
 * starts a request and runs the host until it is done, after which a test can compare the reply
 * with what the server recorded.
 */
using System.Text;
using Engine.Core;
using Engine.Web;

namespace Engine.Tests.Web;

public sealed class HttpTransportTests : HostTest
{
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body replaces the
    /// transport.
    /// </summary>
    private readonly IWebTransport previous = WebRequest.Transport;
    private readonly byte[] png = TestPng.Make(4, 4);
    private readonly LocalHttpServer server;

    public HttpTransportTests()
    {
        WebRequest.Transport = new HttpWebTransport();
        server = new LocalHttpServer(path => path switch
        {
            "/echo" => (200, "你好 farm"u8.ToArray()),
            "/missing" => (404, "no such plot"u8.ToArray()),
            "/pic.png" => (200, png),
            _ => (500, "oops"u8.ToArray()),
        });
    }

    public override void Dispose()
    {
        server.Dispose();
        WebRequest.Transport = previous;
        base.Dispose();
    }

    /// <summary>
    /// Fails the test if the request is not done within 5 seconds, so callers can read the result
    /// straight away.
    /// </summary>
    private WebRequest Send(WebRequest r)
    {
        r.SendWebRequest();
        Assert.True(Host.RunUntil(() => r.isDone, 5f));
        return r;
    }

    [Fact]
    public void Post_with_raw_body_and_headers_reaches_the_server()
    {
        var frame = Time.frameCount;
        var r = WebRequest.Post(server.Url("/echo"), Encoding.UTF8.GetBytes("a=1&b=2"), "text/plain; charset=utf-8");
        r.SetRequestHeader("X-Token", "t0k");
        Send(r);

        // The server records a request before it answers, so once Send has returned the entry is
        // there.
        var got = Assert.Single(server.Requests);
        Assert.Equal("POST", got.Method);
        Assert.Equal("text/plain; charset=utf-8", got.ContentType);
        Assert.Equal("t0k", got.Headers["X-Token"]);
        Assert.Equal("a=1&b=2", Encoding.UTF8.GetString(got.Body));
        Assert.Equal(WebRequestResult.Success, r.result);
        Assert.Equal(200, r.responseCode);
        Assert.Equal("你好 farm", r.text);
        Assert.True(Time.frameCount - frame < 5, "RunUntil should wait for the reply without running the clock on");
    }

    [Fact]
    public void Form_post_and_get()
    {
        var form = Send(WebRequest.PostForm(server.Url("/echo"), [new("k", "v w")]));
        var get = Send(WebRequest.Get(server.Url("/echo")));
        Assert.Equal(WebRequestResult.Success, form.result);
        Assert.Equal(WebRequestResult.Success, get.result);
        Assert.Equal("application/x-www-form-urlencoded", server.Requests[0].ContentType);
        // The space is expected as %20, not as a plus sign.
        Assert.Equal("k=v%20w", Encoding.UTF8.GetString(server.Requests[0].Body));
        Assert.Equal("GET", server.Requests[1].Method);
    }

    [Theory]
    [InlineData("/missing", 404, "no such plot")]
    [InlineData("/crash", 500, "oops")]
    public void Http_error_status_is_a_protocol_error_with_code_and_body(string path, int code, string body)
    {
        var r = Send(WebRequest.Get(server.Url(path)));
        Assert.Equal(WebRequestResult.ProtocolError, r.result);
        Assert.Equal(code, r.responseCode);
        Assert.Equal(body, r.text);
    }

    [Fact]
    public void Closed_port_is_a_connection_error()
    {
        // FreePort has closed its own listener by the time it returns, so nothing is expected to
        // accept here. Without an HTTP reply the response code stays 0.
        var r = Send(WebRequest.Get($"http://127.0.0.1:{LocalHttpServer.FreePort()}/x"));
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.Equal(0, r.responseCode);
        Assert.False(string.IsNullOrEmpty(r.error));
    }

    [Fact]
    public void Texture_download_over_http()
    {
        var ok = Send(WebRequest.GetTexture(server.Url("/pic.png")));
        Assert.Equal(WebRequestResult.Success, ok.result);
        Assert.Equal((4, 4), (ok.texture.width, ok.texture.height));

        // The status is 200, so the failure comes from decoding the text as a picture and not from
        // the protocol.
        var notPicture = Send(WebRequest.GetTexture(server.Url("/echo")));
        Assert.Equal(WebRequestResult.DataProcessingError, notPicture.result);
    }
}
