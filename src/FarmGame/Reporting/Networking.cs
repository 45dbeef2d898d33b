/*
 * Sends get and post requests from coroutines on one scene object and hands each outcome to the
 * request's handler. Get and Post build a Request and start Run, which lists it, waits, sends, and
 * then delivers the reply or starts a new routine for a retry. Cancelling works through a flag on
 * the Request that Run checks after its waits. AdminService binds its endpoints through Proxy,
 * uses UrlEncode for its signature and RunAsync to get back to the main thread.
 */
using System.Collections;
using System.Text;
using Engine.Core;
using Engine.Routines;
using Engine.Web;

namespace FarmGame.Reporting;

/// <summary>
/// The admin reports' request runner: a scene object "Networking" made on first use that survives scene loads.
/// Each attempt is a routine; failed attempts are retried after the request's interval; cancelling a request
/// stops its handling, handler included.
/// </summary>
public sealed class Networking : MonoBehaviour
{
    private static Networking instance;
    private static World instanceWorld;

    /// <summary>Live requests, from their start until their last attempt ends or they are cancelled.</summary>
    public readonly List<Request> mRequests = new();

    public static Networking Instance
    {
        get
        {
            // A new world (a restarted host) gets its own runner.
            if (instance == null || instanceWorld != World.Current)
            {
                var go = new GameObject("Networking");
                instance = go.AddComponent<Networking>();
                instanceWorld = World.Current;
                DontDestroyOnLoad(go);
            }
            return instance;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static Request Get(string url, Dictionary<string, string> queryParams, Dictionary<string, string> headers,
        Action<Response> handler, object tag = null, int retryTimes = 0, float retryInterval = 1f, int timeout = 15)
    {
        var full = url;
        if (queryParams is { Count: > 0 })
        {
            // For url "a?x=1" and the pair k = "b c" the address becomes "a?x=1&k=b%20c"; a null
            // value is sent as "k=".
            var q = string.Join("&", queryParams.Select(p => UrlEncode(p.Key) + "=" + UrlEncode(p.Value ?? "")));
            full += (url.Contains('?') ? "&" : "?") + q;
        }
        var r = new Request(full, "get") { Headers = headers, Handler = handler, Tag = tag, RetryTimes = retryTimes, RetryInterval = retryInterval, Timeout = timeout };
        Instance.StartRequest(r, 0);
        return r;
    }

    public static Request Post(string url, Dictionary<string, string> formParams, Dictionary<string, string> headers,
        Action<Response> hanlder, object tag = null, int retryTimes = 0, float retryInterval = 1f, int timeout = 15)
    {
        var r = new Request(url, "post") { Form = formParams, Headers = headers, Handler = hanlder, Tag = tag, RetryTimes = retryTimes, RetryInterval = retryInterval, Timeout = timeout };
        Instance.StartRequest(r, 0);
        return r;
    }

    /// <summary>url = baseUrl + path; "get" and "post" send, any other method does nothing.</summary>
    public static Request Request(string baseUrl, string path, string method, Dictionary<string, string> param,
        Dictionary<string, string> headers, Action<Response> handler, object tag, int retryTimes, float retryInterval, int timeout)
    {
        var url = baseUrl + path;
        return method switch
        {
            "get" => Get(url, param, headers, handler, tag, retryTimes, retryInterval, timeout),
            "post" => Post(url, param, headers, handler, tag, retryTimes, retryInterval, timeout),
            _ => null,
        };
    }

    /// <summary>A sender bound to one endpoint: (param, headers, handler, tag).</summary>
    public static Action<Dictionary<string, string>, Dictionary<string, string>, Action<Response>, object> Proxy(
        string baseUrl, string path, string method, int retryTimes, float retryInterval, int timeout) =>
        (param, headers, handler, tag) => Request(baseUrl, path, method, param, headers, handler, tag, retryTimes, retryInterval, timeout);

    public static void CancelRequest(object tag)
    {
        // Tests the field, not the property, so cancelling before the first request does not
        // create a runner.
        if (instance == null) return;
        // Walks a copy because the loop removes from the list. Tags match by reference: an equal
        // string in another object does not match, and a null tag matches the requests sent
        // without one.
        foreach (var r in Instance.mRequests.ToArray())
            if (ReferenceEquals(r.Tag, tag))
            {
                r.Canceled = true;
                instance.mRequests.Remove(r);
            }
    }

    public static void CancelAllRequest()
    {
        if (instance == null) return;
        // Clearing the list stops nothing by itself; the running routines hold their Request and
        // give up when they see this flag.
        foreach (var r in instance.mRequests) r.Canceled = true;
        instance.mRequests.Clear();
    }

    /// <summary>Runs work on a new worker thread, then completed on the main thread.</summary>
    public static void RunAsync(Action work, Action completed)
    {
        // Read on the calling thread before the worker starts, so the completion is posted to the
        // world that asked for the work, even if another is current by then.
        var world = World.Current;
        var thread = new Thread(() =>
        {
            // An exception in the work is logged and the completion still runs, so completed
            // cannot take its call as proof of success.
            try { work?.Invoke(); }
            catch (Exception e) { Engine.Core.Debug.LogException(e); }
            MainThread.Post(world, () => completed?.Invoke());
        }) { IsBackground = true, Name = "Networking.RunAsync" };
        thread.Start();
    }

    internal void StartRequest(Request r, float delay) => StartCoroutine(Run(r, delay));

    private IEnumerator Run(Request r, float delay)
    {
        // A retry comes back here with the request still listed, so the check prevents a second
        // entry.
        if (!mRequests.Contains(r)) mRequests.Add(r);
        if (delay > 0) yield return new WaitForSecondsRealtime(delay);
        if (r.Canceled)
        {
            mRequests.Remove(r);
            yield break;
        }
        WebRequest web;
        if (r.Method == "get") web = WebRequest.Get(r.Url);
        else if (r.Method == "post") web = WebRequest.PostForm(r.Url, r.Form ?? new Dictionary<string, string>());
        else
        {
            mRequests.Remove(r);
            yield break;
        }
        if (r.Headers != null)
            foreach (var (k, v) in r.Headers) web.SetRequestHeader(k, v);
        // The floor is 8 seconds: a Timeout of 3 becomes 8, while the default 15 stays.
        web.timeout = Math.Max(8, r.Timeout);
        yield return web.SendWebRequest();

        // The request may have been cancelled while it was under way; its reply is then dropped
        // without a handler call or a retry.
        if (r.Canceled)
        {
            web.Dispose();
            mRequests.Remove(r);
            yield break;
        }
        var transportOk = web.result == WebRequestResult.Success;
        var body = web.data != null ? web.text : null;
        var retried = false;
        // Success needs a finished transfer, a non-zero status and a body shaped like JSON. A
        // completed reply with an empty or plain-text body therefore goes the retry way too.
        if (transportOk && web.responseCode != 0 && LooksLikeJson(body))
        {
            Deliver(r, new Response { Successful = true, ResponseBody = body, Request = r });
        }
        else if (r.RetryTimes > 0)
        {
            // Counts down the attempts left: RetryTimes 2 allows three sends in all, and the
            // handler hears only of the last outcome. The next attempt runs in its own routine
            // while this one goes on to dispose its web request.
            r.RetryTimes--;
            retried = true;
            StartRequest(r, r.RetryInterval);
        }
        else
        {
            // The body is passed on only when the transfer worked but the shape test failed; after
            // a transport failure it is null.
            Deliver(r, new Response { Successful = false, ResponseBody = transportOk ? body : null, Request = r });
        }
        web.Dispose();
        // A request waiting for its retry stays listed, so that the cancel methods can still find
        // it.
        if (!retried)
        {
            r.Canceled = true;
            mRequests.Remove(r);
        }
    }

    private static void Deliver(Request r, Response response)
    {
        // Keeps a throwing handler from ending Run before it disposes the web request and takes
        // the request off the list.
        try { r.Handler?.Invoke(response); }
        catch (Exception e) { Engine.Core.Debug.LogException(e); }
    }

    /// <summary>The success test: a non-empty body that starts with "{" or "[" and ends with "}" or "]".</summary>
    public static bool LooksLikeJson(string body)
    {
        if (string.IsNullOrEmpty(body)) return false;
        var first = body[0];
        // Nothing is trimmed or parsed: "{}" followed by a line break fails, while "{]" passes.
        var last = body[^1];
        return (first == '{' || first == '[') && (last == '}' || last == ']');
    }

    // ---- form and query encoding ----

    private const string Reserved = "&;:<>=?'/\\!#%+$,{}|^[]@`\"";

    /// <summary>Percent-encoding of the UTF-8 bytes: space as %20, controls, non-ASCII and reserved marks as %xx (lower-case hex).</summary>
    public static string UrlEncode(string str)
    {
        if (str == null) return null;
        var sb = new StringBuilder(str.Length);
        foreach (var b in Encoding.UTF8.GetBytes(str))
        {
            // Works byte by byte, so "é" gives "%c3%a9" and "a&b" gives "a%26b". Letters, digits
            // and ( ) * - . _ ~ pass unchanged.
            if (b == (byte)' ') sb.Append("%20");
            else if (b < 32 || b > 126 || Reserved.IndexOf((char)b) >= 0) sb.Append('%').Append(b.ToString("x2"));
            else sb.Append((char)b);
        }
        return sb.ToString();
    }

    /// <summary>The reverse of <see cref="UrlEncode"/>.</summary>
    public static string UrlDecode(string str)
    {
        if (str == null) return null;
        // Bytes are collected first and decoded together at the end, because one character may be
        // spread over several escapes, as in "%c3%a9".
        var bytes = new List<byte>(str.Length);
        var i = 0;
        while (i < str.Length)
        {
            if (str[i] == '%' && i + 2 < str.Length && IsHex(str[i + 1]) && IsHex(str[i + 2]))
            {
                bytes.Add(Convert.ToByte(str.Substring(i + 1, 2), 16));
                i += 3;
                continue;
            }
            // Takes the plain run up to the next "%". If the run is empty, the "%" here starts no
            // valid escape and i must still move on, or the loop would not end: "%zz" adds "%",
            // then "zz".
            var start = i;
            while (i < str.Length && str[i] != '%') i++;
            if (i == start) i++; // a lone "%" stays as it is
            bytes.AddRange(Encoding.UTF8.GetBytes(str.Substring(start, i - start)));
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    private static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';
}
