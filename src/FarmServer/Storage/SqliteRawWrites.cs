using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace FarmServer.Storage;

/// <summary>
/// The writes a unit does not read back (<see cref="DeferredWrites"/>), stepped straight on the connection's
/// handle: a command object costs more around each than most of these take in SQLite, and takes text only
/// as strings (<see cref="Utf8Text"/> goes in as it is). One statement is kept per SQL text and connection,
/// like the commands of <see cref="Sql"/>; the connection serves one caller at a time.
/// </summary>
public static class SqliteRawWrites
{
    static readonly ConditionalWeakTable<SqliteConnection, Dictionary<string, sqlite3_stmt>> Prepared = new();

    /// <summary>Runs the write; the number of rows it changed.</summary>
    public static int Run(SqliteConnection connection, string sql, (string Name, object? Value)[] parameters)
    {
        var statements = Prepared.GetOrCreateValue(connection);
        if (!statements.TryGetValue(sql, out var statement))
        {
            SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(connection.Handle, sql, out statement), connection.Handle);
            statements.Add(sql, statement);
        }
        // a parameter the text names but the call does not give would go in as NULL
        if (raw.sqlite3_bind_parameter_count(statement) != parameters.Length)
            throw new ArgumentException($"the statement takes {raw.sqlite3_bind_parameter_count(statement)} parameters, {parameters.Length} given", nameof(parameters));
        try
        {
            foreach (var (name, value) in parameters)
            {
                int index = raw.sqlite3_bind_parameter_index(statement, name);
                if (index == 0)
                    throw new ArgumentException($"no parameter {name} in the statement", nameof(parameters));
                int bound = value switch
                {
                    null => raw.sqlite3_bind_null(statement, index),
                    Utf8Text text => raw.sqlite3_bind_text(statement, index, text.Bytes.AsSpan()),
                    string text => raw.sqlite3_bind_text(statement, index, text),
                    long number => raw.sqlite3_bind_int64(statement, index, number),
                    int number => raw.sqlite3_bind_int64(statement, index, number),
                    double number => raw.sqlite3_bind_double(statement, index, number),
                    byte[] bytes => raw.sqlite3_bind_blob(statement, index, bytes),
                    _ => throw new ArgumentException($"parameter {name} is a {value.GetType().Name}", nameof(parameters)),
                };
                SqliteException.ThrowExceptionForRC(bound, connection.Handle);
            }
            int rc = raw.sqlite3_step(statement);
            if (rc != raw.SQLITE_DONE)
                SqliteException.ThrowExceptionForRC(rc, connection.Handle);
            return raw.sqlite3_changes(connection.Handle);
        }
        finally
        {
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
        }
    }

    /// <summary>Whether every parameter is of a kind <see cref="Run"/> binds.</summary>
    public static bool Binds((string Name, object? Value)[] parameters)
    {
        foreach (var (_, value) in parameters)
            if (value is not (null or Utf8Text or string or long or int or double or byte[]))
                return false;
        return true;
    }

    /// <summary>Finalizes the kept statements of a connection that is being closed.</summary>
    public static void Forget(SqliteConnection connection)
    {
        if (Prepared.TryGetValue(connection, out var statements))
        {
            foreach (var statement in statements.Values)
                statement.Dispose();
            Prepared.Remove(connection);
        }
    }
}
