using Engine.Core;

namespace FarmGame.Tests.Shell;

/// <summary>The device's and the server's clock: a fixed start plus the game seconds last read on the main thread.
/// The server reads the reading the device made for its latest request, so it never runs ahead of the game, and
/// waiting in the game is time passing for the server too.</summary>
public sealed class GameClock : TimeProvider
{
    private readonly DateTime start = DateTime.UtcNow;
    private long gameTicks;

    /// <summary>Seconds added to the game's reading: a later run of the game goes on from where the last one was.</summary>
    public double Offset { get; set; }

    public DateTime DeviceNow()
    {
        var ticks = TimeSpan.FromSeconds(Offset + Time.realtimeSinceStartupAsDouble).Ticks;
        Interlocked.Exchange(ref gameTicks, ticks);
        return start.AddTicks(ticks);
    }

    public override DateTimeOffset GetUtcNow() => new(start.AddTicks(Interlocked.Read(ref gameTicks)), TimeSpan.Zero);
}
