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
/// </summary>
public sealed class PostgresFarmStore : IFarmStore
{
    const int MaxAttempts = 8;
    const int SweepMilliseconds = 10_000;

    readonly NpgsqlDataSource dataSource;
    // a blocking queue wakes one waiting worker per unit (a channel would wake them all)
    readonly BlockingCollection<Job> queue = new BlockingCollection<Job>(new ConcurrentQueue<Job>());
    readonly Thread[] workers;
    readonly Timer sweeper;
    readonly TimeProvider clock;
    readonly long window;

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
            // each worker keeps its connection; the sweep and a reconnect need a few more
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
    }

    public Task<T> InTransactionAsync<T>(Func<DbConnection, T> work, Action<DbConnection> admit = null)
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
            || readOnly && (string)connection.Scalar("SELECT path FROM accepted_signatures WHERE digest = @d;", ("@d", digest)) == path;
    }

    void Work()
    {
        PostgresUnit unit = null;
        foreach (var job in queue.GetConsumingEnumerable())
        {
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    unit ??= new PostgresUnit(Open());
                    // the first attempt sends the admission and the writes that must change a row unchecked; a later one checks them at once
                    unit.Optimistic = attempt == 1;
                    if (job.Run(unit))
                        break;
                }
                catch (PostgresException e) when ((IsRace(e) || unit != null && unit.FailedCheck(e)) && attempt < MaxAttempts)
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
                    // the connection is gone (or the unit's commit is in doubt): a new one for the next unit
                    if (e is PostgresException && TryRollback(ref unit))
                    {
                        job.Fail(e);
                        break;
                    }
                    Close(ref unit);
                    if (job.Committing || attempt >= MaxAttempts || e is PostgresException)
                    {
                        job.Fail(e);
                        break;
                    }
                    Thread.Sleep(50 * attempt);
                }
            }
        }
        Close(ref unit);
    }

    static bool IsRace(PostgresException e) =>
        e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.UniqueViolation;

    static bool IsAdmission(PostgresException e) => e.SqlState == PostgresErrorCodes.UniqueViolation && e.TableName == "accepted_signatures";

    // ends the failed unit's transaction; a connection that cannot is closed
    static bool TryRollback(ref PostgresUnit unit)
    {
        try
        {
            unit.Rollback();
            return true;
        }
        catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException)
        {
            Close(ref unit);
            return false;
        }
    }

    NpgsqlConnection Open() => dataSource.OpenConnection();

    static void Close(ref PostgresUnit unit)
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
        queue.CompleteAdding();
        foreach (var worker in workers)
            if (Thread.CurrentThread != worker)
                worker.Join();
        dataSource.Dispose();
    }

    abstract class Job
    {
        /// <summary>True while the commit is on its way: a failure then leaves the outcome unknown, so the unit is not run again.</summary>
        public bool Committing { get; protected set; }
        /// <summary>
        /// Runs the unit in its own transaction and completes it; throws (uncompleted) what calls for another
        /// attempt, or returns false when the unit must run again with its checks made at once.
        /// </summary>
        public abstract bool Run(PostgresUnit unit);
        public abstract void Fail(Exception e);
    }

    sealed class Job<T> : Job
    {
        readonly Func<DbConnection, T> work;
        readonly Action<DbConnection> admit;
        // the worker thread must not run the callers' continuations
        readonly TaskCompletionSource<T> done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);

        public Job(Func<DbConnection, T> work, Action<DbConnection> admit)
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
            catch (Exception e) when (e is not NpgsqlException || e is PostgresException)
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
            try
            {
                unit.Commit();
            }
            catch (PostgresException e) when (!IsRace(e) && !unit.FailedCheck(e))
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
                unit.CommitAdmissionOnly(failed);
            }
            done.TrySetException(e);
        }

        public override void Fail(Exception e) => done.TrySetException(e);
    }
}
