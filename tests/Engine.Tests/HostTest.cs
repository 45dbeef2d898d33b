/*
 * Gives each test its own host and its own list of log messages. The test framework builds a new
 * instance per test and disposes it afterwards, so the constructor redirects the static Debug.Sink
 * and Dispose puts the earlier one back.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>A fresh headless host per test, with the engine log captured instead of printed.</summary>
public abstract class HostTest : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the sink from before the
    /// redirect.
    /// </summary>
    private readonly Action<Debug.Level, string> previousSink = Debug.Sink;

    protected HostTest()
    {
        Host = new HeadlessHost();
        Debug.Sink = (level, message) =>
        {
            lock (Logs) Logs.Add((level, message));
        };
    }

    protected HeadlessHost Host { get; }
    protected List<(Debug.Level level, string message)> Logs { get; } = new();

    protected IEnumerable<string> Errors
    {
        get
        {
            // The list is built inside the lock; a lazy query would read Logs after the lock was
            // released.
            lock (Logs) return Logs.Where(l => l.level == Debug.Level.Error).Select(l => l.message).ToList();
        }
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Debug.Sink = previousSink;
    }
}
