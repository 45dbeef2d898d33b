using System.Collections.Concurrent;
using System.Data.Common;
using FarmServer.Farm;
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
/// A second connection copies the log back into the file every 100 ms, and a third, read-only, on a thread
/// of its own, runs the costly reads (the invitation boards) beside the writer.
/// One process per file: accounts and tokens are remembered between requests, and the accepted
/// signatures are checked in memory; each is also written with its unit, so a restarted server still
/// refuses a request it accepted before.
/// </summary>
public sealed class SqliteFarmStore : IFarmStore
{
    // bounds the wait of a unit queued behind a running batch
    const int MaxBatch = 32;
    // seconds of the clock between two sweeps of the stale accepted signatures
    const long SweepSeconds = 1;
    const string RememberSql = "INSERT INTO accepted_signature_batches(newest, entries) VALUES (@n, @e);";

    // pages in the log before the writer copies them back itself; the checkpointer normally has done it already
    const int WriterCheckpointPages = 10_000;
    const int CheckpointMilliseconds = 100;

    readonly SqliteConnection connection;
    readonly SqliteConnection checkpointConnection;
    readonly Timer checkpointer;
    readonly object checkpointGate = new object();
    // a blocking queue wakes the waiting writer itself; a channel's waiter is woken through the thread pool,
    // a second hop for every batch
    readonly BlockingCollection<WriteJob> queue = new BlockingCollection<WriteJob>(new ConcurrentQueue<WriteJob>());
    readonly Thread writer;
    readonly StoreReader reader;
    readonly List<WriteJob> batch = new List<WriteJob>(MaxBatch);
    readonly ReplayGuard replays = new ReplayGuard();
    // on the writer thread only: the oldest timestamp the table may still hold, and the signatures the running
    // batch accepted, as its row will hold them (each: timestamp, 16 bytes of digest, the path's length and UTF-8)
    long sweptBefore;
    readonly System.Buffers.ArrayBufferWriter<byte> accepted = new System.Buffers.ArrayBufferWriter<byte>(4096);
    long newestAccepted;
    // the statements around every unit and batch, run straight on the handle: each is a few steps of SQLite's
    // own, less than what a command object costs around it
    readonly Control begin, savepoint, rollbackTo, release, commit;

    /// <summary>Called on the writer thread when a whole batch was lost (its commit failed), for caches of committed state.</summary>
    public event Action? BatchLost;

    public bool SingleProcess => true;

    // one writer: a row read is a row no one else changes meanwhile
    public string ForUpdate => "";

    static SqliteFarmStore()
    {
        // Before SQLite's first use in the process: every connection here is used by one thread at a time (the
        // writer's by the writer, the checkpointer's under its gate), so SQLite need not lock each connection on
        // every call, nor count its memory under a lock shared by both. Once SQLite is in use (another store
        // opened first) the calls fail and change nothing.
        SQLitePCL.Batteries_V2.Init();
        SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MULTITHREAD);
        SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
    }

    /// <param name="clock">reads the accepted signatures still within their window at start</param>
    /// <param name="window">seconds a signature is remembered</param>
    public SqliteFarmStore(string path, TimeProvider? clock = null, long window = 300)
    {
        string full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { } folder)
            Directory.CreateDirectory(folder);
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
        // the one connection's page cache outlives its transactions: a larger one reads the hot pages
        // (accounts, tokens, the ledger's last pages) from memory instead of the file again and again
        Execute("PRAGMA cache_size=-65536;");
        SqliteSchema.Migrate(connection);
        RememberAccepted((clock ?? TimeProvider.System).GetUtcNow().ToUnixTimeSeconds() - window);
        begin = new Control(connection, "BEGIN IMMEDIATE;");
        savepoint = new Control(connection, "SAVEPOINT unit;");
        rollbackTo = new Control(connection, "ROLLBACK TO unit;");
        release = new Control(connection, "RELEASE unit;");
        commit = new Control(connection, "COMMIT;");
        checkpointConnection = new SqliteConnection(connectionString);
        checkpointConnection.Open();
        checkpointConnection.Run("PRAGMA synchronous=NORMAL;");
        checkpointer = new Timer(_ => Checkpoint(), null, CheckpointMilliseconds, CheckpointMilliseconds);
        writer = new Thread(WriteLoop) { Name = "farm database writer", IsBackground = true };
        writer.Start();
        string readOnly = new SqliteConnectionStringBuilder(connectionString) { Mode = SqliteOpenMode.ReadOnly }.ToString();
        reader = new StoreReader(() =>
        {
            var c = new SqliteConnection(readOnly);
            c.Open();
            return c;
        }, "farm database reader");
    }

    public Task<T> InTransactionAsync<T>(Func<DbConnection, T> work, Action<DbConnection>? admit = null)
    {
        var job = new WriteJob<T>(work, admit);
        try
        {
            queue.Add(job);
        }
        catch (InvalidOperationException)
        {
            return Task.FromException<T>(new ObjectDisposedException(nameof(SqliteFarmStore)));
        }
        return job.Task;
    }

    public Task<T> ReadAsync<T>(Func<DbConnection, T> read) => reader.ReadAsync(read);

    public bool AcceptSignature(DbConnection connection, string path, bool readOnly, string signatureHex, long stamp, long now, long window)
    {
        if (!replays.Accept(path, readOnly, signatureHex, stamp, now, window))
            return false;
        long oldest = now - window;
        if (oldest >= sweptBefore + SweepSeconds)
        {
            // the rows whose signatures are all stale go, with this batch
            SqliteRawWrites.Run((SqliteConnection)connection, "DELETE FROM accepted_signature_batches WHERE newest < @o;", [("@o", oldest)]);
            sweptBefore = oldest;
        }
        var entry = accepted.GetSpan(8 + 16 + 1 + 3 * path.Length);
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(entry, stamp);
        Convert.FromHexString(signatureHex.AsSpan(0, 32), entry.Slice(8, 16), out _, out _);
        int length = System.Text.Encoding.UTF8.GetBytes(path, entry.Slice(8 + 16 + 1));
        entry[8 + 16] = (byte)length;
        accepted.Advance(8 + 16 + 1 + length);
        newestAccepted = Math.Max(newestAccepted, stamp);
        return true;
    }

    /// <summary>The signatures the batch accepted, in one row of the batch's transaction.</summary>
    void WriteAccepted()
    {
        if (accepted.WrittenCount == 0)
            return;
        SqliteRawWrites.Run(connection, RememberSql, [("@n", newestAccepted), ("@e", accepted.WrittenSpan.ToArray())]);
        accepted.ResetWrittenCount();
        newestAccepted = 0;
    }

    /// <summary>The signatures accepted before a restart, still within their window, back in memory.</summary>
    void RememberAccepted(long oldest)
    {
        using var reader = connection.Command("SELECT entries FROM accepted_signature_batches WHERE newest >= @o;", ("@o", oldest)).ExecuteReader();
        while (reader.Read())
        {
            var entries = ((byte[])reader.GetValue(0)).AsSpan();
            while (entries.Length > 0)
            {
                long stamp = System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(entries);
                var digest = System.Buffers.Binary.BinaryPrimitives.ReadUInt128BigEndian(entries.Slice(8, 16));
                int length = entries[8 + 16];
                if (stamp >= oldest)
                    replays.Remember(System.Text.Encoding.UTF8.GetString(entries.Slice(8 + 16 + 1, length)), digest, stamp);
                entries = entries.Slice(8 + 16 + 1 + length);
            }
        }
        sweptBefore = long.MinValue / 2;
    }

    void WriteLoop()
    {
        // false once the queue is closed and empty
        while (queue.TryTake(out var first, Timeout.Infinite))
        {
            batch.Add(first);
            while (batch.Count < MaxBatch && queue.TryTake(out var job))
                batch.Add(job);
            RunBatch();
            batch.Clear();
        }
    }

    void RunBatch()
    {
        try
        {
            begin.Run();
            foreach (var job in batch)
            {
                // a unit refused at admission changed nothing (the signatures are in memory)
                if (!job.Admit(connection))
                    continue;
                savepoint.Run();
                if (!job.Run(connection))
                    rollbackTo.Run();
                release.Run();
            }
            WriteAccepted();
            commit.Run();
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
            accepted.ResetWrittenCount();
            newestAccepted = 0;
            BatchLost?.Invoke();
            foreach (var job in batch)
                job.Fail(e);
            return;
        }
        // the callers' continuations start from one pool work item for the whole batch: the writer goes
        // back to the queue at once, and the pool spreads the replies from that thread's own queue
        ThreadPool.UnsafeQueueUserWorkItem(static jobs =>
        {
            foreach (var job in jobs)
                job.Complete();
        }, batch.ToArray(), preferLocal: false);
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
        reader.Dispose();
        queue.CompleteAdding();
        if (Thread.CurrentThread != writer)
            writer.Join();
        checkpointer.Dispose();
        lock (checkpointGate)
            checkpointConnection.Dispose();
        foreach (var control in new[] { begin, savepoint, rollbackTo, release, commit })
            control.Dispose();
        SqliteRawWrites.Forget(connection);
        connection.Dispose();
    }

    /// <summary>A statement with no parameters and no rows, prepared once on the connection's handle.</summary>
    sealed class Control : IDisposable
    {
        readonly SqliteConnection connection;
        readonly SQLitePCL.sqlite3_stmt statement;

        public Control(SqliteConnection connection, string sql)
        {
            this.connection = connection;
            SqliteException.ThrowExceptionForRC(SQLitePCL.raw.sqlite3_prepare_v2(connection.Handle, sql, out statement), connection.Handle);
        }

        public void Run()
        {
            int rc = SQLitePCL.raw.sqlite3_step(statement);
            SQLitePCL.raw.sqlite3_reset(statement);
            if (rc != SQLitePCL.raw.SQLITE_DONE)
                SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        }

        public void Dispose() => statement.Dispose();
    }

    abstract class WriteJob
    {
        /// <summary>Runs the admission step; false when it refused the unit.</summary>
        public abstract bool Admit(DbConnection connection);
        /// <summary>Runs the work; false when it threw and its changes must be rolled back.</summary>
        public abstract bool Run(DbConnection connection);
        public abstract void Complete();
        public abstract void Fail(Exception e);
    }

    sealed class WriteJob<T> : WriteJob
    {
        readonly Func<DbConnection, T> work;
        readonly Action<DbConnection>? admit;
        // the writer thread must not run the callers' continuations
        readonly TaskCompletionSource<T> done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Run sets it before Complete hands it on; Complete hands on the error instead when Run failed
        T result = default!;
        Exception? error;

        public WriteJob(Func<DbConnection, T> work, Action<DbConnection>? admit)
        {
            this.work = work;
            this.admit = admit;
        }

        public Task<T> Task => done.Task;

        public override bool Admit(DbConnection connection)
        {
            try
            {
                admit?.Invoke(connection);
                return true;
            }
            catch (Exception e)
            {
                error = e;
                return false;
            }
        }

        public override bool Run(DbConnection connection)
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
