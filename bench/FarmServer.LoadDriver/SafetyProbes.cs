using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using FarmServer;
using FarmServer.Farm;
using FarmServer.GameApi;
using Microsoft.Data.Sqlite;
using Npgsql;

/// <summary>
/// The attacks of a hostile player and a careless operator, each against a server process of its own, each printing its
/// figure beside a floor measured in the same run:
///   cash      the yuan one free account takes through the general API's cash-out (a made-up legacy balance, the phone code
///             read from its own inbox)
///   badtext   5xx answers to bodies of bad text (invalid UTF-8, escaped lone surrogates, NUL) on every path
///   password  server CPU per guessed password once the limit holds, against a request refused for its signature
///   avatar    server CPU per avatar picture, against a 404
///   boards    honest land/info requests a second while free accounts repeat custom_rank/mine, against none repeating it
///   flood     honest land/info requests a second on new connections while 1,200 connections that send nothing are held
///             against a server limited to 1,024 open files, against none held; the server's memory
/// </summary>
static class SafetyProbes
{
    public static async Task<int> RunAsync(string probe, string serverDll, string cores, string postgres, int seconds)
    {
        var options = FarmServerOptions.LoadDefaults();
        string folder = Path.Combine(Path.GetTempPath(), "farm-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string database = Path.Combine(folder, "farm.db");
        string[] store = postgres != null
            ? ["--server:store=postgres", "--server:connectionString=" + postgres]
            : ["--server:database=" + database];
        var server = new ServerProcess(serverDll, FreePort(), cores, [.. store, "--rules:cheatAdBurstPerMinute=0", "--rules:verificationAdsPer10Minutes=0"])
        {
            FileLimit = probe == "flood" ? 1024 : null,
        };
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { Timeout = TimeSpan.FromSeconds(30) };
        try
        {
            if (probe == "boards")
            {
                // the schema first, then the invitation records, then the measured server
                server.Start();
                server.Stop();
                Seed(postgres, database);
            }
            server.Start();
            var probes = new Probes(http, options, server, seconds);
            return probe switch
            {
                "cash" => await probes.CashAsync(),
                "badtext" => await probes.BadTextAsync(),
                "password" => await probes.PasswordAsync(),
                "avatar" => await probes.AvatarAsync(),
                "boards" => await probes.BoardsAsync(),
                "flood" => await probes.FloodAsync(),
                _ => throw new ArgumentException("no probe " + probe),
            };
        }
        finally
        {
            server.Dispose();
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>What the issue found: 1,063 invited accounts of 50 inviters, who watched 143,000 videos today.</summary>
    static void Seed(string postgres, string database)
    {
        using System.Data.Common.DbConnection db = postgres != null ? new NpgsqlConnection(postgres) : new SqliteConnection("Data Source=" + database + ";Pooling=False");
        db.Open();
        using var tx = db.BeginTransaction();
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        long Insert(string sql, params (string, object)[] values)
        {
            using var command = db.CreateCommand();
            command.Transaction = tx;
            command.CommandText = sql;
            foreach (var (name, value) in values)
            {
                var p = command.CreateParameter();
                p.ParameterName = name;
                p.Value = value ?? DBNull.Value;
                command.Parameters.Add(p);
            }
            return Convert.ToInt64(command.ExecuteScalar() ?? 0L);
        }
        const string account = "INSERT INTO accounts(udid, nickname, headimgurl, invite_code, invited_by, created_at, chips, state) VALUES (@u, @n, '', @u, @b, @t, 0, '{}') RETURNING id;";
        var inviters = Enumerable.Range(0, 50).Select(i => Insert(account, ("@u", "seed-inviter-" + i), ("@n", "邀请人" + i), ("@b", null), ("@t", now - 3600))).ToList();
        var friends = Enumerable.Range(0, 1063).Select(i => Insert(account, ("@u", "seed-friend-" + i), ("@n", "好友" + i), ("@b", inviters[i % inviters.Count]), ("@t", now - 1800 + i))).ToList();
        for (int i = 0; i < 143_000; i++)
            Insert("INSERT INTO ad_impressions(extra_id, ad_source, network_id, revenue, reported_at, used_by, used_at, used_path) VALUES (@x, '8', 'n1', '0.01', @t, @f, @t, 'open_rp');",
                ("@x", "seed-" + i), ("@t", now - 1700 + i % 1600), ("@f", friends[(int)((i * 7919L) % friends.Count)]));
        tx.Commit();
    }

    static int FreePort()
    {
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    sealed class Probes(HttpClient http, FarmServerOptions options, ServerProcess server, int seconds)
    {
        static readonly double Tick = 1.0 / TicksPerSecond();

        string GameBase => server.Root + "game/api/";

        static int TicksPerSecond()
        {
            using var getconf = Process.Start(new ProcessStartInfo("getconf", "CLK_TCK") { RedirectStandardOutput = true });
            return int.Parse(getconf.StandardOutput.ReadToEnd().Trim(), CultureInfo.InvariantCulture);
        }

        double CpuSeconds()
        {
            var parts = File.ReadAllText($"/proc/{server.Id}/stat").Split(')')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return (long.Parse(parts[11], CultureInfo.InvariantCulture) + long.Parse(parts[12], CultureInfo.InvariantCulture)) * Tick;
        }

        /// <summary>The requests the senders made in the probe's seconds and the server's CPU seconds meanwhile (after a second's warm-up).</summary>
        async Task<(long Requests, double Cpu)> Measure(int senders, Func<int, Task> send)
        {
            long requests = 0;
            bool counting = false;
            var stop = DateTime.UtcNow.AddSeconds(seconds + 1);
            var tasks = Enumerable.Range(0, senders).Select(who => Task.Run(async () =>
            {
                while (DateTime.UtcNow < stop)
                {
                    await send(who);
                    if (Volatile.Read(ref counting))
                        Interlocked.Increment(ref requests);
                }
            })).ToList();
            await Task.Delay(1000);
            double cpu = CpuSeconds();
            Volatile.Write(ref counting, true);
            await Task.WhenAll(tasks);
            return (Interlocked.Read(ref requests), CpuSeconds() - cpu);
        }

        // ---- the general API, signed as the legacy request stack signs ----

        Dictionary<string, string> Signed(Dictionary<string, string> extra, string token)
        {
            var fields = new Dictionary<string, string>(extra ?? new()) { ["timestamp"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture) };
            string text = (token ?? "") + string.Join("&", fields.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)) + options.GameApi.AuthKey;
            fields["signature"] = Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
            return fields;
        }

        async Task<JsonObject> GamePost(string path, Dictionary<string, string> extra = null, string token = null, bool sign = true)
        {
            var body = new JsonObject();
            foreach (var (k, v) in sign ? Signed(extra, token) : new Dictionary<string, string>(extra ?? new()) { ["timestamp"] = "1", ["signature"] = "wrong" })
                body[k] = v;
            using var request = new HttpRequestMessage(HttpMethod.Post, GameBase + path) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
            if (token != null)
                request.Headers.TryAddWithoutValidation("authorization", token);
            using var response = await http.SendAsync(request);
            return JsonNode.Parse(await response.Content.ReadAsStringAsync()).AsObject();
        }

        async Task<JsonObject> GameGet(string path, string token)
        {
            string query = string.Join("&", Signed(null, token).Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value)));
            using var request = new HttpRequestMessage(HttpMethod.Get, GameBase + path + "?" + query);
            request.Headers.TryAddWithoutValidation("authorization", token);
            using var response = await http.SendAsync(request);
            return JsonNode.Parse(await response.Content.ReadAsStringAsync()).AsObject();
        }

        static int Code(JsonObject reply) => (int)reply["code"];

        public async Task<int> CashAsync()
        {
            const string claim = "{\"chips\":10000000,\"money\":1000}";
            decimal yuan = 0;
            int cashOuts = 0, tries = 0;
            var codes = new SortedDictionary<int, int>();
            var clock = Stopwatch.StartNew();
            foreach (string udid in new string[] { null, "probe-new-device" })
            {
                var extra = new Dictionary<string, string> { ["upgrade_info"] = claim };
                if (udid != null)
                    extra["udid"] = udid;
                var login = await GamePost("user/guest", extra);
                string token = (string)login["data"]["token"];
                while (clock.Elapsed.TotalSeconds < seconds * (udid == null ? 0.5 : 1))
                {
                    var start = await GamePost("cash/bind_phone/start", new() { ["phone"] = "13800138000", ["type"] = "sms" }, token);
                    var inbox = await GameGet("message/list", token);
                    var message = inbox["data"]?["messages"]?.AsArray().FirstOrDefault(m => (string)m["kind"] == "phone_code");
                    string code = message == null ? "000000" : Regex.Match((string)message["body"], "[0-9]{6}").Value;
                    foreach (string option in new[] { "3", "2", "1" })
                    {
                        var reply = await GamePost("cash/apply/commit", new() { ["cash_id"] = option, ["phone"] = "13800138000", ["code"] = code, ["address"] = "probe" }, token);
                        tries++;
                        codes[Code(reply)] = codes.GetValueOrDefault(Code(reply)) + 1;
                        if (Code(reply) == 0)
                        {
                            cashOuts++;
                            yuan += decimal.Parse((string)reply["data"]["money"], CultureInfo.InvariantCulture);
                        }
                    }
                    _ = start;
                }
            }
            Console.WriteLine($"cash: two free accounts (no device, a new device) claiming {claim}: {yuan:0.00} yuan in {cashOuts} cash-outs of {tries} tries in {clock.Elapsed.TotalSeconds:F1} s; " +
                              "answers " + string.Join(", ", codes.Select(c => c.Key + " x" + c.Value)));
            return 0;
        }

        // bytes spliced into a body as a value and as a name
        static readonly byte[][] BadText =
        {
            [0xFF], [0xC0, 0xAF], [0xE4, 0xB8], Encoding.ASCII.GetBytes("\\ud800"), Encoding.ASCII.GetBytes("x\\udc00y"), Encoding.ASCII.GetBytes("a\\u0000b"),
        };

        public async Task<int> BadTextAsync()
        {
            string file = Path.Combine(Path.GetTempPath(), "farm-probe-routes-" + Guid.NewGuid().ToString("N"), "farm.db");
            List<string> general;
            using (var store = new FarmServer.Storage.SqliteFarmStore(file))
                general = new GameApiEndpoints(store, new GameApiOptions { AuthKey = "k" }, new FarmServerOptions.CashSettings(), TimeProvider.System, 65536).Operations.Where(o => o.StartsWith("POST ")).Select(o => "game/api/" + o[5..]).ToList();
            SqliteConnection.ClearAllPools();
            Directory.Delete(Path.GetDirectoryName(file), true);
            var farm = FarmRoutes.Post.Keys.Select(p => "api/" + p).ToList();
            foreach (var (label, paths) in new[] { ("general API", general), ("farm", farm) })
            {
                int sent = 0, errors = 0;
                string now = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
                foreach (string path in paths)
                    foreach (byte[] bad in BadText)
                        foreach (bool asName in new[] { false, true })
                        {
                            byte[] body = asName
                                ? [.. Encoding.ASCII.GetBytes("{\"timestamp\":\"" + now + "\",\""), .. bad, .. Encoding.ASCII.GetBytes("\":\"1\",\"signature\":\"s\"}")]
                                : [.. Encoding.ASCII.GetBytes("{\"timestamp\":\"" + now + "\",\"udid\":\""), .. bad, .. Encoding.ASCII.GetBytes("\",\"signature\":\"s\"}")];
                            using var content = new ByteArrayContent(body);
                            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
                            using var response = await http.PostAsync(server.Root + path, content);
                            sent++;
                            if ((int)response.StatusCode >= 500)
                                errors++;
                        }
                Console.WriteLine($"badtext: {label}: {errors} of {sent} bodies answered 5xx ({paths.Count} paths)");
            }
            return 0;
        }

        public async Task<int> PasswordAsync()
        {
            var guest = await GamePost("user/guest", new() { ["udid"] = "probe-password" });
            string token = (string)guest["data"]["token"];
            if (Code(await GamePost("merge/bind_email", new() { ["email"] = "probe@example.invalid", ["password"] = "the-right-one" }, token)) != 0)
                throw new InvalidOperationException("bind_email failed");
            // the time one check takes, before any limit: a registered e-mail and an unknown one, alternately
            var timings = new Dictionary<string, List<double>> { ["registered"] = new(), ["unknown"] = new() };
            for (int i = 0; i < 4; i++)
                foreach (var (kind, email) in new[] { ("registered", "probe@example.invalid"), ("unknown", "nobody-" + i + "@example.invalid") })
                {
                    var watch = Stopwatch.StartNew();
                    await GamePost("user/login", new() { ["email"] = email, ["password"] = "wrong-" + i });
                    timings[kind].Add(watch.Elapsed.TotalMilliseconds);
                }
            var codes = new System.Collections.Concurrent.ConcurrentDictionary<int, int>();
            var (guesses, cpu) = await Measure(32, async who =>
            {
                var reply = await GamePost("user/login", new() { ["email"] = "probe@example.invalid", ["password"] = "guess-" + who + "-" + Random.Shared.Next() });
                codes.AddOrUpdate(Code(reply), 1, (_, n) => n + 1);
            });
            var (refused, floorCpu) = await Measure(32, _ => GamePost("user/login", new() { ["email"] = "probe@example.invalid", ["password"] = "x" }, sign: false));
            double perGuess = cpu / guesses * 1e6, perRefused = floorCpu / refused * 1e6;
            Console.WriteLine($"password: one check before the limit: registered e-mail {timings["registered"].Order().ElementAt(1):F1} ms, unknown {timings["unknown"].Order().ElementAt(1):F1} ms (second fastest of 4)");
            Console.WriteLine($"password: {guesses / (double)seconds:F0} guesses/s, {perGuess:F1} µs server CPU per guess; floor (bad signature) {perRefused:F1} µs per request; ratio {perGuess / perRefused:F2}; " +
                              "answers " + string.Join(", ", codes.OrderBy(c => c.Key).Select(c => c.Key + " x" + c.Value)));
            return 0;
        }

        public async Task<int> AvatarAsync()
        {
            async Task Get(string url)
            {
                using var response = await http.GetAsync(url);
                await response.Content.ReadAsByteArrayAsync();
            }
            var (pictures, cpu) = await Measure(32, who => Get(server.Root + "avatar/p" + Random.Shared.Next(1, 1_000_000) + ".png"));
            var (missing, floorCpu) = await Measure(32, _ => Get(server.Root + "avatar/nothing.png"));
            double perPicture = cpu / pictures * 1e6, perMissing = floorCpu / missing * 1e6;
            Console.WriteLine($"avatar: {pictures / (double)seconds:F0} pictures/s at {perPicture:F1} µs server CPU each; floor (404) {missing / (double)seconds:F0}/s at {perMissing:F1} µs; ratio {perPicture / perMissing:F2}");
            return 0;
        }

        public async Task<int> FloodAsync()
        {
            long Resident() => long.Parse(File.ReadLines($"/proc/{server.Id}/status").First(l => l.StartsWith("VmRSS:")).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
            // honest players on connections of their own, made after the flood began
            async Task<double> HonestRate()
            {
                using var fresh = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 16 }) { Timeout = TimeSpan.FromSeconds(10) };
                var client = new FarmLoadClient(fresh, options, server.Root);
                var tokens = await Task.WhenAll(Enumerable.Range(0, 16).Select(async i =>
                    (string)(await client.Post("user/guest", null, null, "flood-" + Guid.NewGuid().ToString("N"), new List<double>()))["data"]["authorization"]));
                var (requests, _) = await Measure(16, async who =>
                {
                    var reply = await client.Post("land/info", null, tokens[who], "flood-" + who, new List<double>());
                    if (reply["code"].ToString() != "0")
                        throw new InvalidOperationException("land/info: " + reply.ToJsonString());
                });
                return requests / (double)seconds;
            }
            double quiet = await HonestRate();
            long before = Resident();
            var flood = new List<System.Net.Sockets.Socket>();
            try
            {
                for (int i = 0; i < 1200; i++)
                {
                    var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                    flood.Add(socket);
                    try
                    {
                        await socket.ConnectAsync(IPAddress.Loopback, new Uri(server.Root).Port);
                    }
                    catch (System.Net.Sockets.SocketException)
                    {
                        // the backlog is full: the flood is big enough
                    }
                }
                await Task.Delay(1500);
                double flooded;
                try
                {
                    flooded = await HonestRate();
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
                {
                    flooded = 0;
                }
                Console.WriteLine($"flood: honest land/info on new connections {flooded:F0} req/s with 1,200 idle connections held against a 1,024-file server, " +
                                  $"{quiet:F0} req/s without: {flooded / quiet:0.000} x; server {(server.HasExited ? "ENDED" : "running")}, " +
                                  $"memory {before / 1024} MB before the flood, {(server.HasExited ? 0 : Resident()) / 1024} MB after");
            }
            finally
            {
                foreach (var socket in flood)
                    socket.Dispose();
            }
            return 0;
        }

        public async Task<int> BoardsAsync()
        {
            var client = new FarmLoadClient(http, options, server.Root);
            async Task<string> Login(string device)
            {
                var reply = await client.Post("user/guest", null, null, device, new List<double>());
                return (string)reply["data"]["authorization"];
            }
            var honest = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => Login("honest-" + i)));
            var spammers = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => Login("spam-" + i)));
            var results = new List<(int Spammers, double Rate, double P50)>();
            // the first run warms the server up (its hot paths compiled) and is not counted
            foreach (int spam in new[] { -1, 0, 16, 0, 16 })
            {
                var latencies = Enumerable.Range(0, honest.Length).Select(_ => new List<double>()).ToArray();
                long honestRequests = 0, spamRequests = 0;
                bool counting = false;
                var stop = DateTime.UtcNow.AddSeconds(seconds + 1);
                var spamming = Enumerable.Range(0, Math.Max(spam, 0)).Select(i => Task.Run(async () =>
                {
                    var ignored = new List<double>();
                    while (DateTime.UtcNow < stop)
                    {
                        await client.Post("custom_rank/mine", null, spammers[i], "spam-" + i, ignored);
                        if (Volatile.Read(ref counting))
                            Interlocked.Increment(ref spamRequests);
                    }
                })).ToList();
                var playing = Enumerable.Range(0, honest.Length).Select(i => Task.Run(async () =>
                {
                    while (DateTime.UtcNow < stop)
                    {
                        var reply = await client.Post("land/info", null, honest[i], "honest-" + i, latencies[i]);
                        if (reply["code"].ToString() != "0")
                            throw new InvalidOperationException("land/info: " + reply.ToJsonString());
                        if (Volatile.Read(ref counting))
                            Interlocked.Increment(ref honestRequests);
                    }
                })).ToList();
                await Task.Delay(1000);
                var from = latencies.Select(l => l.Count).ToArray();
                Volatile.Write(ref counting, true);
                await Task.WhenAll(playing.Concat(spamming));
                var measured = latencies.SelectMany((l, i) => l.Skip(from[i])).Order().ToList();
                if (spam < 0)
                    continue;
                results.Add((spam, honestRequests / (double)seconds, measured[measured.Count / 2]));
                Console.WriteLine($"boards: {spam} accounts repeating custom_rank/mine ({spamRequests / (double)seconds:F0} req/s): honest land/info {honestRequests / (double)seconds:F0} req/s, p50 {measured[measured.Count / 2]:F2} ms");
            }
            double none = results.Where(r => r.Spammers == 0).Average(r => r.Rate), spammed = results.Where(r => r.Spammers > 0).Average(r => r.Rate);
            Console.WriteLine($"boards: honest throughput under board spam {spammed / none:0.000} x that without (means of two runs each)");
            return 0;
        }
    }
}
