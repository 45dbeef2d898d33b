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

    public static async Task<TestServer> StartAsync(Action<FarmServerOptions> configure = null, long start = Start)
    {
        var options = FarmServerOptions.LoadDefaults();
        configure?.Invoke(options);
        var clock = new ManualClock(start);
        string folder = Path.Combine(Path.GetTempPath(), "farmserver-tests", Guid.NewGuid().ToString("N"));
        var server = await EmbeddedFarmServer.StartAsync(Path.Combine(folder, "farm.db"), options, clock);
        return new TestServer(server, clock, options, folder);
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
