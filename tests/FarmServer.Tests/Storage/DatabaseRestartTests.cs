using Npgsql;
using Xunit;

namespace FarmServer.Tests.Storage;

/// <summary>
/// Two server processes on one PostgreSQL database under load while the database restarts (immediately, then
/// fast, then after a SIGKILL of its postmaster): both stay up, answer only clean envelopes meanwhile, serve
/// again by themselves once it is back, and lose no acknowledged write.
/// </summary>
public sealed class DatabaseRestartTests
{
    [PostgresFact]
    [Trait("Category", "Slow")]
    public async Task Instances_ride_out_database_restarts_and_answer_no_server_error_after_them()
    {
        var cluster = new OwnPostgresCluster();
        string database = cluster.NewDatabase();
        var instances = PostgresInstances.On(database, 2);
        try
        {
            await Task.WhenAll(instances.Select(i => Task.Run(i.Start)));
            var options = FarmServerOptions.LoadDefaults();
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            var clients = instances.Select(i => new FarmLoadClient(http, options, i.Root)).ToList();
            var team = Enumerable.Range(0, 8).Select(who => new LoadPlayer(who, clients, resilient: true)).ToList();

            var stop = DateTime.UtcNow.AddSeconds(6);
            var playing = team.Select(p => Task.Run(() => p.RunAsync(stop))).ToList();
            // (start, end) of each time the database was away
            var away = new List<(DateTime, DateTime)>();
            foreach (Action restart in new Action[] { () => cluster.Restart("immediate"), () => cluster.Restart("fast"), cluster.KillAndStart })
            {
                await Task.Delay(1000);
                var from = DateTime.UtcNow;
                await Task.Run(restart);
                away.Add((from, DateTime.UtcNow));
            }
            long answeredWhenBack = team.Sum(p => p.Answered.Sum());
            await Task.WhenAll(playing);

            Assert.All(instances, i => Assert.False(i.HasExited, "an instance ended when its database restarted"));
            var errors = clients.SelectMany(c => c.ServerErrors).ToList();
            // a request sent while the database is back is served; one sent while it was away may be told so (503)
            var afterwards = errors.Where(e => !away.Any(a => e.Sent >= a.Item1.AddMilliseconds(-100) && e.Sent <= a.Item2)).ToList();
            Assert.True(afterwards.Count == 0, "no server error once the database is back: " + string.Join(", ", afterwards.Take(10)));
            Assert.All(errors, e => Assert.Equal(503, e.Status));
            long answered = team.Sum(p => p.Answered.Sum());
            Assert.True(answered - answeredWhenBack > 100, $"serving went on after the last restart: {answeredWhenBack} -> {answered}");
            var refusals = team.SelectMany(p => p.Refusals).GroupBy(r => r.Key).ToDictionary(g => g.Key, g => g.Sum(r => r.Value));
            Assert.True(refusals.Count == 0, string.Join(", ", refusals));

            var accounts = team.SelectMany(p => p.Accounts).ToList();
            using var db = new NpgsqlConnection(database);
            db.Open();
            Assert.Empty(StoreChecks.AcknowledgedWrites(db, accounts));
            Assert.True(StoreChecks.CoinAudit(db, accounts, out string audit), audit);
            Assert.True(accounts.Sum(a => a.Harvests) > 0, "harvests were acknowledged");
        }
        finally
        {
            foreach (var instance in instances)
                instance.Dispose();
        }
    }
}
