using System.Data.Common;
using FarmServer.Storage;
using FarmServer.Wire;
using Xunit;

namespace FarmServer.Tests;

public class StoreTests
{
    static IFarmStore Open(string store, string folder)
    {
        var options = FarmServerOptions.LoadDefaults();
        if (store == "postgres")
            TestServer.UsePostgres(options, PostgresCluster.NewDatabase());
        return FarmStores.Open(options, Path.Combine(folder, "farm.db"), TimeProvider.System);
    }

    static List<string> Settings(DbConnection c)
    {
        var ids = new List<string>();
        using var reader = c.Command("SELECT user_id FROM admin_settings ORDER BY user_id;").ExecuteReader();
        while (reader.Read())
            ids.Add(reader.GetString(0));
        return ids;
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Units_keep_their_own_rollback_and_what_their_admission_recorded(string store)
    {
        string folder = Path.Combine(Path.GetTempPath(), "farmserver-tests", Guid.NewGuid().ToString("N"));
        using (var db = Open(store, folder))
        {
            // queued at once, so on SQLite most of them share a commit
            var units = Enumerable.Range(0, 200).Select(i => db.InTransactionAsync(c =>
            {
                c.Run("INSERT INTO admin_settings(user_id, content, updated_at) VALUES (@u, 'x', 0);", ("@u", "u" + i));
                if (i % 3 == 0)
                    throw new InvalidOperationException("refused " + i);
                return i;
            },
            // the admission's changes stay when the work is refused, and nothing stays when admission refuses
            admit: c =>
            {
                if (i % 5 == 0)
                    throw new Refusal(ResultCodes.Replayed, "not admitted " + i);
                c.Run("INSERT INTO admin_settings(user_id, content, updated_at) VALUES (@u, 'x', 0);", ("@u", "a" + i));
            })).ToArray();
            await Task.WhenAll(units.Select(u => u.ContinueWith(_ => { })));

            for (int i = 0; i < units.Length; i++)
            {
                if (i % 5 == 0)
                    Assert.Equal("not admitted " + i, (await Assert.ThrowsAsync<Refusal>(() => units[i])).Message);
                else if (i % 3 == 0)
                    Assert.Equal("refused " + i, (await Assert.ThrowsAsync<InvalidOperationException>(() => units[i])).Message);
                else
                    Assert.Equal(i, await units[i]);
            }
            var stored = await db.InTransactionAsync(Settings);
            var expected = Enumerable.Range(0, 200).Where(i => i % 5 != 0).SelectMany(i => i % 3 != 0 ? new[] { "a" + i, "u" + i } : new[] { "a" + i })
                .OrderBy(s => s, StringComparer.Ordinal);
            Assert.Equal(expected, stored.OrderBy(s => s, StringComparer.Ordinal));
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_signature_is_accepted_once_and_a_read_only_path_may_repeat_its_own(string store)
    {
        string folder = Path.Combine(Path.GetTempPath(), "farmserver-tests", Guid.NewGuid().ToString("N"));
        using (var db = Open(store, folder))
        {
            Task<bool> Accept(string signature, string path, bool readOnly) =>
                db.InTransactionAsync(c => db.AcceptSignature(c, path, readOnly, signature, 100, 100, 300));
            string first = new string('a', 40), second = new string('b', 40);
            Assert.True(await Accept(first, "configs", readOnly: true));
            Assert.True(await Accept(first, "configs", readOnly: true));
            Assert.False(await Accept(first, "bobpop", readOnly: false));
            Assert.False(await Accept(first, "land/info", readOnly: true));
            Assert.True(await Accept(second, "bobpop", readOnly: false));
            Assert.False(await Accept(second, "bobpop", readOnly: false));
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
