/*
 * Builds, signs and sends the simulated players' requests to one server: Post for farm calls with
 * a JSON body, ReportWorth for ad confirmations sent as a form. Both wait for the pacer if there
 * is one, time the exchange, note a 5xx status and count the reply's size before parsing it.
 * Players on the same address share one instance, so the byte and reply counters go through
 * Interlocked and the error list is a concurrent queue. The latency list belongs to the calling
 * player and is not locked.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using FarmServer;

/// <summary>
/// Signs and sends farm requests and admin worth reports as the game does, to one server
/// address, and records each request's latency for the player that sent it.
/// </summary>
sealed class FarmLoadClient
{
    readonly HttpClient http;
    readonly FarmServerOptions options;
    readonly RequestPacer pacer;
    public string FarmBase { get; }
    public string AdminBase { get; }
    long replyBytes, replies;

    /// <summary>Every reply with a 5xx status: when its request was sent, its path and status.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<(DateTime Sent, string Path, int Status)> ServerErrors { get; } = new();

    /// <summary>
    /// Keeps the send time, not the reply time, so that Program can tell whether the request left
    /// while an event's command was running.
    /// </summary>
    void CountStatus(DateTime sent, string path, System.Net.HttpStatusCode status)
    {
        if ((int)status >= 500)
            ServerErrors.Enqueue((sent, path, (int)status));
    }

    /// <summary>The mean size of the replies so far, in bytes (the floor answers this size).</summary>
    public long MeanReplyBytes => Interlocked.Read(ref replies) == 0 ? 0 : Interlocked.Read(ref replyBytes) / Interlocked.Read(ref replies);

    /// <summary>
    /// Hands the body back unchanged so it can wrap the read inside the parse; the size is that of
    /// the text as UTF-8, without headers.
    /// </summary>
    string Count(string body)
    {
        Interlocked.Add(ref replyBytes, Encoding.UTF8.GetByteCount(body));
        Interlocked.Increment(ref replies);
        return body;
    }

    /// <param name="root">the server's root address, e.g. "http://127.0.0.1:5191/"</param>
    /// <param name="pacer">holds the requests to a rate; none sends each as soon as the last is answered</param>
    public FarmLoadClient(HttpClient http, FarmServerOptions options, string root, RequestPacer pacer = null)
    {
        this.http = http;
        this.options = options;
        this.pacer = pacer;
        // The root must end in a slash, since the paths are simply appended.
        FarmBase = root + "api/";
        AdminBase = root + "admin/";
    }

    static string Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A null token means a login: nothing is put before the signed text and no authorization
    /// header is sent. An HTTP error status does not throw; its JSON body is returned like any
    /// other reply, and a body that is not JSON throws.
    /// </summary>
    public async Task<JsonObject> Post(string path, List<KeyValuePair<string, string>> extras, string token, string device, List<double> latencies)
    {
        var fields = new List<KeyValuePair<string, string>>
        {
            new("udid", "Vireo19_load" + device), new("bundle_id", options.BundleIdPrefix + "19"), new("version", "1"), new("timestamp", Now()),
        };
        if (extras != null)
            fields.AddRange(extras);
        // Signed text: token, fields in ordinal order of name, then the key. With an "index" extra
        // the order is bundle_id, index, timestamp, udid, version. It is built before the
        // signature joins the fields, so the signature never covers itself.
        string text = (token ?? "") + string.Join("&", fields.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value)) + options.Farm.AuthKey;
        fields.Add(new("signature", Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant()));
        var body = new JsonObject();
        foreach (var (k, v) in fields)
            body[k] = v;
        using var request = new HttpRequestMessage(HttpMethod.Post, FarmBase + path) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
        if (token != null)
            request.Headers.TryAddWithoutValidation("authorization", token);
        // Waiting for a turn comes before the stopwatch starts, so pacing does not count as
        // latency.
        if (pacer != null)
            await pacer.WaitTurnAsync();
        var watch = Stopwatch.StartNew();
        var sent = DateTime.UtcNow;
        using var response = await http.SendAsync(request);
        CountStatus(sent, path, response.StatusCode);
        var reply = (JsonObject)JsonNode.Parse(Count(await response.Content.ReadAsStringAsync()));
        latencies.Add(watch.Elapsed.TotalMilliseconds);
        return reply;
    }

    /// <summary>The worth report that confirms an impression; true when the server stored it.</summary>
    public async Task<bool> ReportWorth(string extraId, string device, List<double> latencies)
    {
        var form = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["af_id"] = "VireoTest_load" + device, ["network_id"] = "n1", ["ad_source"] = "8", ["revenue"] = "0.01", ["extra_id"] = extraId, ["type"] = "1",
            ["bundle_id"] = options.BundleIdPrefix + "19", ["timestamp"] = Now(), ["version"] = "0",
            ["nonce"] = Convert.ToHexString(RandomNumberGenerator.GetBytes(3)),
        };
        // The sorted pairs each end in "&", then app_key and the secret follow with nothing
        // between them; the whole text is lowercased before hashing. app_key enters the form only
        // afterwards, or it would also appear among the sorted pairs.
        var text = new StringBuilder();
        foreach (var (k, v) in form)
            text.Append(k).Append('=').Append(v).Append('&');
        text.Append("app_key=").Append(options.Admin.AppKey).Append(options.Admin.SecretKey);
        form["signature"] = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text.ToString().ToLowerInvariant())));
        form["app_key"] = options.Admin.AppKey;
        if (pacer != null)
            await pacer.WaitTurnAsync();
        var watch = Stopwatch.StartNew();
        var sent = DateTime.UtcNow;
        using var response = await http.PostAsync(AdminBase + "api/ad_worth", new FormUrlEncodedContent(form));
        CountStatus(sent, "admin/api/ad_worth", response.StatusCode);
        var reply = JsonNode.Parse(Count(await response.Content.ReadAsStringAsync()));
        latencies.Add(watch.Elapsed.TotalMilliseconds);
        // Comparing as text accepts the code as a number or a string; a JSON null reply counts as
        // not stored.
        return reply?["code"]?.ToString() == "0";
    }

    /// <summary>
    /// Appends to the list it is given and returns that same list, so a caller passes a fresh one
    /// for each request.
    /// </summary>
    public static List<KeyValuePair<string, string>> Ad(string extraId, List<KeyValuePair<string, string>> before = null)
    {
        var fields = before ?? new List<KeyValuePair<string, string>>();
        fields.Add(new("ad_source", "8"));
        fields.Add(new("network_extra_id", extraId));
        fields.Add(new("network_id", "n1"));
        fields.Add(new("network_click", "0"));
        return fields;
    }
}
