using System.Data.Common;
using System.Runtime.CompilerServices;

namespace FarmServer.Storage;

/// <summary>
/// Small helpers for parameterised commands, the same for both stores ("@name" parameters). Commands
/// are kept, one per SQL text and connection: preparing a statement costs more than running most of
/// these, and each store's connections are long-lived and serve one caller at a time, so the cache
/// needs no lock. The commands belong to the cache: callers dispose their readers, never the command.
/// </summary>
public static class Sql
{
    static readonly ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> Prepared = new();

    public static DbCommand Command(this DbConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var commands = Prepared.GetOrCreateValue(connection);
        if (!commands.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, _) in parameters)
            {
                var parameter = command.CreateParameter();
                parameter.ParameterName = name;
                command.Parameters.Add(parameter);
            }
            commands.Add(sql, command);
        }
        var bound = command.Parameters;
        for (int i = 0; i < parameters.Length; i++)
            bound[i].Value = parameters[i].Value ?? DBNull.Value;
        return command;
    }

    public static int Run(this DbConnection connection, string sql, params (string, object?)[] parameters)
    {
        return connection.Command(sql, parameters).ExecuteNonQuery();
    }

    public static object? Scalar(this DbConnection connection, string sql, params (string, object?)[] parameters)
    {
        object? value = connection.Command(sql, parameters).ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>The number a statement must return (an id it inserted, a column of a row that is there).</summary>
    public static long Int64(this DbConnection connection, string sql, params (string, object?)[] parameters) =>
        (long)(connection.Scalar(sql, parameters) ?? throw new InvalidOperationException("no value returned by: " + sql));

    /// <summary>Drops the kept commands of a connection that is being closed.</summary>
    public static void Forget(DbConnection connection)
    {
        if (Prepared.TryGetValue(connection, out var commands))
        {
            foreach (var command in commands.Values)
                command.Dispose();
            Prepared.Remove(connection);
        }
    }
}
