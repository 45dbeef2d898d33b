/*
 * Checks that a load shared by three server processes survives the abrupt death of one of them.
 * Twelve players send requests through one client per instance until a fixed stop time, and the
 * first instance is killed three seconds in. Answer counts taken right after the kill and again at
 * the end show who kept serving, and the accounts the players recorded are then compared with what
 * the database holds.
 */
using Npgsql;
using Xunit;

namespace FarmServer.Tests.Storage;

/// <summary>Three server processes on one PostgreSQL database under load; one is killed without warning.</summary>
[Trait("Category", "Slow")]
public class InstanceKillTests
{
    [PostgresFact]
    public async Task Killing_one_of_three_instances_under_load_loses_no_acknowledged_write_and_the_others_keep_serving()
    {
        string database = PostgresCluster.NewDatabase();
        var instances = PostgresInstances.On(database, 3);
        try
        {
            await Task.WhenAll(instances.Select(i => Task.Run(i.Start)));
            var options = FarmServerOptions.LoadDefaults();
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            var clients = instances.Select(i => new FarmLoadClient(http, options, i.Root)).ToList();
            var team = Enumerable.Range(0, 12).Select(who => new LoadPlayer(who, clients, resilient: true)).ToList();

            var stop = DateTime.UtcNow.AddSeconds(8);
            var playing = team.Select(p => Task.Run(() => p.RunAsync(stop))).ToList();
            await Task.Delay(3000);
            // The stop time was fixed before the three-second wait, so about five of the eight
            // seconds of play are left for the survivors.
            instances[0].Kill();
            // counted once the killed one can answer no more
            long[] before = Enumerable.Range(0, 3).Select(i => team.Sum(p => p.Answered[i])).ToArray();
            await Task.WhenAll(playing);
            long[] after = Enumerable.Range(0, 3).Select(i => team.Sum(p => p.Answered[i])).ToArray();

            // all three served before; the two left kept serving everyone, the killed one's players included
            Assert.All(before, n => Assert.True(n > 0, string.Join(", ", before)));
            // Equality can be demanded because the first count follows the kill; taken earlier,
            // answers still arriving would move it.
            Assert.Equal(before[0], after[0]);
            Assert.True(after[1] - before[1] > 100 && after[2] - before[2] > 100, $"{string.Join(", ", before)} -> {string.Join(", ", after)}");
            var refusals = team.SelectMany(p => p.Refusals).GroupBy(r => r.Key).ToDictionary(g => g.Key, g => g.Sum(r => r.Value));
            Assert.True(refusals.Count == 0, string.Join(", ", refusals));

            var accounts = team.SelectMany(p => p.Accounts).ToList();
            using var db = new NpgsqlConnection(database);
            db.Open();
            Assert.Empty(StoreChecks.AcknowledgedWrites(db, accounts));
            Assert.True(StoreChecks.CoinAudit(db, accounts, out string audit), audit);
            Assert.True(accounts.Sum(a => a.Harvests) > 0);
        }
        finally
        {
            // Runs after a failed assertion too, and disposes the killed instance along with the
            // others.
            foreach (var instance in instances)
                instance.Dispose();
        }
    }
}
