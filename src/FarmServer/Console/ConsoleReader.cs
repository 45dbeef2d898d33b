using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace FarmServer.Console;

/// <summary>
/// The console's reads, on connections of their own: its pages add up whole tables, which must not hold up the
/// store's writer (SQLite, whose readers see the last commit beside it) or its workers (PostgreSQL). Its writes
/// (a decision, a block, a session) are small units of the store like any request's.
/// </summary>
public sealed class ConsoleReader : IDisposable
{
    readonly string? sqlite;
    readonly NpgsqlDataSource? postgres;

    public ConsoleReader(FarmServerOptions options, string databasePath)
    {
        if (options.IsPostgres)
            postgres = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(options.Server.ConnectionString) { MaxPoolSize = 4 }.ConnectionString);
        else
            sqlite = new SqliteConnectionStringBuilder { DataSource = Path.GetFullPath(databasePath), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
    }

    /// <summary>Runs the reads on a connection of their own, off the request thread.</summary>
    public Task<T> ReadAsync<T>(Func<DbConnection, T> read) => Task.Run(() =>
    {
        using DbConnection connection = postgres != null ? postgres.CreateConnection() : new SqliteConnection(sqlite);
        connection.Open();
        if (connection is SqliteConnection)
            Storage.Sql.Run(connection, "PRAGMA busy_timeout=5000;");
        try
        {
            return read(connection);
        }
        finally
        {
            Storage.Sql.Forget(connection);
        }
    });

    public void Dispose() => postgres?.Dispose();
}
