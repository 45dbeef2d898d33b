/*
 * Checks that units of work queued together on FarmDatabase succeed or fail one by one. Of 200
 * units, every third throws after its insert; the test then compares each task's outcome, and the
 * stored rows, with what should have survived.
 */
using FarmServer.Storage;
using Xunit;

namespace FarmServer.Tests;

public class FarmDatabaseTests
{
    [Fact]
    public async Task Units_committed_together_keep_their_own_rollback()
    {
        string folder = Path.Combine(Path.GetTempPath(), "farmserver-tests", Guid.NewGuid().ToString("N"));
        using (var db = new FarmDatabase(Path.Combine(folder, "farm.db")))
        {
            // queued at once, so most of them share a commit
            var units = Enumerable.Range(0, 200).Select(i => db.InTransactionAsync(c =>
            {
                // The row is written before the throw, so a failed unit has something to roll
                // back.
                c.Run("INSERT INTO admin_settings(user_id, content, updated_at) VALUES ($u, 'x', 0);", ("$u", "u" + i));
                if (i % 3 == 0)
                    throw new InvalidOperationException("refused " + i);
                return i;
            })).ToArray();
            // The continuations ignore failures, so this waits for all units without throwing; the
            // loop below checks each outcome.
            await Task.WhenAll(units.Select(u => u.ContinueWith(_ => { })));

            for (int i = 0; i < units.Length; i++)
            {
                if (i % 3 == 0)
                    Assert.Equal("refused " + i, (await Assert.ThrowsAsync<InvalidOperationException>(() => units[i])).Message);
                else
                    Assert.Equal(i, await units[i]);
            }
            var stored = await db.InTransactionAsync(c =>
            {
                var ids = new List<string>();
                using var reader = c.Command("SELECT user_id FROM admin_settings ORDER BY user_id;").ExecuteReader();
                while (reader.Read())
                    ids.Add(reader.GetString(0));
                return ids;
            });
            // 133 rows remain. Ordinal order matches SQLite's default text order, where "u10"
            // comes before "u2".
            var expected = Enumerable.Range(0, 200).Where(i => i % 3 != 0).Select(i => "u" + i).OrderBy(s => s, StringComparer.Ordinal);
            Assert.Equal(expected, stored);
        }
        // Pooled connections can keep the file open after the database is disposed, which would
        // make the delete fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
