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

    void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        gate.Wait();
        connection.Dispose();
        gate.Dispose();
    }
}

/// <summary>Small helpers for parameterised commands.</summary>
public static class Sql
{
    public static SqliteCommand Command(this SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public static int Run(this SqliteConnection connection, string sql, params (string, object)[] parameters)
    {
        using var command = connection.Command(sql, parameters);
        return command.ExecuteNonQuery();
    }

    public static object Scalar(this SqliteConnection connection, string sql, params (string, object)[] parameters)
    {
        using var command = connection.Command(sql, parameters);
        object value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }
}
