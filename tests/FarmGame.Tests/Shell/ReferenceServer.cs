using FarmServer;

namespace FarmGame.Tests.Shell;

/// <summary>One reference server on loopback for a test class; each test is its own device and settings store.</summary>
public sealed class ReferenceServer : IDisposable
{
    public EmbeddedFarmServer Server { get; } =
        EmbeddedFarmServer.StartAsync(Path.Combine(GameHost.Folder, Guid.NewGuid().ToString("N") + ".db")).GetAwaiter().GetResult();

    public void Dispose() => Server.Dispose();
}
