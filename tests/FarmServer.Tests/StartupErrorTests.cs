/*
 * Runs FarmServer.dll as a child process and judges it from outside, by exit code, stdout and
 * stderr. Start launches it with the test's own temporary folder as data and working folder, and
 * RunServer also waits for its end and collects the output. The misconfigurations stand in the
 * Cases table, and the theory gets only a name and looks the case up. xUnit makes a new instance
 * for each test, so folders are not shared, while the database on the test cluster is static and
 * is.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using FarmServer.Tests.Storage;
using Npgsql;
using Xunit;

namespace FarmServer.Tests;

/// <summary>The server alone, started as its operator starts it, on each misconfiguration it can meet at start.</summary>
public class StartupErrorTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "farmserver-tests", Guid.NewGuid().ToString("N"));

    public StartupErrorTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// A folder that cannot be deleted, for instance because a file in it is still open, is left
    /// behind and does not fail the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A case: its arguments (given the test's folder), the exit code, what the line must name, and
    /// whether it needs the test cluster.</summary>
    sealed record Case(string Name, Func<string, string[]> Args, int ExitCode, string[] Named, bool OnCluster = false);

    /// <summary>
    /// Serves both for ports the server is to listen on and, in the case of PostgreSQL down, for
    /// one where nothing answers.
    /// </summary>
    static int FreePort() => PostgresCluster.FreePort();

    /// <summary>
    /// Made on first use. Only the OnCluster method reads it, and that runs inside a case's Args,
    /// so where the cluster cases are left out no database is asked for.
    /// </summary>
    static readonly Lazy<string> Cluster = new(PostgresCluster.NewDatabase);

    /// <summary>
    /// Takes a connection string that works and changes one part of it, so that this part is the
    /// only thing wrong. The flag of the same name on Case is what keeps such a case out where
    /// there is no cluster.
    /// </summary>
    static string[] OnCluster(Action<NpgsqlConnectionStringBuilder> change)
    {
        var parts = new NpgsqlConnectionStringBuilder(Cluster.Value);
        change(parts);
        return Postgres(parts.ConnectionString);
    }

    static string[] Postgres(string connectionString) => ["--server:store=postgres", "--server:connectionString=" + connectionString];

    /// <summary>
    /// Puts plain text where the database file belongs. The free port keeps a port clash from being
    /// the reason the start fails.
    /// </summary>
    static string[] NotADatabase(string dir)
    {
        string file = Path.Combine(dir, "notes.db");
        File.WriteAllText(file, new string('x', 4096));
        return ["--server:database=" + file, "--server:port=" + FreePort()];
    }

    /// <summary>
    /// Args are functions, so ports, files and the cluster are asked for when a case runs, not when
    /// the table is built. Names must be unique: ToDictionary throws on a repeated one, which would
    /// fail the tests that use the table. All strings in Named must be in the one line on stderr.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new Case[]
    {
        new("a misspelt setting", _ => ["--server:prot=5090"], StartupError.Usage, ["server:prot"]),
        new("a word that is no setting", _ => ["5090"], StartupError.Usage, ["5090"]),
        new("an unknown store", _ => ["--server:store=mysql"], StartupError.InvalidSetting, ["server:store", "mysql"]),
        new("a port that is no number", _ => ["--server:port=eighty"], StartupError.InvalidSetting, ["server:port", "eighty"]),
        new("PostgreSQL without a connection string", _ => ["--server:store=postgres"], StartupError.InvalidSetting, ["server:connectionString"]),
        new("an address of another machine", _ => ["--server:host=192.0.2.1", "--server:port=" + FreePort()], StartupError.AddressUnavailable, ["192.0.2.1", "server:host"]),
        new("a database file that is no database", NotADatabase, StartupError.DatabaseFile, ["notes.db", "server:database"]),
        new("PostgreSQL down", _ => Postgres($"Host=127.0.0.1;Port={FreePort()};Username=farm;Database=farm;Timeout=5"),
            StartupError.PostgresUnreachable, ["server:connectionString", "127.0.0.1"]),
        new("a PostgreSQL database that does not exist", _ => OnCluster(p => p.Database = "nosuch"),
            StartupError.PostgresNoDatabase, ["nosuch", "server:connectionString"], OnCluster: true),
        new("a PostgreSQL user that does not exist", _ => OnCluster(p => p.Username = "nobody"),
            StartupError.PostgresLoginRefused, ["nobody", "server:connectionString"], OnCluster: true),
    }.ToDictionary(c => c.Name);

    /// <summary>The cases by name; those on the test cluster only where PostgreSQL is installed.</summary>
    public static TheoryData<string> Misconfigurations
    {
        get
        {
            var names = new TheoryData<string>();
            // A case that needs the cluster is left out of the list where there is none, so it
            // does not show up as skipped.
            foreach (var c in Cases.Values)
                if (!c.OnCluster || PostgresCluster.Available)
                    names.Add(c.Name);
            return names;
        }
    }

    [Theory]
    [MemberData(nameof(Misconfigurations))]
    public void Each_misconfiguration_ends_the_start_with_one_line_naming_the_setting_and_its_own_exit_code(string name)
    {
        var misconfiguration = Cases[name];
        var (code, stdout, stderr) = RunServer(misconfiguration.Args(folder));

        string output = $"stdout:\n{stdout}\nstderr:\n{stderr}";
        Assert.True(misconfiguration.ExitCode == code, $"expected exit code {misconfiguration.ExitCode}, got {code}\n{output}");
        // Empty entries are removed, so the newline at the end does not count as a second line.
        string[] lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "expected one line on stderr\n" + output);
        foreach (string named in misconfiguration.Named)
            Assert.True(lines[0].Contains(named, StringComparison.Ordinal), $"the line does not name {named}\n{output}");
        // " at " would come from a stack frame; "fail:" is how the console logger marks an error.
        Assert.False(stdout.Contains(" at ", StringComparison.Ordinal) || stdout.Contains("fail:", StringComparison.Ordinal), "a stack trace or a failure log on stdout\n" + output);
    }

    [Fact]
    public void The_exit_codes_of_the_misconfigurations_differ()
    {
        // Listed by hand: a new exit code is compared only once it is added here.
        int[] codes = [StartupError.Unexpected, StartupError.Usage, StartupError.InvalidSetting, StartupError.AddressInUse, StartupError.AddressUnavailable,
            StartupError.PostgresUnreachable, StartupError.PostgresNoDatabase, StartupError.PostgresLoginRefused, StartupError.DatabaseFile];
        Assert.True(codes.Distinct().Count() == codes.Length, "two kinds of failure share an exit code: " + string.Join(", ", codes));
        // 0 is the code of a good run, as --help shows, so no failure may use it.
        Assert.DoesNotContain(0, codes);
    }

    [Fact]
    public void A_port_in_use_is_named_with_the_setting_that_moves_it()
    {
        // Port 0 lets the system pick a free one, which can be read only after Start. The listener
        // keeps it until the finally block, so the server is sure to find it taken.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            var (code, stdout, stderr) = RunServer(["--server:port=" + port]);
            string output = $"stdout:\n{stdout}\nstderr:\n{stderr}";
            Assert.True(code == StartupError.AddressInUse, $"expected exit code {StartupError.AddressInUse}, got {code}\n{output}");
            Assert.True(stderr.Trim().Split('\n').Length == 1 && stderr.Contains("127.0.0.1:" + port) && stderr.Contains("server:port"), "expected one line naming the address and server:port\n" + output);
            Assert.False(stdout.Contains(" at ", StringComparison.Ordinal), "a stack trace on stdout\n" + output);
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public void Help_lists_the_settings_and_starts_nothing()
    {
        var (code, stdout, stderr) = RunServer(["--help"]);
        Assert.True(code == 0, $"expected exit code 0, got {code}: {stderr}");
        Assert.Contains("--server:port", stdout);
        // The test's folder is the data folder, so a database opened by default would be here.
        Assert.False(File.Exists(Path.Combine(folder, ServerCommandLine.DefaultDatabaseName)), "--help opened the database");
    }

    [Fact]
    public async Task Alone_and_unconfigured_it_keeps_its_database_in_the_data_folder_and_says_where()
    {
        int port = FreePort();
        // Start and not RunServer, because this server comes up and does not end by itself.
        using var server = Start(["--server:port=" + port]);
        string expected = Path.Combine(folder, ServerCommandLine.DefaultDatabaseName);
        string line = null;
        // ReadLine blocks, so it runs on another thread and the wait below can give up after 60
        // seconds. If the server ends early, the output ends and the result is null, which the
        // assertion reports.
        var reading = Task.Run(() =>
        {
            for (string l; (l = server.StandardOutput.ReadLine()) != null;)
                if (l.StartsWith("farm server on", StringComparison.Ordinal))
                    return l;
            return null;
        });
        try
        {
            line = await reading.WaitAsync(TimeSpan.FromSeconds(60));
        }
        finally
        {
            // Also reached when the wait times out, so no server outlives the test. Waiting for
            // the exit lets go of the database file before Dispose deletes the folder.
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }
        Assert.True(line != null && line.EndsWith("database " + expected, StringComparison.Ordinal), $"expected the start line to end in database {expected}, got {line}");
        Assert.True(File.Exists(expected), "no database at " + expected);
    }

    /// <summary>
    /// Needs dotnet on the path and FarmServer.dll beside the test assembly. ArgumentList passes
    /// each entry as one argument, so spaces in a path or connection string need no quoting.
    /// </summary>
    Process Start(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "FarmServer.dll"));
        foreach (string a in args)
            start.ArgumentList.Add(a);
        // the data folder of this test, never the user's; no address from the environment
        start.Environment["FARMGAME_DATA_DIR"] = folder;
        start.Environment.Remove("ASPNETCORE_URLS");
        start.WorkingDirectory = folder;
        return Process.Start(start);
    }

    (int code, string stdout, string stderr) RunServer(string[] args)
    {
        using var process = Start(args);
        // Both streams are read while the process runs. If one were left unread, a server that
        // filled its pipe would block on writing and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A server that stays up is killed and reported as -1 with a note in front of its stderr,
        // which the callers print when their check of the code fails. The kill closes the pipes,
        // so the two reads can finish.
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            return (-1, stdout.Result, "the server was still running after 60 s\n" + stderr.Result);
        }
        process.WaitForExit();
        // Result waits for the end of each stream, so the output is whole.
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
