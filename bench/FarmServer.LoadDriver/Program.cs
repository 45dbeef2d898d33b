using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using FarmServer;
using Microsoft.Data.Sqlite;

// Simulated players over loopback: login, configs, then water and harvest in a loop.
// Usage: dotnet run -c Release --project bench/FarmServer.LoadDriver -- [seconds=20] [players=64] [--server URL --db PATH]
// With --server the players talk to a server already running in another process (so the driver
// does not compete with it for CPU); --db is that server's database file, read for the coin audit.
var positional = new List<string>();
string remote = null, remoteDb = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--server" && i + 1 < args.Length)
        remote = args[++i].TrimEnd('/') + "/";
    else if (args[i] == "--db" && i + 1 < args.Length)
        remoteDb = args[++i];
    else
        positional.Add(args[i]);
}
int seconds = positional.Count > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 20;
int players = positional.Count > 1 ? int.Parse(positional[1], CultureInfo.InvariantCulture) : 64;
if (remote != null && remoteDb == null)
{
    Console.Error.WriteLine("--server needs --db (the server's database file, for the coin audit)");
    return 2;
}

var options = FarmServerOptions.LoadDefaults();
// a simulated player watches videos far faster than a person could
options.Rules.CheatAdBurstPerMinute = 0;
options.Rules.VerificationAdsPer10Minutes = 0;
string folder = Path.Combine(Path.GetTempPath(), "farm-load-" + Guid.NewGuid().ToString("N"));
string dbPath = remoteDb ?? Path.Combine(folder, "farm.db");
// a remote server must run with the same two rules off: --rules:cheatAdBurstPerMinute=0 --rules:verificationAdsPer10Minutes=0
var server = remote == null ? await EmbeddedFarmServer.StartAsync(dbPath, options) : null;
string farmBase = remote == null ? server.FarmBaseAddress : remote + "api/";
string adminBase = remote == null ? server.AdminBaseAddress : remote + "admin/";

var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = players * 2 });
var latencies = new List<double>[players];
var paid = new long[players];
var planted = new long[players];
// plot 1: its yield is credited at planting, a harvest pays a bonus on top
const int PlotYield = 120, HarvestBonus = 12;
long errors = 0;
var stop = DateTime.UtcNow.AddSeconds(seconds);

async Task<JsonObject> Post(string path, List<KeyValuePair<string, string>> extras, string token, int who, string device = null)
{
    var fields = new List<KeyValuePair<string, string>>
    {
        new("udid", "Vireo19_load" + (device ?? who.ToString())), new("bundle_id", options.BundleIdPrefix + "19"), new("version", "1"),
        new("timestamp", DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture)),
    };
    if (extras != null)
        fields.AddRange(extras);
    string text = (token ?? "") + string.Join("&", fields.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value)) + options.Farm.AuthKey;
    fields.Add(new("signature", Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant()));
    var body = new JsonObject();
    foreach (var (k, v) in fields)
        body[k] = v;
    using var request = new HttpRequestMessage(HttpMethod.Post, farmBase + path) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
    if (token != null)
        request.Headers.TryAddWithoutValidation("authorization", token);
    var watch = Stopwatch.StartNew();
    using var response = await http.SendAsync(request);
    var reply = (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync());
    latencies[who].Add(watch.Elapsed.TotalMilliseconds);
    return reply;
}

async Task ReportWorth(string extraId, int who)
{
    var form = new SortedDictionary<string, string>(StringComparer.Ordinal)
    {
        ["af_id"] = "VireoTest_load" + who, ["network_id"] = "n1", ["ad_source"] = "8", ["revenue"] = "0.01", ["extra_id"] = extraId, ["type"] = "1",
        ["bundle_id"] = options.BundleIdPrefix + "19", ["timestamp"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture),
        ["version"] = "0", ["nonce"] = "abc123",
    };
    var text = new StringBuilder();
    foreach (var (k, v) in form)
        text.Append(k).Append('=').Append(v).Append('&');
    text.Append("app_key=").Append(options.Admin.AppKey).Append(options.Admin.SecretKey);
    form["signature"] = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text.ToString().ToLowerInvariant())));
    form["app_key"] = options.Admin.AppKey;
    var watch = Stopwatch.StartNew();
    using var response = await http.PostAsync(adminBase + "api/ad_worth", new FormUrlEncodedContent(form));
    await response.Content.ReadAsStringAsync();
    latencies[who].Add(watch.Elapsed.TotalMilliseconds);
}

List<KeyValuePair<string, string>> Ad(string extraId, List<KeyValuePair<string, string>> before = null)
{
    var fields = before ?? new List<KeyValuePair<string, string>>();
    fields.Add(new("ad_source", "8"));
    fields.Add(new("network_extra_id", extraId));
    fields.Add(new("network_id", "n1"));
    fields.Add(new("network_click", "0"));
    return fields;
}

async Task Player(int who)
{
    latencies[who] = new List<double>(100_000);
    var login = await Post("user/guest", null, null, who);
    string token = (string)login["data"]["authorization"];
    await Post("configs", null, token, who);
    if ((await Post("land/unlock", new() { new("index", "1") }, token, who))["code"].ToString() == "0")
        planted[who] += PlotYield;
    long n = 0;
    while (DateTime.UtcNow < stop)
    {
        string extra = "load-" + who + "-" + n++;
        await ReportWorth(extra, who);
        var water = await Post("land/water", Ad(extra), token, who);
        string code = water["code"].ToString();
        // water is refused once the plot is ripe; then harvest it
        if (code != "0" && code != "2008")
            Interlocked.Increment(ref errors);
        string harvestAd = "load-" + who + "-" + n++;
        await ReportWorth(harvestAd, who);
        var harvest = await Post("land/claim", Ad(harvestAd, new() { new("index", "1") }), token, who);
        code = harvest["code"].ToString();
        if (code == "0")
        {
            paid[who] += HarvestBonus;
            planted[who] += PlotYield;
        }
        else if (code == "2005")
        {
            // the day's harvests are used up: log in again as a new player
            login = await Post("user/guest", null, null, who, who + "-" + n);
            token = (string)login["data"]["authorization"];
            if ((await Post("land/unlock", new() { new("index", "1") }, token, who))["code"].ToString() == "0")
                planted[who] += PlotYield;
        }
        else if (code != "2004")
            Interlocked.Increment(ref errors);
    }
}

var total = Stopwatch.StartNew();
var tasks = new Task[players];
for (int i = 0; i < players; i++)
{
    int who = i;
    tasks[i] = Task.Run(() => Player(who));
}
await Task.WhenAll(tasks);
total.Stop();

var all = latencies.SelectMany(l => l).OrderBy(x => x).ToArray();
double P(double q) => all[Math.Min(all.Length - 1, (int)(q * all.Length))];
Console.WriteLine($"{(remote == null ? "server in this process" : "server at " + remote)}, driver cores {Environment.ProcessorCount}, players {players}, {total.Elapsed.TotalSeconds:F1} s");
Console.WriteLine($"requests {all.Length}, {all.Length / total.Elapsed.TotalSeconds:F0} req/s, p50 {P(0.50):F2} ms, p99 {P(0.99):F2} ms, unexpected refusals {errors}");

if (server != null)
    await server.StopAsync();
// the remote server is idle now; its WAL is readable while it keeps running
using (var db = new SqliteConnection("Data Source=" + dbPath))
{
    db.Open();
    using var cmd = db.CreateCommand();
    cmd.CommandText = "SELECT (SELECT COALESCE(SUM(chips),0) FROM accounts), (SELECT COALESCE(SUM(delta),0) FROM chips_ledger), (SELECT COALESCE(SUM(delta),0) FROM chips_ledger WHERE reason='harvest'), (SELECT COALESCE(SUM(delta),0) FROM chips_ledger WHERE reason='plant')";
    using var r = cmd.ExecuteReader();
    r.Read();
    long balances = r.GetInt64(0), ledger = r.GetInt64(1), harvests = r.GetInt64(2), plantings = r.GetInt64(3);
    long seen = paid.Sum(), seenPlanted = planted.Sum();
    bool ok = balances == ledger && harvests == seen && plantings == seenPlanted;
    Console.WriteLine($"coins: balances {balances}, ledger {ledger}, harvest bonuses paid {harvests}, bonuses the players saw {seen}, yields credited at planting {plantings}, plantings the players saw {seenPlanted} -> {(ok ? "OK" : "MISMATCH")}");
    Environment.ExitCode = ok ? 0 : 1;
}
SqliteConnection.ClearAllPools();
if (server != null)
{
    await server.DisposeAsync();
    Directory.Delete(folder, true);
}
return Environment.ExitCode;
