using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace FarmServer.Storage;

/// <summary>
/// Writes a unit makes but never reads back (ledger rows, the account's state), sent together at
/// the end of the unit: on PostgreSQL they go with the unit's COMMIT, in its last round trip. Where
/// the provider cannot batch (SQLite, in process anyway) they run one by one.
/// </summary>
public sealed class DeferredWrites
{
    readonly List<(string Sql, (string Name, object? Value)[] Parameters, bool Checked)> writes = new List<(string, (string, object?)[], bool)>();

    public void Add(string sql, params (string Name, object? Value)[] parameters) => writes.Add((sql, parameters, false));

    /// <summary>
    /// A write or a SELECT that must find exactly one row (an account a PostgreSQL unit took from
    /// memory must still be the version it was); when it does not, nothing of the unit is committed
    /// and it runs again.
    /// </summary>
    public void AddChecked(string sql, params (string Name, object? Value)[] parameters) => writes.Add((sql, parameters, true));

    /// <summary>
    /// A write that must change exactly one row (spending something once); false when it did not. On
    /// PostgreSQL's first attempt of a unit it goes with the commit, taken to succeed: when it does
    /// not, nothing of the unit is committed and the unit runs again, making it at once.
    /// </summary>
    public static bool ChangesOne(DbConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        if (connection is PostgresUnit { Optimistic: true } unit)
        {
            unit.TrailChecked(sql, parameters);
            return true;
        }
        if (connection is SqliteConnection sqlite && SqliteRawWrites.Binds(parameters))
            return SqliteRawWrites.Run(sqlite, sql, parameters) == 1;
        return connection.Run(sql, parameters) == 1;
    }

    public void Flush(DbConnection connection)
    {
        if (writes.Count == 0)
            return;
        if (connection is PostgresUnit unit)
        {
            foreach (var (sql, parameters, isChecked) in writes)
            {
                if (isChecked)
                    unit.TrailChecked(sql, parameters);
                else
                    unit.Trail(sql, parameters);
            }
            writes.Clear();
            return;
        }
        if (connection is SqliteConnection sqlite)
        {
            foreach (var (sql, parameters, _) in writes)
            {
                if (SqliteRawWrites.Binds(parameters))
                    SqliteRawWrites.Run(sqlite, sql, parameters);
                else
                    sqlite.Run(sql, parameters);
            }
        }
        else if (writes.Count == 1 || !connection.CanCreateBatch)
        {
            foreach (var (sql, parameters, _) in writes)
                connection.Run(sql, parameters);
        }
        else
        {
            using var batch = connection.CreateBatch();
            foreach (var (sql, parameters, _) in writes)
            {
                var command = batch.CreateBatchCommand();
                command.CommandText = sql;
                foreach (var (name, value) in parameters)
                {
                    var parameter = command.CreateParameter();
                    parameter.ParameterName = name;
                    parameter.Value = value ?? DBNull.Value;
                    command.Parameters.Add(parameter);
                }
                batch.BatchCommands.Add(command);
            }
            batch.ExecuteNonQuery();
        }
        writes.Clear();
    }
}
