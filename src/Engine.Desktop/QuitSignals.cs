using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Desktop;

/// <summary>
/// Turns the signals a desktop sends to end a program (SIGTERM at logout or shutdown, SIGINT from a terminal,
/// SIGHUP when it closes) into a quit on the main thread, so the game ends as when its window is closed:
/// the frame loop stops and the settings are written. The signal arrives on another thread and is only queued.
/// Should the main thread not get there (it hangs), the process ends anyway after a grace time.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly World world;
    private readonly TimeSpan grace;
    private int received;
    private volatile bool finished;

    public QuitSignals(World world, TimeSpan grace)
    {
        this.world = world;
        this.grace = grace;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // the default would end the process here, before the settings are written
        context.Cancel = true;
        if (Interlocked.Exchange(ref received, 1) == 1) return;
        Console.WriteLine($"FarmGame: {context.Signal}, closing.");
        MainThread.Post(world, Application.Quit);
        var code = 128 + (context.Signal switch { PosixSignal.SIGINT => 2, PosixSignal.SIGHUP => 1, _ => 15 });
        var watchdog = new Thread(() =>
        {
            Thread.Sleep(grace);
            if (!finished)
            {
                Console.Error.WriteLine($"FarmGame: {context.Signal} was not answered within {grace.TotalSeconds:0} s; ending now.");
                Environment.Exit(code);
            }
        }) { IsBackground = true, Name = "quit watchdog" };
        watchdog.Start();
    }

    /// <summary>The frame loop has ended; the watchdog stands down.</summary>
    public void Dispose()
    {
        finished = true;
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
