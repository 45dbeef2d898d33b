using System.Data;
using System.Data.Common;
using System.Diagnostics.CodeAnalysis;
using Npgsql;

namespace FarmServer.Storage;

/// <summary>
/// A worker's connection as its units see it. A commit costs the database more CPU than anything
/// else a request does, and a round trip or a statement more than most of the work it carries, so
/// a unit's own writes never travel alone: its
/// admission (the request's signature), the writes nobody reads back (see DeferredWrites), the
/// writes that must change one row and the checks of an account taken from memory all become one
/// statement (UnitStatement), sent last. A unit that reads nothing from the database is that one
/// statement, its own transaction; one that reads sends BEGIN with its first read and COMMIT with
/// the statement. In a group (see PostgresFarmStore) the statements of several units are sent
/// together as one transaction, and a unit that would need a round trip of its own leaves the group.
/// </summary>
sealed class PostgresUnit : DbConnection
{
    const string AdmitSql = "INSERT INTO accepted_signatures(digest, path, stamp) VALUES (@d, @p, @s)";
    // a signature recorded before (by a committed unit) on the same path
    const string SamePathSql = "SELECT 1 FROM accepted_signatures WHERE digest = @d AND path = @p";
    const string TokenLiveSql = "SELECT 1 FROM tokens WHERE hash = @h AND replaced_at IS NULL";
    /// <summary>The account's row is still the version remembered (xmin: any write of the row changes it).</summary>
    public const string AccountCurrentSql = "SELECT 1 FROM accounts WHERE id = @id AND xmin::text::bigint = @v";

    readonly NpgsqlConnection inner;
    readonly NpgsqlBatch batch;
    readonly UnitStatement statements = new UnitStatement();
    // statements waiting for the unit's next round trip (the BEGIN, a savepoint, after a rollback the admission again)
    readonly List<NpgsqlBatchCommand> leading = new List<NpgsqlBatchCommand>();
    // the closing statement's parts besides the admission: the writes, and the checks the unit's answer rests on
    readonly List<UnitStatement.Part> parts = new List<UnitStatement.Part>();
    readonly List<UnitStatement.Part> expectations = new List<UnitStatement.Part>();
    // checks a refusal's answer rests on (a unit that succeeds makes them with its writes)
    readonly List<UnitStatement.Part> refusalExpectations = new List<UnitStatement.Part>();
    UnitStatement.Part? admission;
    readonly List<Action<long>> onCommitted = new List<Action<long>>();
    readonly NpgsqlBatchCommand begin = new NpgsqlBatchCommand("BEGIN ISOLATION LEVEL READ COMMITTED");
    readonly NpgsqlBatchCommand admitUnlessUsed = new NpgsqlBatchCommand(UnitStatement.Numbered(AdmitSql, [("@d", null), ("@p", null), ("@s", null)], 0) + " ON CONFLICT (digest) DO NOTHING")
    {
        Parameters = { new NpgsqlParameter(), new NpgsqlParameter(), new NpgsqlParameter() },
    };
    readonly NpgsqlBatchCommand savepoint = new NpgsqlBatchCommand("SAVEPOINT unit");
    readonly NpgsqlBatchCommand rollbackToSavepoint = new NpgsqlBatchCommand("ROLLBACK TO SAVEPOINT unit");
    readonly NpgsqlBatchCommand commit = new NpgsqlBatchCommand("COMMIT");
    readonly NpgsqlBatchCommand rollback = new NpgsqlBatchCommand("ROLLBACK");

    /// <summary>True once the unit's BEGIN has gone to the database (a failure then needs a ROLLBACK).</summary>
    bool begun;
    // a statement other than a SELECT went ahead of the closing one (a refusal must then roll the transaction back)
    bool wroteAhead;
    // checked at once: the admission went first, and a refusal rolls back to the savepoint taken before the first write
    bool savepointWanted;
    bool savepointTaken;
    bool wantVersion;
    // the last statement sent carried checks
    bool checksSent;
    bool grouped;

    public PostgresUnit(NpgsqlConnection inner)
    {
        this.inner = inner;
        batch = new NpgsqlBatch(inner);
    }

    /// <summary>True once the connection is gone (the database closed it, or it failed): nothing more can run on it.</summary>
    public bool Broken => (inner.FullState & ConnectionState.Broken) != 0 || (inner.FullState & ConnectionState.Open) == 0;

    /// <summary>The signature digest the unit recorded, or null.</summary>
    public byte[]? AdmittedDigest { get; private set; }

    /// <summary>Whether the digest's row is in the table: on a new connection, whether a commit that carried it happened.</summary>
    public bool Admitted(byte[] digest)
    {
        using var command = new NpgsqlCommand("SELECT 1 FROM accepted_signatures WHERE digest = $1;", inner) { Parameters = { new NpgsqlParameter { Value = digest } } };
        return command.ExecuteScalar() != null;
    }

    /// <summary>
    /// The first attempt of a unit: its admission and the writes that must change one row go unchecked
    /// in its closing statement, and an account may come from memory, checked there too; when any of
    /// them fails, nothing of the unit stays and it runs again checked at once.
    /// </summary>
    public bool Optimistic { get; set; }

    /// <summary>True while a write that must change one row waits for the closing statement.</summary>
    public bool ChecksPending { get; private set; }

    /// <summary>The statement that failed carried checks, and one found no row.</summary>
    public bool FailedCheck(PostgresException e) =>
        checksSent && e.SqlState == PostgresErrorCodes.InvalidTextRepresentation && e.MessageText.Contains(UnitStatement.CheckFailed, StringComparison.Ordinal);

    /// <summary>A new unit; in a group, its closing statement is kept for the group's round trip (Staged) and it may send nothing before.</summary>
    public void Start(bool inGroup = false)
    {
        ChecksPending = false;
        checksSent = false;
        leading.Clear();
        parts.Clear();
        expectations.Clear();
        refusalExpectations.Clear();
        onCommitted.Clear();
        admission = null;
        AdmittedDigest = null;
        savepointWanted = false;
        savepointTaken = false;
        wroteAhead = false;
        wantVersion = false;
        begun = false;
        Staged = null;
        if (!grouped)
            statements.Release();
        grouped = inGroup;
    }

    /// <summary>The group is over: its commands may be used again.</summary>
    public void EndGroup()
    {
        grouped = false;
        statements.Release();
    }

    /// <summary>
    /// Records the signature with the unit's closing statement, unchecked: a used one fails that
    /// statement, except that a read-only path may see its own again (asking twice changes nothing).
    /// </summary>
    public void LeadAdmission(byte[] digest, string path, long stamp, bool readOnly)
    {
        AdmittedDigest = digest;
        admission = readOnly
            ? new UnitStatement.Part(AdmitSql + " ON CONFLICT (digest) DO NOTHING", [("@d", digest), ("@p", path), ("@s", stamp)], true, SamePathSql)
            : new UnitStatement.Part(AdmitSql, [("@d", digest), ("@p", path), ("@s", stamp)], false);
    }

    /// <summary>Records the signature now; false when it was there already.</summary>
    public bool AdmitNow(byte[] digest, string path, long stamp)
    {
        AdmittedDigest = digest;
        admitUnlessUsed.Parameters[0].Value = digest;
        admitUnlessUsed.Parameters[1].Value = path;
        admitUnlessUsed.Parameters[2].Value = stamp;
        Fill(admitUnlessUsed);
        batch.ExecuteNonQuery();
        savepointWanted = true;
        return admitUnlessUsed.RecordsAffected == 1;
    }

    /// <summary>What the unit sent so far stays when its work refuses: its first write after this takes a savepoint.</summary>
    public void KeepSoFar()
    {
        if (begun)
            savepointWanted = true;
    }

    /// <summary>
    /// The unit's answer rests on an account taken from memory: its token must still be live, and its
    /// row the version remembered (a refusal checks it here; a unit that goes on checks it with the
    /// account's own write or check), both in the closing statement.
    /// </summary>
    public void Expect(string tokenHash, long accountId, long version)
    {
        expectations.Add(new UnitStatement.Part(TokenLiveSql, [("@h", tokenHash)], true));
        refusalExpectations.Add(new UnitStatement.Part(AccountCurrentSql, [("@id", accountId), ("@v", version)], true));
    }

    /// <summary>After the commit: called with the transaction's id (the version of the rows it wrote).</summary>
    public void OnCommitted(Action<long> committed)
    {
        wantVersion = true;
        onCommitted.Add(committed);
    }

    /// <summary>
    /// A write that must change exactly one row, sent in the closing statement: when it changes none
    /// the statement fails, the commit with it, and the unit runs again.
    /// </summary>
    public void TrailChecked(string sql, (string Name, object? Value)[] parameters)
    {
        parts.Add(new UnitStatement.Part(sql, parameters, true));
        ChecksPending = true;
    }

    /// <summary>A write sent in the closing statement; nothing in the unit reads it back.</summary>
    public void Trail(string sql, (string Name, object? Value)[] parameters) => parts.Add(new UnitStatement.Part(sql, parameters, false));

    /// <summary>In a group: the unit's closing statement and what to call after the group's commit.</summary>
    public (NpgsqlBatchCommand Command, Action<long>[] Committed)? Staged { get; private set; }

    NpgsqlBatchCommand? Closing(bool refused)
    {
        var all = new List<UnitStatement.Part>(parts.Count + 3);
        if (admission is { } admit)
            all.Add(admit);
        all.AddRange(expectations);
        all.AddRange(refused ? refusalExpectations : parts);
        var command = statements.Build(all, wantVersion && !refused, out bool anyChecked);
        checksSent = anyChecked;
        return command;
    }

    /// <summary>Commits: whatever still leads, the closing statement and the COMMIT in one round trip.</summary>
    public void Commit()
    {
        var closing = Closing(refused: false);
        if (grouped)
        {
            Stage(closing, onCommitted.ToArray());
            return;
        }
        bool open = begun || leading.Count > 0;
        Fill(null);
        if (closing != null)
            batch.BatchCommands.Add(closing);
        // statements sent in one round trip without a BEGIN (up to its Sync) are one transaction, committed before the reply
        if (open)
            batch.BatchCommands.Add(commit);
        parts.Clear();
        ChecksPending = false;
        if (batch.BatchCommands.Count == 0)
            return;
        long value = 0;
        if (closing == null)
            batch.ExecuteNonQuery();
        else
        {
            using var reader = batch.ExecuteReader();
            while (reader.FieldCount == 0 && reader.NextResult())
            {
            }
            if (reader.Read())
                value = reader.GetInt64(0);
            // the COMMIT's own failure surfaces here
            while (reader.NextResult())
            {
            }
        }
        begun = false;
        foreach (var committed in onCommitted)
            committed(value);
    }

    void Stage(NpgsqlBatchCommand? closing, Action<long>[] committed)
    {
        Staged = closing == null ? null : (closing, committed);
        parts.Clear();
        ChecksPending = false;
    }

    /// <summary>
    /// The work refused or failed: its changes go, the admission stays (with the checks its answer
    /// rests on). Checked at once, the unit rolls back to its savepoint (or commits as it is when it
    /// only read); unchecked, the admission goes in a closing statement of its own, with the COMMIT
    /// of a transaction that only read (or is rolled back to the savepoint taken after what the
    /// admission step sent itself), or after a ROLLBACK of one that wrote or failed.
    /// </summary>
    public void CommitAdmissionOnly(bool failed)
    {
        parts.Clear();
        ChecksPending = false;
        if (!Optimistic)
        {
            if (failed && !savepointTaken)
            {
                Rollback();
                if (AdmittedDigest == null)
                    return;
                leading.Add(begin);
                leading.Add(admitUnlessUsed);
            }
            Fill(null);
            if (savepointTaken)
                batch.BatchCommands.Add(rollbackToSavepoint);
            batch.BatchCommands.Add(commit);
            batch.ExecuteNonQuery();
            begun = false;
            return;
        }
        if (savepointTaken)
            leading.Add(rollbackToSavepoint);
        else if (failed || wroteAhead)
            Rollback();
        var closing = Closing(refused: true);
        if (grouped)
        {
            Stage(closing, []);
            return;
        }
        bool open = begun || leading.Count > 0;
        Fill(null);
        if (closing != null)
            batch.BatchCommands.Add(closing);
        if (open)
            batch.BatchCommands.Add(commit);
        if (batch.BatchCommands.Count > 0)
            batch.ExecuteNonQuery();
        begun = false;
    }

    /// <summary>Drops the unit: nothing of it stays. After a failed statement too (the database then waits for it).</summary>
    public void Rollback()
    {
        leading.Clear();
        parts.Clear();
        ChecksPending = false;
        savepointTaken = false;
        wroteAhead = false;
        if (!begun)
            return;
        batch.BatchCommands.Clear();
        batch.BatchCommands.Add(rollback);
        batch.ExecuteNonQuery();
        begun = false;
    }

    /// <summary>
    /// Sends the closing statements of a group as one transaction (one round trip, no BEGIN: the
    /// statements up to its Sync commit together); the number each returned. A failed statement
    /// fails them all, and nothing of the group stays.
    /// </summary>
    public long[] SendGroup(IReadOnlyList<NpgsqlBatchCommand> closing)
    {
        batch.BatchCommands.Clear();
        foreach (var command in closing)
            batch.BatchCommands.Add(command);
        var values = new long[closing.Count];
        checksSent = true;
        using (var reader = batch.ExecuteReader())
        {
            for (int i = 0; i < closing.Count; i++)
            {
                if (reader.Read())
                    values[i] = reader.GetInt64(0);
                if (!reader.NextResult())
                    break;
            }
        }
        return values;
    }

    void Fill(NpgsqlBatchCommand? command)
    {
        batch.BatchCommands.Clear();
        if (command != null)
        {
            // a unit in a group sends nothing of its own: it leaves the group and runs alone
            if (grouped)
                throw new RoundTripNeeded();
            bool select = command.CommandText.StartsWith("SELECT", StringComparison.OrdinalIgnoreCase);
            if (!begun && leading.Count == 0)
                leading.Add(begin);
            if (savepointWanted && !savepointTaken && !select)
            {
                leading.Add(savepoint);
                savepointTaken = true;
            }
            wroteAhead |= !select;
        }
        if (leading.Count > 0)
        {
            foreach (var statement in leading)
                batch.BatchCommands.Add(statement);
            leading.Clear();
            begun = true;
        }
        if (command != null)
            batch.BatchCommands.Add(command);
    }

    internal int ExecuteNonQuery(NpgsqlBatchCommand command)
    {
        Fill(command);
        batch.ExecuteNonQuery();
        return command.RecordsAffected;
    }

    internal DbDataReader ExecuteReader(NpgsqlBatchCommand command, CommandBehavior behavior)
    {
        // the leading statements return no rows: the reader starts at the command's
        Fill(command);
        return batch.ExecuteReader(behavior);
    }

    /// <summary>
    /// Gives the command the text with its "@name" parameters numbered ($1...) in the order they were
    /// added, and unnames them: numbered parameters are sent as they are, and a batch command with
    /// named ones cannot be run a second time.
    /// </summary>
    static void Positional(NpgsqlBatchCommand command, string sql)
    {
        var names = new (string Name, object? Value)[command.Parameters.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = (command.Parameters[i].ParameterName, null);
            command.Parameters[i].ParameterName = "";
        }
        command.CommandText = UnitStatement.Numbered(sql.TrimEnd().TrimEnd(';'), names, 0);
    }

    [AllowNull]
    public override string ConnectionString { get => inner.ConnectionString; set => throw new NotSupportedException(); }
    public override string Database => inner.Database;
    public override string DataSource => inner.DataSource;
    public override string ServerVersion => inner.ServerVersion;
    public override ConnectionState State => inner.State;
    public override void ChangeDatabase(string databaseName) => throw new NotSupportedException();
    public override void Open() => throw new NotSupportedException();
    public override void Close() => inner.Close();
    protected override DbTransaction BeginDbTransaction(IsolationLevel isolationLevel) => throw new NotSupportedException("a unit runs in the store's transaction");
    protected override DbCommand CreateDbCommand() => new UnitCommand(this);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            batch.Dispose();
            inner.Dispose();
        }
        base.Dispose(disposing);
    }

    /// <summary>A command of a unit: run in one batch with the statements that lead at that moment.</summary>
    sealed class UnitCommand : DbCommand
    {
        readonly PostgresUnit unit;
        readonly NpgsqlBatchCommand command = new NpgsqlBatchCommand();
        string text = "";
        bool numbered;

        public UnitCommand(PostgresUnit unit) => this.unit = unit;

        [AllowNull]
        public override string CommandText
        {
            get => text;
            set
            {
                text = value ?? "";
                numbered = false;
            }
        }
        public override int CommandTimeout { get; set; }
        public override CommandType CommandType { get => CommandType.Text; set { if (value != CommandType.Text) throw new NotSupportedException(); } }
        public override bool DesignTimeVisible { get; set; }
        public override UpdateRowSource UpdatedRowSource { get; set; }
        protected override DbConnection? DbConnection { get => unit; set => throw new NotSupportedException(); }
        protected override DbParameterCollection DbParameterCollection => command.Parameters;
        protected override DbTransaction? DbTransaction { get => null; set { } }
        public override void Cancel() { }
        public override void Prepare() { }
        protected override DbParameter CreateDbParameter() => new NpgsqlParameter();
        public override int ExecuteNonQuery() => unit.ExecuteNonQuery(Numbered());

        public override object? ExecuteScalar()
        {
            using var reader = unit.ExecuteReader(Numbered(), CommandBehavior.Default);
            return reader.Read() && reader.FieldCount > 0 ? reader.GetValue(0) : null;
        }

        protected override DbDataReader ExecuteDbDataReader(CommandBehavior behavior) => unit.ExecuteReader(Numbered(), behavior);

        // the parameters are all added by the first run
        NpgsqlBatchCommand Numbered()
        {
            if (!numbered)
            {
                Positional(command, text);
                numbered = true;
            }
            return command;
        }
    }
}
