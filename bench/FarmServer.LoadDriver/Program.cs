/*
 * Runs a team of simulated players against one or more servers, then checks the store against what
 * the servers acknowledged. The server is a child process for durability, one already running
 * elsewhere, or one embedded in this process. While the players run as tasks until a common
 * deadline, the main flow marks the end of the warm-up, kills and restarts the child or runs the
 * events' commands, and then waits for them all. The figures come from the players' latencies, the
 * audit from their account journals. The exit code is 0 when the checks pass, 1 when they fail and
 * 2 for a refused argument.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Text.Json.Nodes;
using FarmServer;
using Microsoft.Data.Sqlite;
using Npgsql;

// Simulated players over loopback (see LoadPlayer), then the coin audit; LoadOptions.Usage lists the arguments.
var driver = LoadOptions.Parse(args, out string refused);
if (driver == null)
{
    Console.Error.WriteLine($"load driver: {refused}; --help lists the options");
    return 2;
}
if (driver.Help)
{
    Console.WriteLine(LoadOptions.Usage);
    return 0;
}
// A probe run ends here, before the temporary folder, the clients or the players exist.
if (driver.Probe != null)
    return await SafetyProbes.RunAsync(driver.Probe, driver.ServerDll, driver.Cores, driver.Postgres, driver.Seconds);
var events = driver.Events;
string[] remotes = driver.Remotes;
string remoteDb = driver.RemoteDb, postgres = driver.Postgres, serverDll = driver.ServerDll;
int kills = driver.Kills, warmup = driver.Warmup, seconds = driver.Seconds, players = driver.Players;
double rate = driver.Rate;
bool floor = driver.Floor, durability = driver.Durability;

// Used on both sides: the embedded server starts with these options, and the clients take their
// signing keys and bundle prefix from them.
var options = FarmServerOptions.LoadDefaults();
// a simulated player watches videos far faster than a person could
options.Rules.CheatAdBurstPerMinute = 0;
options.Rules.VerificationAdsPer10Minutes = 0;
// a server in another process must run with the same two rules off
string[] rulesOff = { "--rules:cheatAdBurstPerMinute=0", "--rules:verificationAdsPer10Minutes=0" };
string folder = Path.Combine(Path.GetTempPath(), "farm-load-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
// A file named by --db lies where the caller put it; otherwise the store goes into the temporary
// folder and is deleted with it.
string dbPath = remoteDb ?? Path.Combine(folder, "farm.db");

// At most one of these two is set; both stay null when the servers run elsewhere, and the clean-up
// at the end relies on that.
EmbeddedFarmServer embedded = null;
ServerProcess child = null;
string[] roots;
if (durability)
{
    string[] store = postgres != null ? ["--server:store=postgres", "--server:connectionString=" + postgres] : ["--server:database=" + dbPath];
    child = new ServerProcess(serverDll, FreePort(), null, [.. rulesOff, .. store]);
    child.Start();
    // Read once: the clients keep this address through every kill and restart.
    roots = [child.Root];
}
else if (remotes != null)
    roots = remotes;
else
{
    embedded = await EmbeddedFarmServer.StartAsync(dbPath, options);
    // Cuts the trailing "api/" because FarmLoadClient adds that and "admin/" to the root itself.
    roots = [embedded.FarmBaseAddress.Substring(0, embedded.FarmBaseAddress.Length - "api/".Length)];
}

// A player has one request in flight at a time, so twice the number of players leaves the
// connection limit out of the measurement.
var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = players * 2 }) { Timeout = TimeSpan.FromSeconds(30) };
// One pacer for all clients, so the rate limits the team as a whole and not each server.
var pacer = rate > 0 ? new RequestPacer(rate) : null;
var clients = roots.Select(r => new FarmLoadClient(http, options, r, pacer)).ToArray();
var client = clients[0];
// Only when outages are expected do players carry on after a lost reply; in a plain run such a
// failure ends the player's task and surfaces at WhenAll.
var team = Enumerable.Range(0, players).Select(who => new LoadPlayer(who, clients, resilient: durability || events.Count > 0)).ToArray();
var stop = DateTime.UtcNow.AddSeconds(warmup + seconds);

var running = team.Select(p => Task.Run(() => p.RunAsync(stop))).ToArray();
if (warmup > 0)
{
    await Task.Delay(TimeSpan.FromSeconds(warmup));
    // Marks where each player's measured latencies begin; a request in flight at this moment is
    // added later and so counts as measured.
    foreach (var p in team)
        p.MeasuredFrom = p.Latencies.Count;
    Console.WriteLine("warmed up");
}
// Kill and event times count from here, after the warm-up.
var total = Stopwatch.StartNew();
if (durability)
{
    // kill at even spaces over the run, restart at once on the same file
    for (int k = 1; k <= kills; k++)
    {
        // 40 seconds with 3 kills gives 10, 20 and 30 s. Subtracting the elapsed time keeps
        // restarts from pushing later kills back.
        await Task.Delay(TimeSpan.FromSeconds(seconds * k / (double)(kills + 1)) - total.Elapsed);
        int pid = child.Id;
        child.Kill();
        var down = Stopwatch.StartNew();
        child.Start();
        Console.WriteLine($"kill -9 {pid} at {total.Elapsed.TotalSeconds:F1} s, restarted in {down.Elapsed.TotalSeconds:F1} s");
    }
}
// (start, end) of each event's command
var away = new List<(DateTime From, DateTime To)>();
// Commands run one after another. With events at 5 s and 8 s, a first command taking 4 s makes the
// second start at about 9 s, without a wait.
foreach (var (at, command) in events.OrderBy(e => e.At))
{
    var wait = TimeSpan.FromSeconds(at) - total.Elapsed;
    if (wait > TimeSpan.Zero)
        await Task.Delay(wait);
    var from = DateTime.UtcNow;
    // The command is passed as a single argument, so it needs no extra quoting; a non-zero exit is
    // printed but does not stop the run.
    using var shell = Process.Start(new ProcessStartInfo("bash") { ArgumentList = { "-c", command }, UseShellExecute = false });
    await shell.WaitForExitAsync();
    away.Add((from, DateTime.UtcNow));
    Console.WriteLine($"event at {at:F1} s: {(command.Length > 60 ? command[..60] + "..." : command)} (exit {shell.ExitCode}) took {(DateTime.UtcNow - from).TotalSeconds:F2} s");
}
await Task.WhenAll(running);
total.Stop();

var all = team.SelectMany(p => p.Latencies.Skip(p.MeasuredFrom)).OrderBy(x => x).ToArray();
// Picks from the sorted latencies: for 200 of them P(0.50) is index 100. The Min keeps a q of 1 on
// the last one.
double P(double q) => all[Math.Min(all.Length - 1, (int)(q * all.Length))];
long unexpected = team.Sum(p => p.UnexpectedRefusals), unanswered = team.Sum(p => p.Unanswered);
string where = durability ? "server process killed " + kills + " times" : remotes == null ? "server in this process" : (remotes.Length == 1 ? "server at " : "servers at ") + string.Join(", ", remotes);
Console.WriteLine($"{where}, driver cores {Environment.ProcessorCount}, players {players}, {total.Elapsed.TotalSeconds:F1} s");
Console.WriteLine($"requests {all.Length}, {all.Length / total.Elapsed.TotalSeconds:F0} req/s, p50 {P(0.50):F2} ms, p99 {P(0.99):F2} ms, unexpected refusals {unexpected}" +
                  (durability ? $", requests without a reply {unanswered}" : ""));

// The plain mean of the servers' means: each server weighs the same however many replies it gave,
// and warm-up replies are included.
Console.WriteLine($"reply bytes mean {clients.Sum(c => c.MeanReplyBytes) / clients.Length}");
var serverErrors = clients.SelectMany(c => c.ServerErrors).ToList();
if (events.Count == 0)
    Console.WriteLine($"server errors (5xx): {serverErrors.Count}");
else
{
    // Counted by send time, both ends of a window included. Commands never overlap, so the last
    // window also ends last; the remainder printed as "between" includes errors from before the
    // first event.
    int during = serverErrors.Count(e => away.Any(a => e.Sent >= a.From && e.Sent <= a.To));
    int after = serverErrors.Count(e => e.Sent > away[^1].To);
    Console.WriteLine($"server errors (5xx): {serverErrors.Count} in all ({string.Join(", ", serverErrors.GroupBy(e => e.Status).Select(g => g.Key + " x" + g.Count()))}); " +
                      $"{during} sent while an event's command ran, {serverErrors.Count - during - after} between, {after} after the last; requests without a reply {unanswered}");
}
if (roots.Length > 1)
    Console.WriteLine("replies by server: " + string.Join(", ", roots.Select((r, i) => r + " " + team.Sum(p => p.Answered[i]))));
var accounts = team.SelectMany(p => p.Accounts).ToList();
if (floor)
    return 0;
bool ok;
// Stopped before the audit opens the store, so that no write of its own lands during the reading.
if (embedded != null)
    await embedded.StopAsync();
// the server is idle now; its WAL is readable while it keeps running
using (DbConnection db = postgres != null ? new NpgsqlConnection(postgres) : new SqliteConnection("Data Source=" + dbPath + ";Pooling=False"))
{
    db.Open();
    // The coin audit sets the verdict; the later checks are combined with &=, so they can fail the
    // run but never rescue it.
    ok = StoreChecks.CoinAudit(db, accounts, out string audit);
    Console.WriteLine(audit);
    if (events.Count > 0)
    {
        var lost = StoreChecks.AcknowledgedWrites(db, accounts);
        Console.WriteLine($"acknowledged writes: {accounts.Sum(a => a.Plantings + a.Harvests + a.Reported.Count + a.Spent.Count)} over {accounts.Count} accounts, lost: {lost.Count}");
        foreach (string problem in lost.Take(20))
            Console.WriteLine("  " + problem);
        ok &= lost.Count == 0;
    }
    if (durability)
    {
        // PostgreSQL keeps its own files whole (its write-ahead log); the server killed is only its client
        string integrity = "not the server's (PostgreSQL)";
        if (postgres == null)
        {
            using var check = db.CreateCommand();
            check.CommandText = "PRAGMA integrity_check;";
            // SQLite answers with the single row "ok" when it finds the file whole; otherwise the
            // first row is a problem found.
            integrity = (string)check.ExecuteScalar();
        }
        var problems = StoreChecks.AcknowledgedWrites(db, accounts);
        // Sends real requests, so the child must still be running here; it is disposed only after
        // the checks.
        problems.AddRange(await TokensStillWork(client, accounts));
        Console.WriteLine($"integrity check: {integrity}; acknowledged writes: {accounts.Sum(a => a.Plantings + a.Harvests + a.Reported.Count + a.Spent.Count)} " +
                          $"over {accounts.Count} accounts, lost: {problems.Count}");
        foreach (string problem in problems.Take(20))
            Console.WriteLine("  " + problem);
        ok &= (postgres != null || integrity == "ok") && problems.Count == 0;
        Console.WriteLine(ok ? "durability: OK" : "durability: FAILED");
    }
}
// Pooled connections can keep database files open, so the pools are cleared and the servers
// disposed before the folder is deleted.
SqliteConnection.ClearAllPools();
child?.Dispose();
if (embedded != null)
    await embedded.DisposeAsync();
Directory.Delete(folder, true);
return ok ? 0 : 1;

// the last acknowledged login of each account still signs requests (its token row was stored)
static async Task<List<string>> TokensStillWork(FarmLoadClient client, List<AccountJournal> accounts)
{
    var problems = new List<string>();
    var latencies = new List<double>();
    // Accounts without an acknowledged token have nothing to prove and are skipped. The latencies
    // go to a throwaway list, apart from the figures already printed.
    foreach (var a in accounts.Where(a => a.Token != null))
    {
        JsonObject reply = await client.Post("land/info", null, a.Token, a.Device, latencies);
        string code = reply["code"].ToString();
        // Code 1100 is accepted only for an account whose token may have been retired by an
        // unanswered login; any other code than 0 is a lost write.
        if (code != "0" && !(code == "1100" && a.TokenMayBeRetired))
            problems.Add($"account {a.AccountId}: its acknowledged login token answers {code}");
    }
    return problems;
}

// Binding to port 0 lets the system choose a free port. The number is not reserved once the
// listener stops, so it is meant for starting a server straight away.
static int FreePort()
{
    var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
    listener.Start();
    int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    listener.Stop();
    return port;
}
