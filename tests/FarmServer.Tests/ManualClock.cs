/*
 * Holds whole Unix seconds in one field; Interlocked access lets the test move the time while
 * other threads read it through GetUtcNow.
 */
namespace FarmServer.Tests;

/// <summary>A server clock the test moves by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    long now;

    public ManualClock(long unixSeconds)
    {
        now = unixSeconds;
    }

    public long Now => Interlocked.Read(ref now);

    public void Advance(long seconds) => Interlocked.Add(ref now, seconds);

    public void Set(long unixSeconds) => Interlocked.Exchange(ref now, unixSeconds);

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(Now);
}
