/*
 * Drives the farm store directly, with no server in between: its queued transactions, its record
 * of used signatures and its SQL helpers. Each test gets a store name from Stores.Both, opens that
 * store with a folder name of its own and passes all its SQL through InTransactionAsync, so every
 * step sees what earlier units committed. Cleanup has a fixed order: dispose the store, clear the
 * SQLite pools, then delete the folder.
 */
using System.Data.Common;
using FarmServer.Storage;
using FarmServer.Wire;
using Xunit;

namespace FarmServer.Tests;

public class StoreTests
{
    /// <summary>
    /// The options pick the store, so the file path is passed for both kinds and "postgres" only
    /// adds a new database to the options. The caller owns the result and must dispose it before
    /// removing the folder.
    /// </summary>
    static IFarmStore Open(string store, string folder)
    {
        var options = FarmServerOptions.LoadDefaults();
        if (store == "postgres")
            TestServer.UsePostgres(options, PostgresCluster.NewDatabase());
        return FarmStores.Open(options, Path.Combine(folder, "farm.db"), TimeProvider.System);
    }

    /// <summary>
    /// Passed as a method group to InTransactionAsync, so it reads inside a unit of its own. The
    /// rows are copied into a list because the reader closes before the unit ends.
    /// </summary>
    static List<string> Settings(DbConnection c)
    {
        var ids = new List<string>();
        using var reader = c.Command("SELECT user_id FROM admin_settings ORDER BY user_id;").ExecuteReader();
        while (reader.Read())
            ids.Add(reader.GetString(0));
        return ids;
    }

    /// <summary>
    /// The index decides each unit's fate: 1 keeps a1 and u1, 3 keeps only a3, 5 keeps nothing. 15
    /// divides by both, and there the admission's refusal must win. Of 200 units 160 are admitted
    /// and 107 of those also finish, so 267 rows remain.
    /// </summary>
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
                // Inserted before the throw, so a refused unit has a row to roll back.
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
            // ContinueWith gives a task that succeeds whatever its unit did, so WhenAll waits for
            // all 200 without throwing. The failures stay on the original tasks and are examined
            // one by one below.
            await Task.WhenAll(units.Select(u => u.ContinueWith(_ => { })));

            for (int i = 0; i < units.Length; i++)
            {
                // Multiples of 5 are tested first because 0, 15, 30 and so on would also match the
                // next branch, with the wrong exception expected.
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
            // Both sides are sorted again ordinally, since ORDER BY follows the database's
            // collation, which may differ between stores.
            Assert.Equal(expected, stored.OrderBy(s => s, StringComparer.Ordinal));
        }
        // Pooled SQLite connections can keep the file open after the store is disposed, which
        // blocks the delete on some systems. This clears the pools of the whole process.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // Directory.Delete throws on a missing folder, and a PostgreSQL run has no need of one.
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
            // Each call is a transaction of its own, so an answer depends on what earlier calls
            // committed. The numbers stay the same throughout, leaving path, signature and the
            // read-only flag as the only differences.
            Task<bool> Accept(string signature, string path, bool readOnly) =>
                db.InTransactionAsync(c => db.AcceptSignature(c, path, readOnly, signature, 100, 100, 300));
            string first = new string('a', 40), second = new string('b', 40);
            Assert.True(await Accept(first, "configs", readOnly: true));
            Assert.True(await Accept(first, "configs", readOnly: true));
            Assert.False(await Accept(first, "bobpop", readOnly: false));
            // Being read-only is not enough: the signature belongs to "configs", the path that
            // used it first.
            Assert.False(await Accept(first, "land/info", readOnly: true));
            Assert.True(await Accept(second, "bobpop", readOnly: false));
            // A path that is not read-only may not repeat even its own signature.
            Assert.False(await Accept(second, "bobpop", readOnly: false));
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_write_counts_the_rows_it_changed_and_stores_each_kind_of_value(string store)
    {
        string folder = Path.Combine(Path.GetTempPath(), "farmserver-tests", Guid.NewGuid().ToString("N"));
        using (var db = Open(store, folder))
        {
            var (inserted, updated, missed, content, stamp) = await db.InTransactionAsync(c =>
            {
                // 1L << 40 is 1,099,511,627,776, too large for 32 bits, so the insert fails or
                // loses digits unless the value is bound and stored as 64-bit.
                int inserted = c.Run("INSERT INTO admin_settings(user_id, content, updated_at) VALUES (@u, @c, @t);", ("@u", "a"), ("@c", "é ünïcode"), ("@t", 1L << 40));
                c.Run("INSERT INTO admin_settings(user_id, content, updated_at) VALUES (@u, @c, @t);", ("@u", "b"), ("@c", "b's"), ("@t", 5L));
                // An int parameter is added to a 64-bit column here. Both rows match, so the count
                // is 2 and row b goes from 5 to 6.
                int updated = c.Run("UPDATE admin_settings SET updated_at = updated_at + @d WHERE user_id IN ('a', 'b');", ("@d", 1));
                int missed = c.Run("UPDATE admin_settings SET content = @c WHERE user_id = @u;", ("@c", "x"), ("@u", "nobody"));
                // The casts unbox, so Scalar must return exactly a string and a long; an int would
                // throw.
                return (inserted, updated, missed, (string)c.Scalar("SELECT content FROM admin_settings WHERE user_id = 'a';"),
                    (long)c.Scalar("SELECT updated_at FROM admin_settings WHERE user_id = 'b';"));
            });
            Assert.Equal((1, 2, 0), (inserted, updated, missed));
            Assert.Equal("é ünïcode", content);
            Assert.Equal(6, stamp);
            // a parameter the text names but the call does not give is an error, not a NULL
            await Assert.ThrowsAnyAsync<Exception>(() => db.InTransactionAsync(c =>
                c.Run("INSERT INTO admin_reports(endpoint, user_id, fields, received_at) VALUES (@e, @u, '{}', 0);", ("@e", "missing"))));
            // Null means no row matched, so the failed insert left nothing behind.
            Assert.Null(await db.InTransactionAsync(c => c.Scalar("SELECT endpoint FROM admin_reports WHERE endpoint = 'missing';")));
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
