using System.Data;
using System.Data.Common;
using System.Diagnostics.CodeAnalysis;
using Npgsql;

namespace FarmServer.Storage;

/// <summary>
/// A worker's connection as its units see it. Each round trip to the database costs both sides
/// more CPU than most statements here, so the store's own statements never travel alone: the
/// transaction's BEGIN and the request's admission wait and ride in front of the unit's first
/// statement, the savepoint in front of its first statement that may change something, and the
/// writes nobody reads back (see DeferredWrites) ride with the COMMIT. A unit whose work reads its
/// account and writes at the end costs two round trips; one that only writes, one.
/// </summary>
sealed class PostgresUnit : DbConnection
{
    const string AdmitSql = "INSERT INTO accepted_signatures(digest, path, stamp) VALUES ($1, $2, $3)";
    // what a write that must change one row fails with when it did not
    const string CheckFailed = "no row changed";

    readonly NpgsqlConnection inner;
    readonly NpgsqlBatch batch;
    // store statements waiting for the unit's next round trip
    readonly List<NpgsqlBatchCommand> leading = new List<NpgsqlBatchCommand>();
    // writes waiting for the commit, and kept commands of each text for them (a unit may write one text twice)
    readonly List<NpgsqlBatchCommand> trailing = new List<NpgsqlBatchCommand>();
    readonly Dictionary<string, List<NpgsqlBatchCommand>> kept = new Dictionary<string, List<NpgsqlBatchCommand>>(StringComparer.Ordinal);
    readonly Dictionary<string, int> keptInUse = new Dictionary<string, int>(StringComparer.Ordinal);
    readonly NpgsqlBatchCommand begin = new NpgsqlBatchCommand("BEGIN ISOLATION LEVEL READ COMMITTED");
    // a signature used before fails it (a unique key): the unit's round trip fails, and the unit runs again with AdmitNow
    readonly NpgsqlBatchCommand admit = Parameterised(AdmitSql);
    readonly NpgsqlBatchCommand admitUnlessUsed = Parameterised(AdmitSql + " ON CONFLICT (digest) DO NOTHING");
    readonly NpgsqlBatchCommand savepoint = new NpgsqlBatchCommand("SAVEPOINT unit");
    readonly NpgsqlBatchCommand rollbackToSavepoint = new NpgsqlBatchCommand("ROLLBACK TO SAVEPOINT unit");
    readonly NpgsqlBatchCommand commit = new NpgsqlBatchCommand("COMMIT");
    readonly NpgsqlBatchCommand rollback = new NpgsqlBatchCommand("ROLLBACK");

    /// <summary>True once the unit's BEGIN has gone to the database (a failure then needs a ROLLBACK).</summary>
    bool begun;
    bool admitted;
    // the unit's savepoint is taken before its first statement that is not a SELECT: until then there is nothing to undo
    bool savepointWanted;
    bool savepointTaken;
    // the last commit carried writes that must change one row
    bool checksSent;

    public PostgresUnit(NpgsqlConnection inner)
    {
        this.inner = inner;
        batch = new NpgsqlBatch(inner);
    }

    static NpgsqlBatchCommand Parameterised(string sql) => new NpgsqlBatchCommand(sql)
    {
        Parameters = { new NpgsqlParameter(), new NpgsqlParameter(), new NpgsqlParameter() },
    };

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

    /// <summary>Whether the admission and the writes that must change one row go unchecked (a failed one runs the unit again, checked).</summary>
    public bool Optimistic { get; set; }

    /// <summary>True while a write that must change one row waits for the commit.</summary>
    public bool ChecksPending { get; private set; }

    /// <summary>The statement that failed was a write that must change one row, and changed none.</summary>
    public bool FailedCheck(PostgresException e) =>
        checksSent && e.SqlState == PostgresErrorCodes.InvalidTextRepresentation && e.MessageText.Contains(CheckFailed, StringComparison.Ordinal);

    /// <summary>A new unit: its transaction begins with its first round trip.</summary>
    public void Start()
    {
        ChecksPending = false;
        checksSent = false;
        leading.Clear();
        trailing.Clear();
        keptInUse.Clear();
        admitted = false;
        AdmittedDigest = null;
        savepointWanted = false;
        savepointTaken = false;
        begun = false;
        leading.Add(begin);
    }

    /// <summary>Records the signature with the unit's first round trip, unchecked (a used one fails that round trip).</summary>
    public void LeadAdmission(byte[] digest, string path, long stamp)
    {
        Bind(digest, path, stamp);
        leading.Add(admit);
        savepointWanted = true;
    }

    /// <summary>Records the signature now; false when it was there already.</summary>
    public bool AdmitNow(byte[] digest, string path, long stamp)
    {
        Bind(digest, path, stamp);
        Fill(admitUnlessUsed);
        batch.ExecuteNonQuery();
        savepointWanted = true;
        return admitUnlessUsed.RecordsAffected == 1;
    }

    void Bind(byte[] digest, string path, long stamp)
    {
        admitted = true;
        AdmittedDigest = digest;
        foreach (var command in new[] { admit, admitUnlessUsed })
        {
            command.Parameters[0].Value = digest;
            command.Parameters[1].Value = path;
            command.Parameters[2].Value = stamp;
        }
    }

    /// <summary>Work that refuses after this is rolled back to the savepoint (the store's admission stays).</summary>
    public void WantSavepoint() => savepointWanted = true;

    /// <summary>
    /// A write that must change exactly one row, sent with the commit: when it changes another number
    /// the statement fails (a text that is no number), the commit with it, and the unit runs again.
    /// </summary>
    public void TrailChecked(string sql, (string Name, object? Value)[] parameters)
    {
        Trail("WITH changed AS (" + sql.TrimEnd().TrimEnd(';') + " RETURNING 1) " +
            "SELECT CAST(CASE WHEN (SELECT count(*) FROM changed) = 1 THEN '1' ELSE '" + CheckFailed + "' END AS int)", parameters);
        ChecksPending = true;
    }

    /// <summary>A write sent with the commit; nothing in the unit reads it back.</summary>
    public void Trail(string sql, (string Name, object? Value)[] parameters)
    {
        if (!kept.TryGetValue(sql, out var list))
            kept[sql] = list = new List<NpgsqlBatchCommand>();
        keptInUse.TryGetValue(sql, out int used);
        if (used == list.Count)
        {
            var created = new NpgsqlBatchCommand();
            foreach (var (name, _) in parameters)
                created.Parameters.Add(new NpgsqlParameter { ParameterName = name });
            Positional(created, sql);
            list.Add(created);
        }
        var command = list[used];
        keptInUse[sql] = used + 1;
        for (int i = 0; i < parameters.Length; i++)
            command.Parameters[i].Value = parameters[i].Value switch
            {
                null => DBNull.Value,
                Utf8Text text => text.ToString(),
                var value => value,
            };
        trailing.Add(command);
    }

    /// <summary>Commits: whatever still leads, the trailing writes and the COMMIT in one round trip.</summary>
    public void Commit()
    {
        // a unit whose statements all go now needs no BEGIN and COMMIT: the statements of one round trip
        // (up to its Sync) are one transaction, committed before the reply
        bool alone = !begun && leading.Count > 0 && leading[0] == begin;
        if (alone)
            leading.RemoveAt(0);
        Fill(null);
        foreach (var write in trailing)
            batch.BatchCommands.Add(write);
        if (!alone)
            batch.BatchCommands.Add(commit);
        trailing.Clear();
        if (batch.BatchCommands.Count == 0)
            return;
        checksSent = ChecksPending;
        ChecksPending = false;
        Send();
    }

    /// <summary>
    /// The work refused or failed: its changes go, the admission stays. Without a savepoint the work
    /// only read, so its transaction commits as it is; after a failed statement it cannot, and the
    /// admission is recorded again in a transaction of its own.
    /// </summary>
    public void CommitAdmissionOnly(bool failed)
    {
        trailing.Clear();
        ChecksPending = false;
        if (failed && !savepointTaken)
        {
            Rollback();
            if (!admitted)
                return;
            leading.Add(begin);
            leading.Add(admitUnlessUsed);
        }
        Fill(null);
        if (savepointTaken)
            batch.BatchCommands.Add(rollbackToSavepoint);
        batch.BatchCommands.Add(commit);
        Send();
    }

    /// <summary>Drops the unit: nothing of it stays. After a failed statement too (the database then waits for it).</summary>
    public void Rollback()
    {
        leading.Clear();
        trailing.Clear();
        ChecksPending = false;
        savepointTaken = false;
        if (!begun)
            return;
        batch.BatchCommands.Clear();
        batch.BatchCommands.Add(rollback);
        batch.ExecuteNonQuery();
        begun = false;
    }

    void Fill(NpgsqlBatchCommand? command)
    {
        batch.BatchCommands.Clear();
        if (command != null && savepointWanted && !savepointTaken && !command.CommandText.StartsWith("SELECT", StringComparison.OrdinalIgnoreCase))
        {
            leading.Add(savepoint);
            savepointTaken = true;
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

    void Send()
    {
        batch.ExecuteNonQuery();
        begun = false;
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
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < command.Parameters.Count; i++)
        {
            names.TryAdd(command.Parameters[i].ParameterName.TrimStart('@'), i + 1);
            command.Parameters[i].ParameterName = "";
        }
        command.CommandText = ParameterName.Replace(sql.TrimEnd().TrimEnd(';'),
            m => names.TryGetValue(m.Groups[1].Value, out int n) ? "$" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) : m.Value);
    }

    static readonly System.Text.RegularExpressions.Regex ParameterName = new System.Text.RegularExpressions.Regex("@([A-Za-z_][A-Za-z0-9_]*)");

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
