/*
 * Checks InviteBoards directly against a store, without a server: how often it reads, how long it
 * keeps a result, and that reads do not queue behind units. PrepareAsync fetches the boards
 * through the store's ReadAsync; Of then hands a prepared board to code running in a transaction.
 * A wrapper around the store counts the reads, and seeded rows give the boards known scores. The
 * cases run on both kinds of store.
 */
using System.Data.Common;
using FarmServer.Farm;
using FarmServer.Game;
using FarmServer.Storage;
using FarmServer.Tests.Storage;
using Xunit;

namespace FarmServer.Tests.Farm;

/// <summary>The invitation boards are read beside the units, once for as long as they hold, however many ask at once.</summary>
public sealed class InviteBoardsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "farmserver-tests", Guid.NewGuid().ToString("N"));
    IFarmStore store;

    /// <summary>
    /// Gives a new Postgres database or a SQLite file in the folder, and remembers the store so
    /// that Dispose can close it.
    /// </summary>
    IFarmStore Open(string name)
    {
        var options = FarmServerOptions.LoadDefaults();
        if (name == "postgres")
            TestServer.UsePostgres(options, PostgresCluster.NewDatabase());
        return store = FarmStores.Open(options, Path.Combine(folder, "farm.db"), TimeProvider.System);
    }

    public void Dispose()
    {
        // The store and the pooled connections go first, since they may hold the database file
        // open. The folder is checked because a case need not have created it.
        store?.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>The store, counting the reads made beside the units.</summary>
    sealed class Counting(IFarmStore inner) : IFarmStore
    {
        public int Reads;
        public bool SingleProcess => inner.SingleProcess;
        public string ForUpdate => inner.ForUpdate;
        public event Action BatchLost { add => inner.BatchLost += value; remove => inner.BatchLost -= value; }
        /// <summary>
        /// Passed on without counting, so the total shows only reads made outside transactions.
        /// </summary>
        public Task<T> InTransactionAsync<T>(Func<DbConnection, T> work, Action<DbConnection> admit = null) => inner.InTransactionAsync(work, admit);
        public Task<T> ReadAsync<T>(Func<DbConnection, T> read)
        {
            // Reads may start on several threads at once, and a plain increment could lose some of
            // them.
            Interlocked.Increment(ref Reads);
            return inner.ReadAsync(read);
        }
        public bool AcceptSignature(DbConnection connection, string path, bool readOnly, string signatureHex, long stamp, long now, long window) =>
            inner.AcceptSignature(connection, path, readOnly, signatureHex, stamp, now, window);
        public void Dispose() => inner.Dispose();
    }

    const long Now = TestServer.Start;

    /// <summary>An inviter and three friends of today, one of whom watched two videos.</summary>
    static void Seed(DbConnection c)
    {
        // Inserts a bare row and returns its id. The name also serves as udid and invite code, so
        // the names must differ.
        long Account(string name, long? inviter) => Convert.ToInt64(c.Scalar(
            "INSERT INTO accounts(udid, nickname, headimgurl, invite_code, invited_by, created_at, chips, state) VALUES (@u, @n, '', @i, @b, @t, 0, '{}') RETURNING id;",
            ("@u", name), ("@n", name), ("@i", name), ("@b", inviter), ("@t", Now - 60)));
        long inviter = Account("inviter", null);
        long friend = Account("friend-1", inviter);
        Account("friend-2", inviter);
        Account("friend-3", inviter);
        // Both videos belong to friend-1 and reach the inviter only through invited_by: the Score
        // board shows 2 for the inviter, the Lucky board 3 for the three friends.
        for (int i = 0; i < 2; i++)
            c.Run("INSERT INTO ad_impressions(extra_id, ad_source, network_id, revenue, reported_at, used_by, used_at, used_path) VALUES (@x, '8', 'n', '0', @t, @f, @t, 'open_rp');",
                ("@x", "imp-" + i), ("@t", Now - 30), ("@f", friend));
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Many_asking_at_once_share_one_read_kept_a_minute_and_the_unit_reads_nothing(string name)
    {
        var counting = new Counting(Open(name));
        await counting.InTransactionAsync(c => { Seed(c); return 0; });
        var boards = new InviteBoards(counting);
        // Task.Run spreads the 50 calls over the thread pool, so they can arrive while the first
        // read is still under way.
        await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => Task.Run(() => boards.PrepareAsync(InviteBoardHandlers.MineReads(null, Now), Now))));
        // the last settled day, and four boards (two boards, today and yesterday), each read once
        Assert.True(counting.Reads == 5, $"{counting.Reads} reads for 50 requests at once");

        long today = ChinaClock.DayOf(Now);
        var prepared = await counting.InTransactionAsync(c => boards.Of(c, InviteBoardHandlers.Score, today, Now));
        // The inviter holds rank 1 with 2 videos; an id that is not on the board gives rank 0 and
        // score 0, as checked below.
        Assert.Equal((1, 2L), prepared.Of(prepared.Ranked[0].Id));
        var lucky = await counting.InTransactionAsync(c => boards.Of(c, InviteBoardHandlers.Lucky, today, Now + 59));
        Assert.Equal(3, lucky.Ranked[0].Score);
        Assert.Equal((0, 0L), lucky.Of(-1));

        int reads = counting.Reads;
        await boards.PrepareAsync(InviteBoardHandlers.MineReads(null, Now + 59), Now + 59);
        Assert.Equal(reads, counting.Reads);
        // The same object, not just equal contents: 59 seconds on, the board is still the one read
        // at Now.
        Assert.Same(prepared, await counting.InTransactionAsync(c => boards.Of(c, InviteBoardHandlers.Score, today, Now + 59)));
        // a minute on, today's are read again; yesterday's, read after it ended, stay
        await boards.PrepareAsync(InviteBoardHandlers.MineReads(null, Now + 60), Now + 60);
        // The two more reads are today's two boards; the last settled day is not read again
        // either.
        Assert.Equal(reads + 2, counting.Reads);
        Assert.NotSame(prepared, await counting.InTransactionAsync(c => boards.Of(c, InviteBoardHandlers.Score, today, Now + 60)));
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_read_runs_beside_the_units_not_among_them(string name)
    {
        var db = Open(name);
        var unitRan = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // the read waits for a unit queued after it: on the units' own thread it would wait for ever
        var read = db.ReadAsync(c => unitRan.Task.Wait(TimeSpan.FromSeconds(10)));
        await db.InTransactionAsync(c =>
        {
            unitRan.SetResult();
            return 0;
        });
        Assert.True(await read, "the read saw the unit run while it waited");
    }
}
