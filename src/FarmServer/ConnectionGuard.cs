using System.Collections.Concurrent;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;

namespace FarmServer;

/// <summary>
/// Holds the server's client connections under its cap (see <see cref="ConnectionLimits"/>). At the cap a new
/// connection does not simply lose to the ones already held: the oldest connection that has never sent a
/// request (and is a second old) is closed to make room, so a flood of connections that send nothing cannot
/// keep players out; only when every connection held has been used is the new one closed. Connections idle for
/// long are closed by Kestrel's own timeouts besides.
/// </summary>
sealed class ConnectionGuard(long cap)
{
    // a connection younger than this may simply not have sent its first request yet
    const long GraceMilliseconds = 1_000;
    static readonly object Key = new object();

    // the connections in the order they came, those that have not sent a request yet among them; taken from
    // (never added to) under its lock
    readonly ConcurrentQueue<Held> unused = new ConcurrentQueue<Held>();
    long held;

    sealed class Held(ConnectionContext connection)
    {
        public ConnectionContext Connection { get; } = connection;
        public long Accepted { get; } = Environment.TickCount64;
        public volatile bool Used;
        public volatile bool Closed;
    }

    /// <summary>Connection middleware: counts the connection in and out, making room for it at the cap.</summary>
    public async Task OnConnectionAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var entry = new Held(connection);
        connection.Features.Get<IConnectionItemsFeature>()?.Items.TryAdd(Key, entry);
        if (Interlocked.Increment(ref held) > cap && !CloseOldestUnused())
        {
            Interlocked.Decrement(ref held);
            connection.Abort(new ConnectionAbortedException("the server holds as many connections as it may"));
            return;
        }
        Trim();
        unused.Enqueue(entry);
        try
        {
            await next(connection);
        }
        finally
        {
            entry.Closed = true;
            Interlocked.Decrement(ref held);
        }
    }

    /// <summary>Marks the request's connection as used: it is no longer closed to make room.</summary>
    public static void Used(HttpContext http)
    {
        if (http.Features.Get<IConnectionItemsFeature>()?.Items.TryGetValue(Key, out object? entry) == true && entry is Held held)
            held.Used = true;
    }

    bool CloseOldestUnused()
    {
        lock (unused)
        {
            while (unused.TryPeek(out var oldest))
            {
                if (oldest.Used || oldest.Closed)
                {
                    unused.TryDequeue(out _);
                    continue;
                }
                if (Environment.TickCount64 - oldest.Accepted < GraceMilliseconds)
                    return false;
                unused.TryDequeue(out _);
                oldest.Closed = true;
                oldest.Connection.Abort(new ConnectionAbortedException("closed to make room: it sent nothing"));
                return true;
            }
            return false;
        }
    }

    /// <summary>Drops the used and closed ones from the front, so the queue holds about the connections of the last idle timeout.</summary>
    void Trim()
    {
        if (!Monitor.TryEnter(unused))
            return;
        try
        {
            while (unused.TryPeek(out var oldest) && (oldest.Used || oldest.Closed))
                unused.TryDequeue(out _);
        }
        finally
        {
            Monitor.Exit(unused);
        }
    }
}
