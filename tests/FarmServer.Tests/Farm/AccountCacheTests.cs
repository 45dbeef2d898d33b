/*
 * Checks that AccountCache, which keeps accounts in memory between units of work, never holds
 * state that the database has rolled back. Both tests open a store in a temporary folder of their
 * own and run each unit as cache.InUnit inside db.InTransactionAsync, so that an exception passes
 * through the cache first and then through the transaction. A later unit then loads the account
 * again and shows what was kept.
 */
using FarmServer.Farm;
using FarmServer.Storage;
using Xunit;

namespace FarmServer.Tests.Farm;

public class AccountCacheTests
{
    [Fact]
    public async Task A_unit_that_fails_leaves_no_trace_in_the_remembered_account()
    {
        // The random folder name keeps runs apart, since both tests use the same file name,
        // farm.db.
        string folder = Path.Combine(Path.GetTempPath(), "farmserver-tests", Guid.NewGuid().ToString("N"));
        using (var db = new SqliteFarmStore(Path.Combine(folder, "farm.db")))
        {
            var cache = new AccountCache(db);
            // Created outside cache.InUnit, so the first cache.Load below has to fetch the row.
            long id = await db.InTransactionAsync(c => Account.Create(c, "udid", null, "p", 0, TestServer.Start, new AccountState()));

            // committed: the next unit sees the change, from memory or from the row alike
            await db.InTransactionAsync(c => cache.InUnit(() =>
            {
                var account = cache.Load(c, id);
                account.State.Chips = 100;
                // Save only queues the write; Flush runs it on the unit's connection. Without
                // Flush the row would keep its old chips.
                var writes = new DeferredWrites();
                account.Save(writes);
                writes.Flush(c);
                return 0;
            }));
            // changed and saved, then refused: the transaction rolls back and so must the remembered state
            await Assert.ThrowsAsync<InvalidOperationException>(() => db.InTransactionAsync<int>(c => cache.InUnit<int>(() =>
            {
                var account = cache.Load(c, id);
                account.State.Chips = 999;
                // A change deep inside the state: undoing only top-level values such as Chips
                // would leave this 5 behind.
                account.State.Plots[0].Water = 5;
                var writes = new DeferredWrites();
                account.Save(writes);
                writes.Flush(c);
                // Thrown after Flush, so both the row and the object in memory already hold 999
                // and both have to go back to 100.
                throw new InvalidOperationException("refused");
            })));

            // Read in one unit, once through the cache and once straight from the row, so a
            // difference between memory and database would show.
            var (cached, stored) = await db.InTransactionAsync(c => cache.InUnit(() => (cache.Load(c, id), Account.Load(c, id, ""))));
            Assert.Equal(100, cached.State.Chips);
            Assert.Equal(0, cached.State.Plots[0].Water);
            Assert.Equal(100, stored.State.Chips);
            // written back as text, as the account's first row holds it
            Assert.Equal("text", await db.InTransactionAsync(c => (string)c.Scalar("SELECT typeof(state) FROM accounts WHERE id = @id;", ("@id", id))));
        }
        // Pooled connections can keep the file open after the store is disposed, and an open file
        // can block the deletion of the folder.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task An_account_made_by_a_unit_that_fails_is_not_remembered()
    {
        string folder = Path.Combine(Path.GetTempPath(), "farmserver-tests", Guid.NewGuid().ToString("N"));
        using (var db = new SqliteFarmStore(Path.Combine(folder, "farm.db")))
        {
            var cache = new AccountCache(db);
            long made = 0;
            // the row is the unit's own: rolled back with it, so the account read in the unit must go too
            await Assert.ThrowsAsync<InvalidOperationException>(() => db.InTransactionAsync<int>(c => cache.InUnit<int>(() =>
            {
                // The id is assigned to a variable outside the lambda, so it survives the
                // exception and can be asked for afterwards.
                made = Account.Create(c, "udid", null, "p", 0, TestServer.Start, new AccountState());
                Assert.NotNull(cache.Load(c, made));
                throw new InvalidOperationException("refused");
            })));

            Assert.Null(await db.InTransactionAsync(c => cache.InUnit(() => cache.Load(c, made))));
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
