using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace FarmServer.Storage;

/// <summary>
/// The SQLite file. One connection serves the process: SQLite admits one writer at a time
/// anyway, and queueing on an in-process lock is far cheaper than SQLITE_BUSY back-off.
/// Every unit of work runs inside BEGIN IMMEDIATE, so another process sharing the file is
/// kept out while a balance changes.
/// </summary>
public sealed class FarmDatabase : IDisposable
{
    readonly SqliteConnection connection;
    readonly SemaphoreSlim gate = new SemaphoreSlim(1, 1);

    public FarmDatabase(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full));
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        // WAL with NORMAL sync keeps every commit durable against a process crash
        Execute("PRAGMA synchronous=NORMAL;");
        Execute("PRAGMA busy_timeout=5000;");
        Execute("PRAGMA foreign_keys=ON;");
        Schema.Migrate(connection);
    }

    public async Task<T> InTransactionAsync<T>(Func<SqliteConnection, T> work)
    {
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            Execute("BEGIN IMMEDIATE;");
            T result;
            try
            {
                result = work(connection);
            }
            catch
            {
                Execute("ROLLBACK;");
                throw;
            }
            Execute("COMMIT;");
            return result;
        }
        finally
        {
            gate.Release();
        }
    }

    void Execute(string sql) => connection.Run(sql);

    public void Dispose()
    {
        gate.Wait();
        connection.Dispose();
        gate.Dispose();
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
