/*
 * Checks how a web request is built, completed and judged, with a fake transport in place of the
 * network. The constructor installs the fake in the static WebRequest.Transport and Dispose
 * restores the former one. Most tests go through Send, which starts the request and runs frames
 * until it is done, then look at the message the fake stored or at the request's result. The
 * completion test instead holds the reply at the fake's gate and steps the frames by hand, to pin
 * down the thread and the frame in which a result appears.
 */
using System.Collections;
using System.Text;
using Engine.Core;
using Engine.Web;

namespace Engine.Tests.Web;

public sealed class WebRequestTests : HostTest
{
    private readonly IWebTransport previous = WebRequest.Transport;
    private readonly FakeTransport fake = new();

    public WebRequestTests() => WebRequest.Transport = fake;

    public override void Dispose()
    {
        WebRequest.Transport = previous;
        base.Dispose();
    }

    private WebRequest Send(WebRequest r)
    {
        r.SendWebRequest();
        Assert.True(Host.RunUntil(() => r.isDone, 5f));
        return r;
    }

    [Fact]
    public void Post_sends_the_raw_body_content_type_and_headers()
    {
        var body = Encoding.UTF8.GetBytes("{\"a\":1}");
        var r = WebRequest.Post("http://farm.test/api", body, "application/json");
        r.SetRequestHeader("X-Sign", "abc");
        Send(r);
        var m = Assert.Single(fake.Sent);
        Assert.Equal("POST", m.Method);
        Assert.Equal("http://farm.test/api", m.Url);
        Assert.Equal(body, m.Body);
        Assert.Equal("application/json", m.ContentType);
        Assert.Equal("abc", m.Headers["X-Sign"]);
        Assert.Equal(WebRequestResult.Success, r.result);
        Assert.Equal(200, r.responseCode);
        Assert.Equal("ok", r.text);
    }

    [Fact]
    public void Form_post_encodes_fields_and_sends_a_missing_value_as_empty()
    {
        var r = WebRequest.PostForm("http://farm.test/form", new Dictionary<string, string>
        {
            ["user id"] = "7",
            ["sign"] = "a&b=c+d",
            ["name"] = "农场",
            ["empty"] = null,
        });
        Send(r);
        var m = Assert.Single(fake.Sent);
        Assert.Equal("application/x-www-form-urlencoded", m.ContentType);
        // Fields keep the order in which they were added. Reserved characters are escaped, so the
        // value a&b=c+d cannot be mistaken for further fields, and the null value leaves its key
        // with nothing after the equals sign.
        Assert.Equal("user%20id=7&sign=a%26b%3Dc%2Bd&name=%E5%86%9C%E5%9C%BA&empty=", Encoding.UTF8.GetString(m.Body));
    }

    [Fact]
    public void Get_sends_no_body()
    {
        Send(WebRequest.Get("http://farm.test/x"));
        var m = Assert.Single(fake.Sent);
        Assert.Equal("GET", m.Method);
        Assert.Null(m.Body);
    }

    /// <summary>
    /// Records when a completed request becomes visible to Update and to a coroutine waiting on it.
    /// Other tests use it merely to host coroutines and leave request null, which Update has to
    /// allow for.
    /// </summary>
    private sealed class Waiter : MonoBehaviour
    {
        public WebRequest request;
        public bool doneSeenInUpdate;
        public int resumedThread;
        /// <summary>
        /// -1 marks a coroutine that has not resumed, as it matches no expected frame.
        /// </summary>
        public int resumedFrame = -1;

        protected override void Update()
        {
            if (request != null && request.isDone && !doneSeenInUpdate) doneSeenInUpdate = true;
        }

        public IEnumerator Run()
        {
            yield return request.SendWebRequest();
            resumedThread = Environment.CurrentManagedThreadId;
            resumedFrame = Time.frameCount;
        }
    }

    [Fact]
    public void Completion_is_delivered_on_the_main_thread_at_the_start_of_a_frame()
    {
        // With this option the fake continues on a pool thread. Otherwise SetResult could run the
        // rest of SendAsync inline on the test thread, and the last check, that the reply came
        // from another thread, would fail.
        fake.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var w = new GameObject("w").AddComponent<Waiter>();
        w.request = WebRequest.Get("http://farm.test/slow");
        w.StartCoroutine(w.Run());
        // Three frames pass with the gate shut, to show that the request does not complete by
        // itself.
        Host.Step(3);
        Assert.False(w.request.isDone);

        fake.Gate.SetResult();
        // Waits in real time without running a frame, until the completion has been queued for the
        // main thread.
        SpinWait.SpinUntil(() => MainThread.Pending > 0, TimeSpan.FromSeconds(5));
        Assert.False(w.request.isDone); // waiting for the next frame, not set from the other thread
        var frame = Time.frameCount;
        // Exactly one frame: it must deliver the queued completion, run Update and resume the
        // coroutine, in which case resumedFrame is frame + 1.
        Host.Step();
        Assert.True(w.request.isDone);
        Assert.True(w.doneSeenInUpdate); // already done when Update of that frame ran
        Assert.Equal(frame + 1, w.resumedFrame);
        Assert.Equal(Environment.CurrentManagedThreadId, w.resumedThread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, fake.ReplyThread);
    }

    /// <summary>
    /// Status 0 with an error text stands for a reply that never came. 404 and 500 are protocol
    /// errors that still carry their body, and 204 shows that success is not limited to 200.
    /// </summary>
    [Theory]
    [InlineData(0, "refused", WebRequestResult.ConnectionError)]
    [InlineData(404, null, WebRequestResult.ProtocolError)]
    [InlineData(500, null, WebRequestResult.ProtocolError)]
    [InlineData(204, null, WebRequestResult.Success)]
    public void Outcome_follows_the_reply(int status, string networkError, WebRequestResult expected)
    {
        fake.Respond = _ => new WebReply(status, networkError == null ? "body"u8.ToArray() : null, networkError);
        var r = Send(WebRequest.Get("http://farm.test/x"));
        Assert.Equal(expected, r.result);
        Assert.Equal(status, r.responseCode);
        if (expected == WebRequestResult.Success) Assert.Null(r.error);
        else Assert.False(string.IsNullOrEmpty(r.error));
        if (status >= 400) Assert.Equal("body", r.text);
    }

    [Fact]
    public void A_transport_that_throws_gives_a_connection_error()
    {
        // SendAsync is async, so this exception ends up in its task instead of being thrown to the
        // caller of SendWebRequest.
        fake.Respond = _ => throw new InvalidOperationException("socket gone");
        var r = Send(WebRequest.Get("http://farm.test/x"));
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.Contains("socket gone", r.error);
    }

    [Fact]
    public void A_failing_reply_handler_ends_only_that_routine()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        var log = new List<string>();
        w.StartCoroutine(Failing(log));
        w.StartCoroutine(Ticking(log));
        // Both routines run on the same component, so five ticks show that the exception in one
        // did not stop its neighbour.
        Assert.True(Host.RunUntil(() => log.Count(l => l == "tick") >= 5, 5f));
        Assert.Single(Errors, e => e.Contains("handler failed"));
    }

    private static IEnumerator Failing(List<string> log)
    {
        var r = WebRequest.Get("http://farm.test/x");
        yield return r.SendWebRequest();
        throw new InvalidOperationException("handler failed");
    }

    private static IEnumerator Ticking(List<string> log)
    {
        while (true)
        {
            log.Add("tick");
            yield return null;
        }
    }

    /// <summary>
    /// The big case sets the cap one byte below the size of the same picture that succeeds
    /// otherwise, so only the cap can be the cause of its failure.
    /// </summary>
    [Theory]
    [InlineData("png", WebRequestResult.Success)]
    [InlineData("text", WebRequestResult.DataProcessingError)]
    [InlineData("big", WebRequestResult.DataProcessingError)]
    public void Texture_download_decodes_within_the_size_cap(string kind, WebRequestResult expected)
    {
        var png = TestPng.Make(3, 2);
        fake.Respond = _ => new WebReply(200, kind == "text" ? "<html>not a picture</html>"u8.ToArray() : png, null);
        var r = Send(WebRequest.GetTexture("http://farm.test/pic.png", maxBytes: kind == "big" ? png.Length - 1 : 1024 * 1024));
        Assert.Equal(expected, r.result);
        if (expected == WebRequestResult.Success)
        {
            Assert.Equal(3, r.texture.width);
            Assert.Equal(2, r.texture.height);
            // Colour channels are floats from 0 to 1, so a blue byte of 200 is compared as 200 /
            // 255, to three decimals.
            Assert.Equal(200 / 255f, r.texture.GetPixel(1, 1).b, 3);
        }
        else Assert.Null(r.texture);
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        var r = WebRequest.Get("http://farm.test/x");
        r.SendWebRequest();
        Assert.Throws<InvalidOperationException>(() => r.SendWebRequest());
        // The refused second call must not disturb the first, which still has to finish.
        Assert.True(Host.RunUntil(() => r.isDone, 5f));
    }
}
