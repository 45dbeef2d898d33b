using System.Data.Common;
using FarmServer.Tests.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace FarmServer.Tests;

/// <summary>The embedded server on loopback with a temporary database and a hand-moved clock.</summary>
public sealed class TestServer : IAsyncDisposable
{
    // 2024-03-05 10:00:00 China time
    public const long Start = 1709604000;

    readonly string folder;
    public EmbeddedFarmServer Server { get; }
    public ManualClock Clock { get; }
    public FarmServerOptions Options { get; }
    public string DatabasePath { get; }

    TestServer(EmbeddedFarmServer server, ManualClock clock, FarmServerOptions options, string folder)
    {
        Server = server;
        Clock = clock;
        Options = options;
        this.folder = folder;
        DatabasePath = Path.Combine(folder, "farm.db");
    }

    /// <param name="store">"sqlite" (a file of its own) or "postgres" (a database of its own on the test cluster)</param>
    public static async Task<TestServer> StartAsync(Action<FarmServerOptions> configure = null, long start = Start, string store = "sqlite")
    {
        var options = FarmServerOptions.LoadDefaults();
        configure?.Invoke(options);
        if (store == "postgres")
            UsePostgres(options, PostgresCluster.NewDatabase());
        var clock = new ManualClock(start);
        string folder = Path.Combine(Path.GetTempPath(), "farmserver-tests", Guid.NewGuid().ToString("N"));
        var server = await EmbeddedFarmServer.StartAsync(Path.Combine(folder, "farm.db"), options, clock);
        return new TestServer(server, clock, options, folder);
    }

    public static void UsePostgres(FarmServerOptions options, string connectionString)
    {
        options.Server.Store = "postgres";
        options.Server.ConnectionString = connectionString;
        // a few workers per test server: many test servers run at once
        options.Server.StoreWorkers = 4;
    }

    /// <summary>A second server on the same store and clock, as a second instance behind a load balancer.</summary>
    public async Task<EmbeddedFarmServer> StartAnotherAsync() =>
        await EmbeddedFarmServer.StartAsync(Path.Combine(folder, "other.db"), Options, Clock);

    /// <summary>An open connection to the server's store, for checks that read it directly (or, writable, for rows an operator puts in).</summary>
    public DbConnection OpenDatabase(bool writable = false)
    {
        DbConnection connection = Options.Server.Store == "postgres"
            ? new NpgsqlConnection(Options.Server.ConnectionString)
            : new SqliteConnection("Data Source=" + DatabasePath + (writable ? ";Default Timeout=30" : ";Mode=ReadOnly") + ";Pooling=False");
        connection.Open();
        return connection;
    }

    /// <summary>Runs a statement on the store as an operator would, beside the running server.</summary>
    public void Execute(string sql)
    {
        using var db = OpenDatabase(writable: true);
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public long Count(string sql)
    {
        using var db = OpenDatabase();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar());
    }

    public FarmClient NewClient(int package = 19, string udid = null) => new FarmClient(this, package, udid ?? Guid.NewGuid().ToString("N"));

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
