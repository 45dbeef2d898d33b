using System.Collections.Concurrent;
using System.Data.Common;

namespace FarmServer.Storage;

/// <summary>
/// Reads that are costly and change nothing (the invitation boards), run on a thread and a connection of their own,
/// beside the store's units: they see what is committed and never hold up the writer (SQLite) or a worker
/// (PostgreSQL) that every request waits for. A read that fails on a connection that went away is run once more
/// on a new one; when that fails too, the database cannot be reached.
/// </summary>
sealed class StoreReader : IDisposable
{
    readonly Func<DbConnection> open;
    readonly BlockingCollection<Read> queue = new BlockingCollection<Read>(new ConcurrentQueue<Read>());
    readonly Thread thread;
    DbConnection? connection;

    /// <param name="open">opens the reader's connection (again after it failed)</param>
    public StoreReader(Func<DbConnection> open, string name)
    {
        this.open = open;
        thread = new Thread(Run) { Name = name, IsBackground = true };
        thread.Start();
    }

    public Task<T> ReadAsync<T>(Func<DbConnection, T> read)
    {
        var job = new Read<T>(read);
        try
        {
            queue.Add(job);
        }
        catch (InvalidOperationException)
        {
            return Task.FromException<T>(new ObjectDisposedException(nameof(StoreReader)));
        }
        return job.Task;
    }

    void Run()
    {
        foreach (var read in queue.GetConsumingEnumerable())
        {
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    connection ??= open();
                    read.Run(connection);
                    break;
                }
                catch (Exception e) when (e is DbException or IOException or TimeoutException or InvalidOperationException)
                {
                    // a stale connection (the database restarted) fails once; a new one is tried
                    Close();
                    if (attempt == 2)
                    {
                        read.Fail(new StoreUnavailableException("the database cannot be reached for a read", e));
                        break;
                    }
                }
                catch (Exception e)
                {
                    read.Fail(e);
                    break;
                }
            }
        }
        Close();
    }

    void Close()
    {
        if (connection == null)
            return;
        Sql.Forget(connection);
        connection.Dispose();
        connection = null;
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        if (Thread.CurrentThread != thread)
            thread.Join();
    }

    abstract class Read
    {
        public abstract void Run(DbConnection connection);
        public abstract void Fail(Exception e);
    }

    sealed class Read<T>(Func<DbConnection, T> read) : Read
    {
        // the reader's thread must not run the callers' continuations
        readonly TaskCompletionSource<T> done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<T> Task => done.Task;

        public override void Run(DbConnection connection) => done.TrySetResult(read(connection));

        public override void Fail(Exception e) => done.TrySetException(e);
    }
}
