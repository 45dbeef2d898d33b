namespace Engine.Core;

/// <summary>Engine log. Messages go to the installed sink (console by default); tests can capture them.</summary>
public static class Debug
{
    public enum Level { Info, Warning, Error }

    /// <summary>Receives every message. Replace it to capture logs.</summary>
    public static Action<Level, string> Sink { get; set; } = DefaultSink;

    /// <summary>
    /// Told of every message after the sink, whichever sink is installed: a watcher that a capturing sink does not
    /// displace (the test suites fail a test that logged a screen's missing object this way).
    /// </summary>
    public static event Action<Level, string>? MessageLogged;

    public static void Log(object? message) => Write(Level.Info, message?.ToString() ?? "null");
    public static void LogWarning(object? message) => Write(Level.Warning, message?.ToString() ?? "null");
    public static void LogError(object? message) => Write(Level.Error, message?.ToString() ?? "null");
    public static void LogException(Exception e) => Write(Level.Error, e.ToString());

    private static void Write(Level level, string message)
    {
        Sink(level, message);
        MessageLogged?.Invoke(level, message);
    }

    public static void DefaultSink(Level level, string message)
    {
        if (level == Level.Error) Console.Error.WriteLine("[error] " + message);
        else if (level == Level.Warning) Console.Error.WriteLine("[warn] " + message);
        else if (Verbose) Console.WriteLine(message);
    }

    /// <summary>Info messages are printed only when verbose (the environment variable FARM_VERBOSE=1).</summary>
    public static bool Verbose { get; set; } = Environment.GetEnvironmentVariable("FARM_VERBOSE") == "1";
}
