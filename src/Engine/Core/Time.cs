namespace Engine.Core;

/// <summary>Frame time. A time scale of 0 stops scaled time; unscaled time and real-time waits go on.</summary>
public static class Time
{
    private static TimeState S => World.Current.Time;

    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = value < 0 ? 0 : value;
    }

    public static float time => (float)S.time;
    public static double timeAsDouble => S.time;
    public static float deltaTime => S.deltaTime;
    public static float unscaledTime => (float)S.unscaledTime;
    public static double unscaledTimeAsDouble => S.unscaledTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float realtimeSinceStartup => (float)S.realtime;
    public static double realtimeSinceStartupAsDouble => S.realtime;
    public static int frameCount => S.frameCount;

    /// <summary>The fixed physics step, used by fixed-step clocks.</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;
}
