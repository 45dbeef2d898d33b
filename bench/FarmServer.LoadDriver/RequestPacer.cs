using System.Diagnostics;

/// <summary>
/// Holds the requests of all players to one steady rate: each request gets the next slot and waits for it.
/// The floor costs less a request the busier it is, so it is also measured at the farm server's own rate.
/// </summary>
sealed class RequestPacer
{
    readonly double perSecond;
    readonly Stopwatch clock = Stopwatch.StartNew();
    long issued;

    public RequestPacer(double perSecond) => this.perSecond = perSecond;

    public async ValueTask WaitTurnAsync()
    {
        double due = Interlocked.Increment(ref issued) / perSecond;
        while (true)
        {
            double ahead = due - clock.Elapsed.TotalSeconds;
            if (ahead <= 0)
                return;
            // sleeping is only as fine as a millisecond or so: the last stretch is yielded away instead, so the requests
            // come evenly and not in bunches
            if (ahead > 0.002)
                await Task.Delay(TimeSpan.FromSeconds(ahead - 0.0015));
            else
                await Task.Yield();
        }
    }
}
