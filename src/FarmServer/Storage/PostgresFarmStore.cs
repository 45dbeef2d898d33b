using System.Collections.Concurrent;
using System.Data;
using System.Data.Common;
using Npgsql;

namespace FarmServer.Storage;

/// <summary>
/// A PostgreSQL database shared by any number of servers. Nothing a request depends on stays in
/// the process: accounts and tokens are read in each unit, the accepted signatures are a table,
/// and a unit locks the account rows it changes (SELECT ... FOR UPDATE), so two servers change
/// one account one after the other and a payout happens once. A unit that loses a deadlock or a
/// race on a unique key is run again from the start, up to a few times; so is one whose admission
/// or impression, sent unchecked with its other statements (see PostgresUnit), was used already,
/// this time checking them at once.
/// A fixed set of worker threads, each with its own connection, runs the units (the handlers are
/// synchronous; blocking dedicated threads keeps them off the request threads).
/// A database restart breaks every connection: a worker whose connection is lost tells the others to
/// open new ones before their next unit, and runs its unit again on a new connection once the
/// database answers, for a few seconds after the unit was queued; after that the unit fails as
/// unavailable (a clean 503). A unit whose commit was under way when its connection was lost is not
/// run blindly: when it recorded a signature, the signature's row on the new connection tells
/// whether the commit happened (then its answer stands), and a unit run again could not pay twice
/// anyway (the signature's key is unique).
/// </summary>
public sealed class PostgresFarmStore : IFarmStore
{
    const int MaxAttempts = 8;
    const int SweepMilliseconds = 10_000;
    // how long a queued unit waits for a database that went away (a restart takes a second or two)
    const int OutageWaitMilliseconds = 5_000;

    readonly NpgsqlDataSource dataSource;
    // a blocking queue wakes one waiting worker per unit (a channel would wake them all)
    readonly BlockingCollection<Job> queue = new BlockingCollection<Job>(new ConcurrentQueue<Job>());
    readonly Thread[] workers;
    readonly StoreReader reader;
    readonly Timer sweeper;
    readonly TimeProvider clock;
    readonly long window;
    // raised when a worker lost its connection: every worker's connection of an older one is opened again
    long generation;

    public bool SingleProcess => false;

    public string ForUpdate => " FOR UPDATE";

    // nothing is cached across units here
    public event Action BatchLost { add { } remove { } }

    /// <param name="workers">units run at once by this server (its connections to the database)</param>
    /// <param name="window">seconds a signature is remembered</param>
    public PostgresFarmStore(string connectionString, int workers, TimeProvider clock, long window)
    {
        this.clock = clock;
        this.window = window;
        var builder = new NpgsqlConnectionStringBuilder(connectionString)
        {
            // each worker keeps its connection; the reader, the sweep and a reconnect need a few more
            MaxPoolSize = workers + 4,
            // every statement here is one of a few fixed texts
            MaxAutoPrepare = 64,
            AutoPrepareMinUsages = 2,
        };
        dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
        using (var connection = dataSource.OpenConnection())
            PostgresSchema.Migrate(connection);
        this.workers = new Thread[workers];
        for (int i = 0; i < workers; i++)
        {
            this.workers[i] = new Thread(Work) { Name = "farm database worker " + i, IsBackground = true };
            this.workers[i].Start();
        }
        sweeper = new Timer(_ => Sweep(), null, SweepMilliseconds, SweepMilliseconds);
        reader = new StoreReader(() => dataSource.OpenConnection(), "farm database reader");
    }

    public Task<T> InTransactionAsync<T>(Func<DbConnection, T> work, Action<DbConnection>? admit = null)
    {
        var job = new Job<T>(work, admit);
        try
        {
            queue.Add(job);
        }
        catch (InvalidOperationException)
        {
            return Task.FromException<T>(new ObjectDisposedException(nameof(PostgresFarmStore)));
        }
        return job.Task;
    }

    public Task<T> ReadAsync<T>(Func<DbConnection, T> read) => reader.ReadAsync(read);

    public bool AcceptSignature(DbConnection connection, string path, bool readOnly, string signatureHex, long stamp, long now, long window)
    {
        var unit = (PostgresUnit)connection;
        byte[] digest = Convert.FromHexString(signatureHex.AsSpan(0, 32));
        // the key is unique: of two servers inserting one signature at once, the second waits for the first's commit
        if (unit.Optimistic)
        {
            unit.LeadAdmission(digest, path, stamp);
            return true;
        }
        return unit.AdmitNow(digest, path, stamp)
            || readOnly && (string?)connection.Scalar("SELECT path FROM accepted_signatures WHERE digest = @d;", ("@d", digest)) == path;
    }

    void Work()
    {
        PostgresUnit? unit = null;
        long opened = 0;
        foreach (var job in queue.GetConsumingEnumerable())
        {
            // the signature of a unit whose commit was lost with its connection: whether it happened is asked first
            byte[]? inDoubt = null;
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    if (unit != null && opened != Volatile.Read(ref generation))
                        Close(ref unit);
                    if (unit == null)
                    {
                        opened = Volatile.Read(ref generation);
                        unit = new PostgresUnit(Open());
                    }
                    if (inDoubt != null)
                    {
                        bool committed = unit.Admitted(inDoubt);
                        inDoubt = null;
                        if (committed)
                        {
                            job.CompleteCommitted();
                            break;
                        }
                    }
                    // the first attempt sends the admission and the writes that must change a row unchecked; a later one checks them at once
                    unit.Optimistic = attempt == 1;
                    if (job.Run(unit))
                        break;
                }
                catch (PostgresException e) when (unit is { Broken: false } && (IsRace(e) || unit.FailedCheck(e)) && attempt < MaxAttempts)
                {
                    // a deadlock or a unique key taken meanwhile, a replayed signature, a row already changed: run it again from the start
                    bool checkedLate = IsAdmission(e) || unit.FailedCheck(e);
                    if (!TryRollback(ref unit))
                        continue;
                    if (!checkedLate)
                        Thread.Sleep(Random.Shared.Next(1, 2 * attempt));
                }
                catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException)
                {
                    bool lost = unit == null || unit.Broken;
                    // a statement of the unit failed on a connection that is still there: its changes go, the failure is the unit's
                    if (!lost && e is PostgresException && TryRollback(ref unit))
                    {
                        job.Fail(e);
                        break;
                    }
                    byte[]? admission = unit?.AdmittedDigest;
                    Close(ref unit);
                    if (lost)
                    {
                        // the database went away (a restart, a shutdown): the other workers' connections went with it
                        Interlocked.Increment(ref generation);
                        dataSource.Clear();
                    }
                    // (a later attempt that could not even connect leaves the unit in the same doubt)
                    if (job.Committing && inDoubt == null)
                    {
                        if (admission == null)
                        {
                            job.Fail(new StoreUnavailableException("the database was lost during a commit", e));
                            break;
                        }
                        inDoubt = admission;
                    }
                    if (Environment.TickCount64 > job.Deadline)
                    {
                        job.Fail(new StoreUnavailableException("the database cannot be reached", e));
                        break;
                    }
                    Thread.Sleep(Math.Min(50 * attempt, 250));
                }
            }
        }
        Close(ref unit);
    }

    static bool IsRace(PostgresException e) =>
        e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.UniqueViolation;

    static bool IsAdmission(PostgresException e) => e.SqlState == PostgresErrorCodes.UniqueViolation && e.TableName == "accepted_signatures";

    // ends the failed unit's transaction; a connection that cannot is closed
    static bool TryRollback(ref PostgresUnit? unit)
    {
        try
        {
            // both callers hold an open unit
            unit!.Rollback();
            return true;
        }
        catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException)
        {
            Close(ref unit);
            return false;
        }
    }

    NpgsqlConnection Open() => dataSource.OpenConnection();

    static void Close(ref PostgresUnit? unit)
    {
        if (unit == null)
            return;
        Sql.Forget(unit);
        unit.Dispose();
        unit = null;
    }

    /// <summary>Signatures whose timestamp is refused as stale anyway are dropped.</summary>
    void Sweep()
    {
        try
        {
            using var connection = dataSource.OpenConnection();
            using var command = new NpgsqlCommand("DELETE FROM accepted_signatures WHERE stamp < @oldest;", connection);
            command.Parameters.AddWithValue("oldest", clock.GetUtcNow().ToUnixTimeSeconds() - window - 1);
            command.ExecuteNonQuery();
        }
        catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException)
        {
            // the next sweep catches up
        }
    }

    public void Dispose()
    {
        sweeper.Dispose();
        reader.Dispose();
        queue.CompleteAdding();
        foreach (var worker in workers)
            if (Thread.CurrentThread != worker)
                worker.Join();
        dataSource.Dispose();
    }

    abstract class Job
    {
        /// <summary>When the unit stops waiting for a database that went away.</summary>
        public long Deadline { get; } = Environment.TickCount64 + OutageWaitMilliseconds;
        /// <summary>True while the commit is on its way: a failure then leaves the outcome unknown, so the unit is not run again unasked.</summary>
        public bool Committing { get; protected set; }
        /// <summary>
        /// Runs the unit in its own transaction and completes it; throws (uncompleted) what calls for another
        /// attempt, or returns false when the unit must run again with its checks made at once.
        /// </summary>
        public abstract bool Run(PostgresUnit unit);
        public abstract void Fail(Exception e);
        /// <summary>The commit that was under way happened: the unit is answered as it was to be.</summary>
        public abstract void CompleteCommitted();
    }

    sealed class Job<T> : Job
    {
        readonly Func<DbConnection, T> work;
        readonly Action<DbConnection>? admit;
        // the worker thread must not run the callers' continuations
        readonly TaskCompletionSource<T> done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        // the answer the commit under way stands for, set with Committing before CompleteCommitted can ask for it
        T committing = default!;
        Exception? committingRefusal;

        public Job(Func<DbConnection, T> work, Action<DbConnection>? admit)
        {
            this.work = work;
            this.admit = admit;
        }

        public Task<T> Task => done.Task;

        public override bool Run(PostgresUnit unit)
        {
            Committing = false;
            unit.Start();
            try
            {
                admit?.Invoke(unit);
            }
            catch (Exception e) when (e is not DbException)
            {
                unit.Rollback();
                done.TrySetException(e);
                return true;
            }
            if (admit != null)
                unit.WantSavepoint();
            T result;
            try
            {
                result = work(unit);
            }
            catch (PostgresException e) when (IsRace(e))
            {
                throw;
            }
            catch (Exception e) when ((e is not NpgsqlException || e is PostgresException) && !unit.Broken)
            {
                if (unit.ChecksPending)
                {
                    // refused after a write whose check has not been made: the refusal the checks give comes first
                    unit.Rollback();
                    return false;
                }
                // refused (or failed in a statement): its changes go, the admission stays
                Refuse(unit, e, failed: e is PostgresException);
                return true;
            }
            Committing = true;
            committing = result;
            committingRefusal = null;
            try
            {
                unit.Commit();
            }
            catch (PostgresException e) when (!IsRace(e) && !unit.FailedCheck(e) && !unit.Broken)
            {
                // a write sent with the commit failed: nothing was committed
                Committing = false;
                Refuse(unit, e, failed: true);
                return true;
            }
            done.TrySetResult(result);
            return true;
        }

        void Refuse(PostgresUnit unit, Exception e, bool failed)
        {
            if (admit == null)
                unit.Rollback();
            else
            {
                Committing = true;
                committingRefusal = e;
                unit.CommitAdmissionOnly(failed);
            }
            done.TrySetException(e);
        }

        public override void Fail(Exception e) => done.TrySetException(e);

        public override void CompleteCommitted()
        {
            if (committingRefusal != null)
                done.TrySetException(committingRefusal);
            else
                done.TrySetResult(committing);
        }
    }
}
