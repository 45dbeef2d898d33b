using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace FarmServer.Tests.Storage;

/// <summary>
/// A throwaway PostgreSQL cluster for the test run, from the Debian packages (initdb, pg_ctl) in a
/// temporary folder, started at first use and removed when the run ends; each test gets a database
/// of its own. Run as root, the cluster runs as the postgres user (the server refuses root).
/// </summary>
public static class PostgresCluster
{
    static readonly Lazy<(string Bin, string Folder, int Port)> Cluster = new(Start);

    /// <summary>The newest installed server's programs, or null when PostgreSQL is not installed.</summary>
    public static string BinFolder { get; } = FindBin();

    public static bool Available => BinFolder != null;

    static string FindBin()
    {
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root))
            return null;
        return Directory.GetDirectories(root)
            .Where(d => File.Exists(Path.Combine(d, "bin", "initdb")) && File.Exists(Path.Combine(d, "bin", "pg_ctl")))
            .OrderByDescending(d => int.TryParse(Path.GetFileName(d), out int v) ? v : 0)
            .Select(d => Path.Combine(d, "bin"))
            .FirstOrDefault();
    }

    /// <summary>A new empty database on the cluster; its connection string.</summary>
    public static string NewDatabase()
    {
        var (_, _, port) = Cluster.Value;
        string name = "farm_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(ConnectionString(port, "postgres")))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
            command.ExecuteNonQuery();
        }
        return ConnectionString(port, name);
    }

    internal static string ConnectionString(int port, string database) =>
        $"Host=127.0.0.1;Port={port};Username=farm;Database={database};Pooling=true;Timeout=30;Command Timeout=60";

    static bool IsRoot => Environment.UserName == "root";

    static (string, string, int) Start()
    {
        var (folder, _, port) = StartCluster();
        return (BinFolder, folder, port);
    }

    /// <summary>A new cluster in a folder of its own, started, and stopped and removed once the test run ends.</summary>
    /// <param name="durable">an acknowledged commit survives a crash of the database (not of the machine): for tests that crash it</param>
    internal static (string Folder, string Data, int Port) StartCluster(bool durable = false)
    {
        if (!Available)
            throw new InvalidOperationException("PostgreSQL is not installed (apt-get install postgresql)");
        string folder = Path.Combine(Path.GetTempPath(), "farm-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (IsRoot)
            Run("chown", "postgres:postgres", folder);
        string data = Path.Combine(folder, "data");
        RunAsServerUser(Path.Combine(BinFolder, "initdb"), "-D", data, "-U", "farm", "-A", "trust", "--no-sync", "-E", "UTF8", "--locale=C");
        int port = FreePort();
        // a test cluster: nothing here needs to survive a power cut
        RunAsServerUser(Path.Combine(BinFolder, "pg_ctl"), "-D", data, "-l", Path.Combine(folder, "log"), "-w", "-t", "60", "start",
            "-o", ServerOptions(port, folder, durable));
        Watch(data, folder);
        return (folder, data, port);
    }

    internal static string ServerOptions(int port, string folder, bool durable) =>
        $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit={(durable ? "on" : "off")} -c full_page_writes=off -c max_connections=300";

    /// <summary>
    /// A watcher outside this process stops the cluster and removes its folder once the test run
    /// has ended, however it ended (the test host may be killed before any exit handler runs).
    /// </summary>
    static void Watch(string data, string folder)
    {
        const string script = """
            while kill -0 "$1" 2>/dev/null; do sleep 0.5; done
            if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$2/pg_ctl" -D "$3" -m immediate -w stop; else "$2/pg_ctl" -D "$3" -m immediate -w stop; fi
            rm -rf "$4"
            """;
        var start = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "sh", "-c", script, "sh", Environment.ProcessId.ToString(), BinFolder, data, folder })
            start.ArgumentList.Add(a);
        Process.Start(start);
    }

    internal static void RunAsServerUser(string program, params string[] args)
    {
        if (IsRoot)
            Run("runuser", ["-u", "postgres", "--", program, .. args]);
        else
            Run(program, args);
    }

    static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill();
            throw new InvalidOperationException(program + " did not finish");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {output.Result} {error.Result}");
    }

    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
