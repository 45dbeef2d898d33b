using System.Net.Sockets;
using System.Net;
using FarmServer.Tests.Storage;
using Xunit;

namespace FarmServer.Tests;

/// <summary>A flood of connections that send nothing, past the server's open-file limit: it stays up and keeps serving players.</summary>
public sealed class ConnectionFloodTests
{
    static long ResidentKilobytes(int pid) =>
        long.Parse(File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:")).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);

    // a player's connect can meet a full accept queue while the flood is taken in and its connects are retried by
    // the kernel, as on any busy server (refused or dropped; once seen in about 40 runs under other test load): like a
    // game client it tries again, backing off, and the server must then answer
    static async Task<System.Text.Json.Nodes.JsonObject> PlayerPost(FarmLoadClient client, string device)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return await client.Post("user/guest", null, null, device, new List<double>());
            }
            catch (HttpRequestException e) when (attempt < 8 && e.InnerException is SocketException)
            {
                await Task.Delay(250 * attempt);
            }
        }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public async Task Idle_connections_past_the_file_limit_neither_end_the_server_nor_keep_players_out()
    {
        if (!OperatingSystem.IsLinux())
            return;
        int port = PostgresCluster.FreePort();
        using var server = new ServerProcess(Path.Combine(AppContext.BaseDirectory, "FarmServer.dll"), port, null,
            "--server:database=" + Path.Combine(Path.GetTempPath(), "farmserver-tests", Guid.NewGuid().ToString("N"), "farm.db"), "--server:idleSeconds=3")
        { FileLimit = 1024 };
        server.Start();
        long before = ResidentKilobytes(server.Id);

        var flood = new List<Socket>();
        try
        {
            await Task.WhenAll(Enumerable.Range(0, 1200).Select(async _ =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                lock (flood)
                    flood.Add(socket);
                try
                {
                    await socket.ConnectAsync(IPAddress.Loopback, port);
                }
                catch (SocketException)
                {
                    // refused from the backlog: the flood is big enough
                }
            }));
            // the connections held are a second old: a player's new connection takes the place of one of them
            await Task.Delay(1200);
            var options = FarmServerOptions.LoadDefaults();
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            var client = new FarmLoadClient(http, options, server.Root);
            for (int i = 0; i < 5; i++)
            {
                var reply = await PlayerPost(client, "flooded-" + i);
                Assert.True(reply["code"].ToString() == "0", reply.ToJsonString());
                await Task.Delay(200);
            }
            Assert.False(server.HasExited, "the server ended under the flood");
            long after = ResidentKilobytes(server.Id);
            Assert.True(after - before < 150_000, $"memory grew from {before} to {after} kB under the flood");

            // and the idle ones are closed after their seconds
            await Task.Delay(3500);
            var sample = flood.Where(s => s.Connected).Take(50).ToList();
            int closed = 0;
            foreach (var socket in sample)
            {
                socket.ReceiveTimeout = 200;
                try
                {
                    if (socket.Receive(new byte[16]) == 0)
                        closed++;
                }
                catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset)
                {
                    closed++;
                }
                catch (SocketException)
                {
                    // still open: the read timed out
                }
            }
            Assert.True(sample.Count > 0 && closed == sample.Count, $"{closed} of {sample.Count} idle connections were closed");
        }
        finally
        {
            foreach (var socket in flood)
                socket.Dispose();
        }
    }
}
