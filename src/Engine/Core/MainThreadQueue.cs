using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>Work posted from other threads, run on the main thread at the start of the next frame.</summary>
internal sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private int pending;

    public void Post(Action a)
    {
        queue.Enqueue(a);
        Interlocked.Increment(ref pending);
    }

    public int Pending => Volatile.Read(ref pending);

    public void Drain()
    {
        // Only what was queued before this drain runs now; work posted meanwhile waits a frame.
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            Interlocked.Decrement(ref pending);
            try { a(); } catch (Exception e) { Debug.LogException(e); }
        }
    }
}
