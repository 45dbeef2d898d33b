using System.Runtime.CompilerServices;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace FarmServer.Storage;

/// <summary>
/// The SQLite file. One connection, driven by one writer thread, serves the process: SQLite
/// admits one writer at a time anyway. Units of work queue up; the writer runs whatever has
/// queued as one BEGIN IMMEDIATE transaction (a group commit), each unit inside its own
/// savepoint, so a unit that fails or refuses is rolled back alone and the others still commit.
/// A caller's task completes only after the commit that holds its changes.
/// WAL with synchronous=NORMAL: a commit survives a crash of the process; a power cut may lose
/// the last commits (never corrupting the file), which is enough for a reference server.
/// A second connection copies the log back into the file every 100 ms.
/// </summary>
public sealed class FarmDatabase : IDisposable
{
    // bounds the wait of a unit queued behind a running batch
    const int MaxBatch = 32;

    // pages in the log before the writer copies them back itself; the checkpointer normally has done it already
    const int WriterCheckpointPages = 10_000;
    const int CheckpointMilliseconds = 100;

    readonly SqliteConnection connection;
    readonly SqliteConnection checkpointConnection;
    readonly Timer checkpointer;
    readonly object checkpointGate = new object();
    readonly Channel<WriteJob> queue = Channel.CreateUnbounded<WriteJob>(new UnboundedChannelOptions { SingleReader = true });
    readonly Thread writer;
    readonly List<WriteJob> batch = new List<WriteJob>(MaxBatch);

    /// <summary>Called on the writer thread when a whole batch was lost (its commit failed), for caches of committed state.</summary>
    public event Action BatchLost;

    public FarmDatabase(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full));
        string connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        connection = new SqliteConnection(connectionString);
        connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=NORMAL;");
        Execute("PRAGMA busy_timeout=5000;");
        Execute("PRAGMA foreign_keys=ON;");
        // copying the log back into the file (and its two fsyncs) is the checkpointer's job, off the writer
        Execute($"PRAGMA wal_autocheckpoint={WriterCheckpointPages};");
        Execute("PRAGMA journal_size_limit=33554432;");
        Schema.Migrate(connection);
        checkpointConnection = new SqliteConnection(connectionString);
        checkpointConnection.Open();
        checkpointConnection.Run("PRAGMA synchronous=NORMAL;");
        checkpointer = new Timer(_ => Checkpoint(), null, CheckpointMilliseconds, CheckpointMilliseconds);
        writer = new Thread(WriteLoop) { Name = "farm database writer", IsBackground = true };
        writer.Start();
    }

    /// <summary>Runs the work in a transaction; an exception it throws rolls back its changes and reaches the caller.</summary>
    public Task<T> InTransactionAsync<T>(Func<SqliteConnection, T> work)
    {
        var job = new WriteJob<T>(work);
        if (!queue.Writer.TryWrite(job))
            return Task.FromException<T>(new ObjectDisposedException(nameof(FarmDatabase)));
        return job.Task;
    }

    void WriteLoop()
    {
        var reader = queue.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (batch.Count < MaxBatch && reader.TryRead(out var job))
                batch.Add(job);
            RunBatch();
            batch.Clear();
        }
    }

    void RunBatch()
    {
        try
        {
            Execute("BEGIN IMMEDIATE;");
            foreach (var job in batch)
            {
                Execute("SAVEPOINT unit;");
                if (!job.Run(connection))
                    Execute("ROLLBACK TO unit;");
                Execute("RELEASE unit;");
            }
            Execute("COMMIT;");
        }
        catch (Exception e)
        {
            // the transaction itself failed: nothing of this batch is stored
            try
            {
                if (!IsAutocommit())
                    Execute("ROLLBACK;");
            }
            catch (SqliteException)
            {
            }
            BatchLost?.Invoke();
            foreach (var job in batch)
                job.Fail(e);
            return;
        }
        foreach (var job in batch)
            job.Complete();
    }

    bool IsAutocommit() => SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) != 0;

    void Execute(string sql) => connection.Run(sql);

    /// <summary>A passive checkpoint: never waits for the writer and never holds it up.</summary>
    void Checkpoint()
    {
        if (!Monitor.TryEnter(checkpointGate))
            return;
        try
        {
            if (checkpointConnection.State == System.Data.ConnectionState.Open)
                checkpointConnection.Run("PRAGMA wal_checkpoint(PASSIVE);");
        }
        catch (SqliteException)
        {
            // busy or interrupted: the next tick (or the writer's own checkpoint) catches up
        }
        finally
        {
            Monitor.Exit(checkpointGate);
        }
    }

    public void Dispose()
    {
        queue.Writer.TryComplete();
        if (Thread.CurrentThread != writer)
            writer.Join();
        checkpointer.Dispose();
        lock (checkpointGate)
            checkpointConnection.Dispose();
        connection.Dispose();
    }

    abstract class WriteJob
    {
        /// <summary>Runs the work; false when it threw and its changes must be rolled back.</summary>
        public abstract bool Run(SqliteConnection connection);
        public abstract void Complete();
        public abstract void Fail(Exception e);
    }

    sealed class WriteJob<T> : WriteJob
    {
        readonly Func<SqliteConnection, T> work;
        // the writer thread must not run the callers' continuations
        readonly TaskCompletionSource<T> done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        T result;
        Exception error;

        public WriteJob(Func<SqliteConnection, T> work) => this.work = work;

        public Task<T> Task => done.Task;

        public override bool Run(SqliteConnection connection)
        {
            try
            {
                result = work(connection);
                return true;
            }
            catch (Exception e)
            {
                error = e;
                return false;
            }
        }

        public override void Complete()
        {
            if (error != null)
                done.TrySetException(error);
            else
                done.TrySetResult(result);
        }

        public override void Fail(Exception e) => done.TrySetException(error ?? e);
    }
}

/// <summary>
/// Small helpers for parameterised commands. Commands are kept prepared, one per SQL text and
/// connection: preparing a statement costs more than running most of these. A connection serves
/// one caller at a time anyway, so its cache needs no lock. The commands belong to the cache:
/// callers dispose their readers, never the command.
/// </summary>
public static class Sql
{
    static readonly ConditionalWeakTable<SqliteConnection, Dictionary<string, SqliteCommand>> Prepared = new();

    public static SqliteCommand Command(this SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var commands = Prepared.GetOrCreateValue(connection);
        if (!commands.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, _) in parameters)
                command.Parameters.Add(new SqliteParameter { ParameterName = name });
            commands.Add(sql, command);
        }
        var bound = command.Parameters;
        for (int i = 0; i < parameters.Length; i++)
            bound[i].Value = parameters[i].Value ?? DBNull.Value;
        return command;
    }

    public static int Run(this SqliteConnection connection, string sql, params (string, object)[] parameters)
    {
        return connection.Command(sql, parameters).ExecuteNonQuery();
    }

    public static object Scalar(this SqliteConnection connection, string sql, params (string, object)[] parameters)
    {
        object value = connection.Command(sql, parameters).ExecuteScalar();
        return value is DBNull ? null : value;
    }
}
