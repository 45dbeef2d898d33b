using System.Data.Common;

namespace FarmServer.Storage;

/// <summary>
/// Writes a unit makes but never reads back (ledger rows, the account's state), sent together at
/// the end of the unit: on PostgreSQL they go with the unit's COMMIT, in its last round trip. Where
/// the provider cannot batch (SQLite, in process anyway) they run one by one.
/// </summary>
public sealed class DeferredWrites
{
    readonly List<(string Sql, (string Name, object Value)[] Parameters)> writes = new List<(string, (string, object)[])>();

    public void Add(string sql, params (string Name, object Value)[] parameters) => writes.Add((sql, parameters));

    public void Flush(DbConnection connection)
    {
        if (writes.Count == 0)
            return;
        if (connection is PostgresUnit unit)
        {
            foreach (var (sql, parameters) in writes)
                unit.Trail(sql, parameters);
            writes.Clear();
            return;
        }
        if (writes.Count == 1 || !connection.CanCreateBatch)
        {
            foreach (var (sql, parameters) in writes)
                connection.Run(sql, parameters);
        }
        else
        {
            using var batch = connection.CreateBatch();
            foreach (var (sql, parameters) in writes)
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
