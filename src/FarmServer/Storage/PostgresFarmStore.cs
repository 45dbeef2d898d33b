using System.Collections.Concurrent;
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
    // units that go together as one transaction, at most
    const int MaxGroup = 32;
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
            // every statement here is one of a few fixed texts, or a unit's closing statement of a few fixed parts
            MaxAutoPrepare = 256,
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
            unit.LeadAdmission(digest, path, stamp, readOnly);
            return true;
        }
        return unit.AdmitNow(digest, path, stamp)
            || readOnly && (string?)connection.Scalar("SELECT path FROM accepted_signatures WHERE digest = @d;", ("@d", digest)) == path;
    }

    void Work()
    {
        var worker = new Worker();
        var group = new List<Job>();
        var alone = new List<(Job Job, int FirstAttempt, bool InDoubt)>();
        foreach (var first in queue.GetConsumingEnumerable())
        {
            // what queued meanwhile goes with it, as one transaction: one commit for several units
            group.Clear();
            group.Add(first);
            while (group.Count < MaxGroup && queue.TryTake(out var next))
                group.Add(next);
            alone.Clear();
            RunGroup(worker, group, alone);
            foreach (var (job, firstAttempt, inDoubt) in alone)
                RunAlone(worker, job, firstAttempt, inDoubt);
        }
        Close(ref worker.Unit);
    }

    /// <summary>A worker's connection, and the generation it was opened in.</summary>
    sealed class Worker
    {
        public PostgresUnit? Unit;
        public long Opened;
    }

    PostgresUnit EnsureOpen(Worker worker)
    {
        if (worker.Unit != null && worker.Opened != Volatile.Read(ref generation))
            Close(ref worker.Unit);
        if (worker.Unit == null)
        {
            worker.Opened = Volatile.Read(ref generation);
            worker.Unit = new PostgresUnit(Open());
        }
        return worker.Unit;
    }

    /// <summary>
    /// Runs each unit of the group up to its closing statement and sends those statements together,
    /// as one transaction. A unit that needs a round trip of its own, or must be checked at once, runs
    /// alone afterwards; when the group's transaction fails, nothing of it stays and each of its units
    /// runs alone (the one whose statement failed checked at once); when the connection is lost with
    /// it, each unit's signature tells whether it was committed.
    /// </summary>
    void RunGroup(Worker worker, List<Job> group, List<(Job, int, bool)> alone)
    {
        PostgresUnit unit;
        try
        {
            unit = EnsureOpen(worker);
        }
        catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException)
        {
            Close(ref worker.Unit);
            foreach (var job in group)
                alone.Add((job, 1, false));
            return;
        }
        var staged = new List<Job>(group.Count);
        var commands = new List<NpgsqlBatchCommand>(group.Count);
        unit.Optimistic = true;
        for (int at = 0; ; at++)
        {
            // units queued while the group is staged join it too
            if (at == group.Count)
            {
                if (group.Count >= MaxGroup || !queue.TryTake(out var late))
                    break;
                group.Add(late);
            }
            var job = group[at];
            switch (job.Stage(unit))
            {
                case Staging.Staged:
                    staged.Add(job);
                    commands.Add(unit.Staged!.Value.Command);
                    break;
                case Staging.Alone:
                    alone.Add((job, 1, false));
                    break;
                case Staging.Checked:
                    alone.Add((job, 2, false));
                    break;
            }
        }
        if (staged.Count == 0)
        {
            unit.EndGroup();
            return;
        }
        long[] values;
        try
        {
            values = unit.SendGroup(commands);
        }
        catch (PostgresException e) when (!unit.Broken)
        {
            bool checkedLate = IsAdmission(e) || unit.FailedCheck(e);
            unit.EndGroup();
            for (int i = 0; i < staged.Count; i++)
                alone.Add((staged[i], ReferenceEquals(e.BatchCommand, commands[i]) && checkedLate ? 2 : 1, false));
            return;
        }
        catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException)
        {
            unit.EndGroup();
            if (unit.Broken)
            {
                Interlocked.Increment(ref generation);
                dataSource.Clear();
            }
            Close(ref worker.Unit);
            foreach (var job in staged)
                alone.Add((job, 1, true));
            return;
        }
        unit.EndGroup();
        for (int i = 0; i < staged.Count; i++)
            staged[i].Committed(values[i]);
    }

    /// <param name="firstAttempt">1: unchecked first; 2: the admission and the writes that must change a row checked at once</param>
    /// <param name="inDoubt">its commit was under way when the connection was lost</param>
    void RunAlone(Worker worker, Job job, int firstAttempt, bool inDoubt)
    {
        // the signature of a unit whose commit was lost with its connection: whether it happened is asked first
        byte[]? doubt = null;
        if (!inDoubt)
            job.Unsent();
        else
        {
            if (job.Digest == null)
            {
                job.Fail(new StoreUnavailableException("the database was lost during a commit", null));
                return;
            }
            doubt = job.Digest;
        }
        for (int attempt = firstAttempt; ; attempt++)
        {
            try
            {
                var open = EnsureOpen(worker);
                if (doubt != null)
                {
                    bool committed = open.Admitted(doubt);
                    doubt = null;
                    if (committed)
                    {
                        job.CompleteCommitted();
                        break;
                    }
                }
                open.Optimistic = attempt == 1;
                if (job.Run(open))
                    break;
            }
            catch (PostgresException e) when (worker.Unit is { Broken: false } && (IsRace(e) || worker.Unit.FailedCheck(e)) && attempt < MaxAttempts)
            {
                // a deadlock or a unique key taken meanwhile, a replayed signature, a row already changed: run it again from the start
                bool checkedLate = IsAdmission(e) || worker.Unit!.FailedCheck(e);
                if (!TryRollback(ref worker.Unit))
                    continue;
                if (!checkedLate)
                    Thread.Sleep(Random.Shared.Next(1, 2 * attempt));
            }
            catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException)
            {
                var unit = worker.Unit;
                bool lost = unit == null || unit.Broken;
                // a statement of the unit failed on a connection that is still there: its changes go, the failure is the unit's
                if (!lost && e is PostgresException && TryRollback(ref worker.Unit))
                {
                    job.Fail(e);
                    break;
                }
                byte[]? admission = unit?.AdmittedDigest;
                Close(ref worker.Unit);
                if (lost)
                {
                    // the database went away (a restart, a shutdown): the other workers' connections went with it
                    Interlocked.Increment(ref generation);
                    dataSource.Clear();
                }
                // (a later attempt that could not even connect leaves the unit in the same doubt)
                if (job.Committing && doubt == null)
                {
                    if (admission == null)
                    {
                        job.Fail(new StoreUnavailableException("the database was lost during a commit", e));
                        break;
                    }
                    doubt = admission;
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

    /// <summary>What became of a unit run in a group.</summary>
    enum Staging
    {
        /// <summary>Answered; nothing to send.</summary>
        Done,
        /// <summary>Its closing statement waits for the group's round trip.</summary>
        Staged,
        /// <summary>It needs a round trip of its own: it runs alone.</summary>
        Alone,
        /// <summary>It must run alone, checked at once.</summary>
        Checked,
    }

    abstract class Job
    {
        /// <summary>When the unit stops waiting for a database that went away.</summary>
        public long Deadline { get; } = Environment.TickCount64 + OutageWaitMilliseconds;
        /// <summary>True while the commit is on its way: a failure then leaves the outcome unknown, so the unit is not run again unasked.</summary>
        public bool Committing { get; protected set; }
        /// <summary>Nothing of the unit is on its way (its group's transaction failed, or it was never sent).</summary>
        public void Unsent() => Committing = false;
        /// <summary>The signature the unit's staged statement records, or null.</summary>
        public byte[]? Digest { get; protected set; }
        /// <summary>
        /// Runs the unit in its own transaction and completes it; throws (uncompleted) what calls for another
        /// attempt, or returns false when the unit must run again with its checks made at once.
        /// </summary>
        public abstract bool Run(PostgresUnit unit);
        /// <summary>Runs the unit in a group, unchecked, up to its closing statement (left on the unit).</summary>
        public abstract Staging Stage(PostgresUnit unit);
        /// <summary>The group's transaction committed: the unit is answered, given what its statement returned.</summary>
        public abstract void Committed(long value);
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
        Action<long>[] onCommitted = [];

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
            unit.KeepSoFar();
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

        public override Staging Stage(PostgresUnit unit)
        {
            Committing = false;
            unit.Start(inGroup: true);
            try
            {
                admit?.Invoke(unit);
            }
            catch (RoundTripNeeded)
            {
                return Staging.Alone;
            }
            catch (Exception e) when (e is not DbException)
            {
                // refused before it sent anything: nothing of it is kept
                done.TrySetException(e);
                return Staging.Done;
            }
            T result;
            try
            {
                result = work(unit);
            }
            catch (RoundTripNeeded)
            {
                return Staging.Alone;
            }
            catch (Exception e) when (e is not NpgsqlException)
            {
                // refused after a write whose check has not been made: alone, checked, the refusal the checks give comes first
                if (unit.ChecksPending)
                    return Staging.Checked;
                committingRefusal = e;
                if (admit != null)
                    unit.CommitAdmissionOnly(failed: false);
                return Staged(unit, () => done.TrySetException(e));
            }
            committing = result;
            committingRefusal = null;
            unit.Commit();
            return Staged(unit, () => done.TrySetResult(result));
        }

        Staging Staged(PostgresUnit unit, Action answer)
        {
            if (unit.Staged is not { } staged)
            {
                answer();
                return Staging.Done;
            }
            Committing = true;
            Digest = unit.AdmittedDigest;
            onCommitted = staged.Committed;
            return Staging.Staged;
        }

        public override void Committed(long value)
        {
            foreach (var committed in onCommitted)
                committed(value);
            CompleteCommitted();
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
