using Npgsql;

namespace FarmServer.Tests.Storage;

/// <summary>
/// A PostgreSQL cluster for one test, which it may restart or kill; the shared one serves every other test. Its
/// commits are written to the log before they are acknowledged, so a crash of the database loses none.
/// </summary>
public sealed class OwnPostgresCluster
{
    readonly string folder, data;
    readonly int port;

    public OwnPostgresCluster() => (folder, data, port) = PostgresCluster.StartCluster(durable: true);

    /// <summary>A new empty database; its connection string.</summary>
    public string NewDatabase()
    {
        string name = "farm_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(PostgresCluster.ConnectionString(port, "postgres")))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
            command.ExecuteNonQuery();
        }
        return PostgresCluster.ConnectionString(port, name);
    }

    string PgCtl => Path.Combine(PostgresCluster.BinFolder, "pg_ctl");

    /// <summary>pg_ctl restart in the mode given ("immediate", "fast"); returns once the database accepts connections again.</summary>
    public void Restart(string mode) =>
        PostgresCluster.RunAsServerUser(PgCtl, "-D", data, "-l", Path.Combine(folder, "log"), "-m", mode, "-w", "-t", "60", "restart",
            "-o", PostgresCluster.ServerOptions(port, folder, durable: true));

    /// <summary>SIGKILL to the postmaster, then a start once its children have gone; returns once it accepts connections again.</summary>
    public void KillAndStart()
    {
        int postmaster = int.Parse(File.ReadLines(Path.Combine(data, "postmaster.pid")).First());
        using (var kill = System.Diagnostics.Process.Start("kill", ["-9", postmaster.ToString()]))
            kill.WaitForExit();
        // its backends end by themselves once they see it gone; a start before that finds their shared memory in use
        for (int tries = 0; tries < 300; tries++)
        {
            try
            {
                PostgresCluster.RunAsServerUser(PgCtl, "-D", data, "-l", Path.Combine(folder, "log"), "-w", "-t", "60", "start",
                    "-o", PostgresCluster.ServerOptions(port, folder, durable: true));
                return;
            }
            catch (InvalidOperationException) when (tries < 299)
            {
                Thread.Sleep(100);
            }
        }
    }
}
