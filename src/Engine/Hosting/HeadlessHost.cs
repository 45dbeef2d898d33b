using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// Runs frames without a window on a clock the caller drives: each frame advances a fixed step
/// (1/30 s by default), so a test can run "until the reply arrived" or "for 3 seconds" deterministically.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    private double clock;

    public HeadlessHost(float frameSeconds = 1f / 30f)
    {
        FrameSeconds = frameSeconds;
    }

    public float FrameSeconds { get; set; }

    protected override double RealNow => clock;

    /// <summary>Runs n frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            clock += FrameSeconds;
            RunFrame(FrameSeconds);
        }
    }

    /// <summary>Runs frames until the given simulated seconds have passed.</summary>
    public void Advance(float seconds)
    {
        var end = clock + seconds - 1e-6;
        while (clock < end) Step();
    }

    /// <summary>
    /// Runs frames until the condition holds. Work on other threads (web requests) gets real time to finish:
    /// while requests are in flight and nothing is queued for the main thread, the loop waits without
    /// moving the game clock, so simulated time passes only when nothing outside is awaited.
    /// Returns false when the simulated or the real time limit ran out first.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float seconds = 10f, float realSeconds = 20f)
    {
        var end = clock + seconds;
        var realEnd = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (clock >= end || DateTime.UtcNow > realEnd) return false;
            if (World.MainThread.Pending == 0 && Volatile.Read(ref World.webInFlight) > 0)
            {
                Thread.Sleep(1);
                continue;
            }
            Step();
        }
        return true;
    }
}
