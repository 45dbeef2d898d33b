/*
 * Exercises the transactional store against both backends: how units of work commit, roll back and
 * get admitted when many are queued at once. A unit is a work delegate passed to
 * InTransactionAsync, optionally with an admission delegate whose changes outlive a refusal of the
 * work. The tests use admin_settings as a scratch table: units insert rows with telling ids, and
 * the ids read back afterwards show exactly which units took effect. Signature checks run as
 * admission or as plain work, and DeferredWrites covers the writes a unit flushes last.
 */
using System.Data.Common;
using FarmServer.Storage;
using FarmServer.Wire;
using Xunit;

namespace FarmServer.Tests.Storage;

/// <summary>
/// xUnit builds a new instance for each test case, so the folder name, and with it the SQLite file,
/// is never shared between cases.
/// </summary>
public sealed class StoreTests : IDisposable
{
    // each test's own folder, removed after it
    readonly string folder = Path.Combine(Path.GetTempPath(), "farmserver-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Pooled SQLite connections can keep the database file open after the store is disposed, so
    /// the pools are cleared before the folder is deleted. The existence check is there because
    /// Directory.Delete throws when the folder is missing.
    /// </summary>
    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Gives the caller an empty store to dispose. For "postgres" each call creates a database of
    /// its own; otherwise the store lives in farm.db under this test's folder.
    /// </summary>
    IFarmStore Open(string store)
    {
        var options = FarmServerOptions.LoadDefaults();
        if (store == "postgres")
            TestServer.UsePostgres(options, PostgresCluster.NewDatabase());
        return FarmStores.Open(options, Path.Combine(folder, "farm.db"), TimeProvider.System);
    }

    /// <summary>
    /// Reads the ids of all stored rows, which is how the tests tell which units committed. The
    /// order is the database's own, so callers that compare whole lists sort again with ordinal
    /// rules.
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
    /// Of the 200 units, 40 are refused at admission (multiples of 5), 53 in their work (other
    /// multiples of 3) and 107 succeed. That must leave 160 "a" rows from admission and 107 "u"
    /// rows from the work.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Units_keep_their_own_rollback_and_what_their_admission_recorded(string store)
    {
        using (var db = Open(store))
        {
            // queued at once, so on SQLite most of them share a commit
            var units = Enumerable.Range(0, 200).Select(i => db.InTransactionAsync(c =>
            {
                // The row is written before the throw below, so a refused unit really has
                // something to roll back, while its neighbours in the same commit must keep
                // theirs.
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
            // The empty continuation completes whatever became of its unit, so this waits for all
            // of them without throwing at the first refusal; the outcomes are examined one by one
            // below.
            await Task.WhenAll(units.Select(u => u.ContinueWith(_ => { })));

            for (int i = 0; i < units.Length; i++)
            {
                // Multiples of 5 come first because admission decides before the work: unit 15
                // would be refused by both, and must report "not admitted 15".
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
            // Both sides are sorted ordinally, since the two databases may collate text
            // differently from each other and from .NET.
            Assert.Equal(expected, stored.OrderBy(s => s, StringComparer.Ordinal));
        }
    }

    /// <summary>
    /// The signature first used on "configs" may come back on "configs" only: a writing path and
    /// even another read-only path are turned away. The second one, used on a writing path, is
    /// refused when that same path repeats it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_signature_is_accepted_once_and_a_read_only_path_may_repeat_its_own(string store)
    {
        using (var db = Open(store))
        {
            // Each call is a transaction of its own, so every check sees what the earlier ones
            // committed.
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
    }

    /// <summary>
    /// Covers a duplicate that is still uncommitted when its twin is checked, which a lookup of
    /// committed signatures alone would miss.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_replay_among_units_queued_together_is_refused_and_the_others_commit(string store)
    {
        using (var db = Open(store))
        {
            // queued at once, so they commit together (SQLite's batch, PostgreSQL's group); the last repeats the first's signature
            string Signature(int i) => (i % 30).ToString("x2", System.Globalization.CultureInfo.InvariantCulture) + new string('0', 38);
            var units = Enumerable.Range(0, 31).Select(i => db.InTransactionAsync(c =>
            {
                // The insert goes through DeferredWrites so that the refused unit's write is one
                // that travels with the shared commit, where it could most easily slip in with the
                // others.
                var writes = new DeferredWrites();
                writes.Add("INSERT INTO admin_settings(user_id, content, updated_at) VALUES (@u, 'x', 0);", ("@u", "u" + i));
                writes.Flush(c);
                return i;
            },
            admit: c =>
            {
                // Unit 30 gets 30 % 30 = 0 and so the same signature as unit 0, starting "00";
                // units 1 to 29 get distinct ones starting "01" to "1d".
                if (!db.AcceptSignature(c, "bobpop", readOnly: false, Signature(i), 100, 100, 300))
                    throw new Refusal(ResultCodes.Replayed, "replayed " + i);
            })).ToArray();
            await Task.WhenAll(units.Select(u => u.ContinueWith(_ => { })));

            var refused = units.Where(u => !u.IsCompletedSuccessfully).ToList();
            var replay = Assert.Single(refused);
            // A task wraps what its delegate threw in an AggregateException, so the Refusal is the
            // inner one.
            Assert.Equal(ResultCodes.Replayed, ((Refusal)replay.Exception.InnerException).Code);
            // Which twin loses depends on the order the store processes them in, so either is
            // accepted, but exactly one must lose.
            Assert.True(replay == units[0] || replay == units[30], "the refused unit should be one of the two with the same signature");
            var committed = units.Where(u => u.IsCompletedSuccessfully).Select(u => "u" + u.Result).OrderBy(x => x, StringComparer.Ordinal);
            // The 30 units that reported success must be exactly the ones with a row; a refusal
            // that undid a neighbour, or a refused unit's leftover row, would break the equality.
            Assert.Equal(committed, (await db.InTransactionAsync(Settings)).OrderBy(x => x, StringComparer.Ordinal));
        }
    }

    /// <summary>
    /// A refused signature shows here as a false result and not as an exception, because the check
    /// is the unit's work and nothing throws on it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_read_only_request_repeated_among_units_queued_together_passes_on_its_own_path_only(string store)
    {
        using (var db = Open(store))
        {
            string signature = new string('c', 40);
            // This use is committed before the others are queued, so all 21 meet a signature
            // already bound to "configs".
            Assert.True(await db.InTransactionAsync(c => db.AcceptSignature(c, "configs", readOnly: true, signature, 100, 100, 300)), "the first use should be accepted");
            // queued at once, so they commit together; the last one names another read-only path
            var units = Enumerable.Range(0, 21).Select(i => db.InTransactionAsync(c =>
                db.AcceptSignature(c, i < 20 ? "configs" : "land/info", readOnly: true, signature, 100, 100, 300))).ToArray();
            // Task.WhenAll returns results in the order of the tasks, not of completion, so index
            // 20 is the unit that named "land/info".
            var accepted = await Task.WhenAll(units);
            Assert.All(accepted.Take(20), a => Assert.True(a, "the same read-only path should see its own signature again"));
            Assert.False(accepted[20], "another path should find the signature used");
        }
    }

    // how far a refused or failed unit's work got before it stopped
    public static readonly Dictionary<string, Action<DbConnection, DeferredWrites>> Stops = new()
    {
        ["refused at once"] = (c, w) => throw new Refusal(ResultCodes.NothingToDo, "stop"),
        ["refused after a read"] = (c, w) =>
        {
            // The ids are discarded; the call only makes the unit touch the database before it
            // stops.
            Settings(c);
            throw new Refusal(ResultCodes.NothingToDo, "stop");
        },
        ["refused after a write"] = (c, w) =>
        {
            // Run executes at once, so this row exists inside the unit when the refusal comes.
            c.Run("INSERT INTO admin_settings(user_id, content, updated_at) VALUES ('now', 'x', 0);");
            throw new Refusal(ResultCodes.NothingToDo, "stop");
        },
        ["refused after a write that waits for the commit"] = (c, w) =>
        {
            w.Add("INSERT INTO admin_settings(user_id, content, updated_at) VALUES ('later', 'x', 0);");
            // The flush hands the write over before the throw, so the store must drop it even
            // though the unit had finished queuing its writes.
            w.Flush(c);
            throw new Refusal(ResultCodes.NothingToDo, "stop");
        },
        ["refused when the row to change is not there"] = (c, w) =>
        {
            w.Add("INSERT INTO admin_settings(user_id, content, updated_at) VALUES ('later', 'x', 0);");
            // No row has the id "nobody", so ChangesOne returns false and the refusal comes before
            // the flush; the insert added above is never handed over.
            if (!DeferredWrites.ChangesOne(c, "UPDATE admin_settings SET content = 'y' WHERE user_id = @u;", ("@u", "nobody")))
                throw new Refusal(ResultCodes.NothingToDo, "stop");
            w.Flush(c);
        },
        ["a failed read"] = (c, w) => c.Run("SELECT 1 FROM no_such_table;"),
        ["a failed write"] = (c, w) =>
        {
            c.Run("INSERT INTO admin_settings(user_id, content, updated_at) VALUES ('now', 'x', 0);");
            // The NULL content makes this insert fail after a valid one, so the failure must take
            // the first row with it.
            c.Run("INSERT INTO admin_settings(user_id, content, updated_at) VALUES ('again', NULL, 0);");
        },
        ["a failed write with the commit"] = (c, w) =>
        {
            w.Add("INSERT INTO admin_settings(user_id, content, updated_at) VALUES ('later', 'x', 0);");
            w.Add("INSERT INTO admin_settings(user_id, content, updated_at) VALUES ('again', NULL, 0);");
            // The same valid and failing pair, sent together. The error may surface here or at the
            // commit; the test awaits the whole unit, so both count.
            w.Flush(c);
        },
    };

    /// <summary>
    /// Pairs each store with each of the eight stops. Only the key travels as test data, because a
    /// string names the case readably and a delegate does not; the test looks the action up in
    /// Stops.
    /// </summary>
    public static TheoryData<string, string> StoresAndStops
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var store in Stores.Both)
                foreach (string stop in Stops.Keys)
                    data.Add(store, stop);
            return data;
        }
    }

    /// <summary>
    /// Admission records the signature, then the work stops in one of the ways listed in Stops. The
    /// signature must stay used while every row of the work is gone, whether the stop was a refusal
    /// or a database error.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoresAndStops))]
    public async Task A_refused_or_failed_unit_keeps_its_signature_used_and_nothing_else(string store, string stop)
    {
        using (var db = Open(store))
        {
            // Builds the admission for a signature and path, turning a false answer into a refusal
            // so that the work never starts.
            Action<DbConnection> Admit(string signature, string path) => c =>
            {
                if (!db.AcceptSignature(c, path, false, signature, 100, 100, 300))
                    throw new Refusal(ResultCodes.Replayed, "replayed");
            };
            string signature = new string('c', 40);
            var unit = db.InTransactionAsync(c =>
            {
                Stops[stop](c, new DeferredWrites());
                return 0;
            }, Admit(signature, "land/claim"));
            // ThrowsAny accepts derived types, needed because the stop decides whether a Refusal
            // or a provider's own DbException comes out; the branches below tell them apart.
            var e = await Assert.ThrowsAnyAsync<Exception>(() => unit);
            if (e is Refusal refusal)
                Assert.Equal(ResultCodes.NothingToDo, refusal.Code);
            else
                Assert.IsAssignableFrom<DbException>(e);
            Assert.Empty(await db.InTransactionAsync(Settings));

            // the signature stays used, on any path: its second unit is refused before its work
            var replay = db.InTransactionAsync(c =>
            {
                var writes = new DeferredWrites();
                // This row is the tell-tale: had the work run despite the refused admission,
                // "replay" would appear in the final read.
                writes.Add("INSERT INTO admin_settings(user_id, content, updated_at) VALUES ('replay', 'x', 0);");
                writes.Flush(c);
                return 0;
            }, Admit(signature, "bobpop"));
            Assert.Equal(ResultCodes.Replayed, (await Assert.ThrowsAsync<Refusal>(() => replay)).Code);
            Assert.Empty(await db.InTransactionAsync(Settings));
        }
    }

    /// <summary>
    /// Forty units race for one row, and the conditional update picks the winner without a separate
    /// read.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_row_changed_once_is_changed_by_one_of_many_units_at_once(string store)
    {
        using (var db = Open(store))
        {
            await db.InTransactionAsync(c => c.Run("INSERT INTO admin_settings(user_id, content, updated_at) VALUES ('prize', 'free', 0);"));
            // each unit claims the row and, when it got it, writes its own row with the commit
            var units = Enumerable.Range(0, 40).Select(i => db.InTransactionAsync(c =>
            {
                // The condition on 'free' makes the claim exclusive: once unit 7, say, has set the
                // content to "w7", the update matches no row for the others and ChangesOne returns
                // false.
                if (!DeferredWrites.ChangesOne(c, "UPDATE admin_settings SET content = @w WHERE user_id = 'prize' AND content = 'free';", ("@w", "w" + i)))
                    throw new Refusal(ResultCodes.Cheat, "taken");
                var writes = new DeferredWrites();
                writes.Add("INSERT INTO admin_settings(user_id, content, updated_at) VALUES (@u, 'x', 0);", ("@u", "u" + i));
                writes.Flush(c);
                return i;
            })).ToArray();
            await Task.WhenAll(units.Select(u => u.ContinueWith(_ => { })));

            // Assert.Single returns the one matching task, and awaiting it gives the winner's
            // index, from which the expected rows are built.
            int winner = await Assert.Single(units, u => u.IsCompletedSuccessfully);
            Assert.All(units.Where(u => !u.IsCompletedSuccessfully), u => Assert.Equal(ResultCodes.Cheat, ((Refusal)u.Exception.InnerException).Code));
            // A loser's "u" row here would mean that a unit wrote without holding the prize.
            Assert.Equal(new[] { "prize", "u" + winner }, (await db.InTransactionAsync(Settings)).OrderBy(s => s, StringComparer.Ordinal));
            Assert.Equal("w" + winner, await db.InTransactionAsync(c => (string)c.Scalar("SELECT content FROM admin_settings WHERE user_id = 'prize';")));
        }
    }

    /// <summary>
    /// Runs the same kinds of value through direct and deferred writes: large numbers, non-ASCII
    /// text, quotes, an explicit null and a parameter left out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_write_counts_the_rows_it_changed_and_stores_each_kind_of_value(string store)
    {
        using (var db = Open(store))
        {
            var (inserted, updated, missed, content, stamp) = await db.InTransactionAsync(c =>
            {
                // 1L << 40 does not fit in 32 bits, so the parameter must be bound as a 64-bit
                // number.
                int inserted = c.Run("INSERT INTO admin_settings(user_id, content, updated_at) VALUES (@u, @c, @t);", ("@u", "a"), ("@c", "é ünïcode"), ("@t", 1L << 40));
                c.Run("INSERT INTO admin_settings(user_id, content, updated_at) VALUES (@u, @c, @t);", ("@u", "b"), ("@c", "b's"), ("@t", 5L));
                // Matches both rows and so returns 2; row b goes from 5 to 6, which the stamp
                // confirms. The int parameter is added to a value first written as a long.
                int updated = c.Run("UPDATE admin_settings SET updated_at = updated_at + @d WHERE user_id IN ('a', 'b');", ("@d", 1));
                int missed = c.Run("UPDATE admin_settings SET content = @c WHERE user_id = @u;", ("@c", "x"), ("@u", "nobody"));
                return (inserted, updated, missed, (string)c.Scalar("SELECT content FROM admin_settings WHERE user_id = 'a';"),
                    (long)c.Scalar("SELECT updated_at FROM admin_settings WHERE user_id = 'b';"));
            });
            Assert.Equal((1, 2, 0), (inserted, updated, missed));
            Assert.Equal("é ünïcode", content);
            Assert.Equal(6, stamp);
            // a parameter the text names but the call does not give is an error, not a NULL
            await Assert.ThrowsAnyAsync<Exception>(() => db.InTransactionAsync(c =>
                c.Run("INSERT INTO admin_reports(endpoint, user_id, fields, received_at) VALUES (@e, @u, '{}', 0);", ("@e", "missing"))));
            // The failed insert must leave nothing behind, not even a row with a NULL user_id.
            Assert.Null(await db.InTransactionAsync(c => c.Scalar("SELECT endpoint FROM admin_reports WHERE endpoint = 'missing';")));

            // the same through the writes a unit sends last (on SQLite stepped on the handle)
            await db.InTransactionAsync(c =>
            {
                var writes = new DeferredWrites();
                // Utf8Text carries the content as UTF-8 bytes; it must still be stored as text,
                // which the type check below verifies.
                writes.Add("INSERT INTO admin_settings(user_id, content, updated_at) VALUES (@u, @c, @t);", ("@u", "d"), ("@c", new Utf8Text("é d"u8.ToArray())), ("@t", 1L << 41));
                writes.Add("INSERT INTO admin_reports(endpoint, user_id, fields, received_at) VALUES (@e, @u, @f, @t);", ("@e", "deferred"), ("@u", null), ("@f", "{}"), ("@t", 7));
                writes.Flush(c);
                return 0;
            });
            Assert.Equal(("é d", 1L << 41, "text"), await db.InTransactionAsync(c =>
            {
                // Each database has its own function for a value's type; both answer "text" here,
                // so one expected tuple serves the two stores.
                string kind = store == "postgres" ? "pg_typeof(content)::text" : "typeof(content)";
                using var reader = c.Command($"SELECT content, updated_at, {kind} FROM admin_settings WHERE user_id = 'd';").ExecuteReader();
                reader.Read();
                return (reader.GetString(0), reader.GetInt64(1), reader.GetString(2));
            }));
            // Convert.ToInt64 keeps the comparison independent of the integer type the provider
            // returns for a count.
            Assert.Equal(1L, Convert.ToInt64(await db.InTransactionAsync(c => c.Scalar("SELECT COUNT(*) FROM admin_reports WHERE endpoint = 'deferred' AND user_id IS NULL;"))));
            await Assert.ThrowsAnyAsync<Exception>(() => db.InTransactionAsync(c =>
            {
                var writes = new DeferredWrites();
                writes.Add("INSERT INTO admin_reports(endpoint, user_id, fields, received_at) VALUES (@e, @u, '{}', 0);", ("@e", "missing deferred"));
                writes.Flush(c);
                return 0;
            }));
            Assert.Null(await db.InTransactionAsync(c => c.Scalar("SELECT endpoint FROM admin_reports WHERE endpoint = 'missing deferred';")));
        }
    }
}
