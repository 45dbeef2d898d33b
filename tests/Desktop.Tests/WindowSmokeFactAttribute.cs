namespace Desktop.Tests;

/// <summary>
/// A test that opens the real window: it needs a display, so it runs only where FARMGAME_WINDOW_SMOKE=1
/// (.ci/run sets it under Xvfb) and is reported as skipped elsewhere.
/// </summary>
public sealed class WindowSmokeFactAttribute : FactAttribute
{
    public WindowSmokeFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("FARMGAME_WINDOW_SMOKE") != "1")
            Skip = "Opens a window: set FARMGAME_WINDOW_SMOKE=1 with a display (e.g. under xvfb-run)";
    }
}
