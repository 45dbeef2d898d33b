using System.Collections.Concurrent;
using System.Data.Common;
using FarmServer.Game;
using FarmServer.Storage;

namespace FarmServer.Farm;

/// <summary>
/// The invitation boards, read off the store's reader (never in a unit, which every request waits for) and kept
/// for as long as they hold: a finished day's for good (its friends and videos can no longer change), today's for
/// the minute the client is told it stays fresh. A request that shows or settles boards has them loaded before its
/// unit runs (<see cref="PrepareAsync"/>); requests at once share one read. Each instance keeps its own.
/// </summary>
public sealed class InviteBoards(IFarmStore db)
{
    /// <summary>Seconds today's boards are kept, as long as the client keeps a page of them.</summary>
    public const int TodayFreshSeconds = 60;

    public sealed record Standing(long Id, long Score, string Nickname, string HeadImgUrl);

    /// <summary>One board of one day: the ranked players in order, and every player's score and place that day.</summary>
    public sealed class Board
    {
        readonly Dictionary<long, (int At, long Score)> byPlayer;

        public Board(List<Standing> all, int ranked, long readAt)
        {
            ReadAt = readAt;
            Ranked = all.Count > ranked ? all.GetRange(0, ranked) : all;
            byPlayer = new Dictionary<long, (int, long)>(all.Count);
            for (int i = 0; i < all.Count; i++)
                byPlayer[all[i].Id] = (i, all[i].Score);
        }

        public List<Standing> Ranked { get; }
        public long ReadAt { get; }

        /// <summary>The player's rank from 1, 0 when unranked, and score (0 when none).</summary>
        public (int Rank, long Score) Of(long player) =>
            byPlayer.TryGetValue(player, out var s) ? (s.At < Ranked.Count ? s.At + 1 : 0, s.Score) : (0, 0);
    }

    internal const string LuckySql =
        "SELECT b.id, b.score, a.nickname, a.headimgurl FROM (" +
        "SELECT invited_by AS id, COUNT(*) AS score, MIN(created_at) AS first FROM accounts " +
        "WHERE invited_by IS NOT NULL AND created_at >= @s AND created_at < @e GROUP BY invited_by) b " +
        "JOIN accounts a ON a.id = b.id ORDER BY b.score DESC, b.first, b.id;";

    internal const string ScoreSql =
        "SELECT b.id, b.score, a.nickname, a.headimgurl FROM (" +
        "SELECT f.invited_by AS id, COUNT(*) AS score, MIN(i.used_at) AS first FROM ad_impressions i JOIN accounts f ON f.id = i.used_by " +
        "WHERE i.used_at >= @s AND i.used_at < @e AND f.invited_by IS NOT NULL GROUP BY f.invited_by) b " +
        "JOIN accounts a ON a.id = b.id ORDER BY b.score DESC, b.first, b.id;";

    readonly ConcurrentDictionary<(string Board, long Day), Task<Board>> kept = new();
    // the last day known to be settled; days after it up to yesterday are loaded for the settlement
    long settledThrough = long.MinValue;
    // the read of it under way, shared by the requests at once
    Task<long>? settledRead;

    /// <summary>Loads the boards asked for and those of the finished days not yet settled, off the units.</summary>
    public async Task PrepareAsync(IEnumerable<(string Board, long Day)> wanted, long now)
    {
        long yesterday = ChinaClock.DayOf(now) - 1;
        var loads = new List<Task>();
        if (Volatile.Read(ref settledThrough) < yesterday)
        {
            var read = Volatile.Read(ref settledRead);
            if (read == null || read.IsCompleted)
            {
                var pending = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
                if (Interlocked.CompareExchange(ref settledRead, pending.Task, read) == read)
                    _ = Fill(pending, c => ReadSettled(c, yesterday));
                // ours or another request's: the exchange above leaves one there
                read = Volatile.Read(ref settledRead)!;
            }
            long through = await read;
            for (long day = Math.Max(through + 1, yesterday - InviteBoardHandlers.SettledDaysBack); day <= yesterday; day++)
                foreach (string board in InviteBoardHandlers.Ranked.Keys)
                    loads.Add(LoadAsync(board, day, now));
        }
        foreach (var (board, day) in wanted)
            loads.Add(LoadAsync(board, day, now));
        await Task.WhenAll(loads);
    }

    /// <summary>
    /// The board as loaded before the unit; one not loaded (or no longer fresh) is read in the unit itself, which
    /// is right but slow, and happens only when a request's boards were not prepared.
    /// </summary>
    public Board Of(DbConnection unit, string board, long day, long now)
    {
        if (kept.TryGetValue((board, day), out var task) && task.IsCompletedSuccessfully && Fresh(task.Result, day, now))
            return task.Result;
        var read = Read(unit, board, day, now);
        kept[(board, day)] = Task.FromResult(read);
        return read;
    }

    Task<Board> LoadAsync(string board, long day, long now)
    {
        while (true)
        {
            // one under way is shared
            kept.TryGetValue((board, day), out var task);
            if (task != null && (!task.IsCompleted || task.IsCompletedSuccessfully && Fresh(task.Result, day, now)))
                return task;
            // of the requests that find it missing or stale at once, the one that puts its pending read in reads it
            var pending = new TaskCompletionSource<Board>(TaskCreationOptions.RunContinuationsAsynchronously);
            if (!(task != null ? kept.TryUpdate((board, day), pending.Task, task) : kept.TryAdd((board, day), pending.Task)))
                continue;
            _ = Fill(pending, c => Read(c, board, day, now));
            Forget(day, now);
            return pending.Task;
        }
    }

    // completes the pending read's task with its result, its failure included
    async Task Fill<T>(TaskCompletionSource<T> pending, Func<DbConnection, T> read)
    {
        try
        {
            pending.SetResult(await db.ReadAsync(read));
        }
        catch (Exception e)
        {
            pending.SetException(e);
        }
    }

    static bool Fresh(Board b, long day, long now) => b.ReadAt >= DayEnd(day) || now < b.ReadAt + TodayFreshSeconds;

    static long DayEnd(long day) => (day + 1) * 86400 - 8 * 3600;

    // boards of settled days before yesterday are asked for by no one any more
    void Forget(long day, long now)
    {
        long keepFrom = Math.Min(ChinaClock.DayOf(now) - 1, Volatile.Read(ref settledThrough) + 1);
        if (day < keepFrom)
            return;
        foreach (var key in kept.Keys)
            if (key.Day < keepFrom)
                kept.TryRemove(key, out _);
    }

    static Board Read(DbConnection c, string board, long day, long now)
    {
        long start = DayEnd(day) - 86400;
        var all = new List<Standing>();
        using (var reader = c.Command(board == InviteBoardHandlers.Lucky ? LuckySql : ScoreSql, ("@s", start), ("@e", start + 86400)).ExecuteReader())
            while (reader.Read())
                all.Add(new Standing(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3)));
        return new Board(all, InviteBoardHandlers.Ranked[board], now);
    }

    // known before the read completes, so that no request sees the read done and the day not yet known
    long ReadSettled(DbConnection c, long yesterday)
    {
        long through = LastSettled(c, yesterday);
        Volatile.Write(ref settledThrough, through);
        return through;
    }

    /// <summary>The last settled day; with none, the day before the first account's (nothing before it to settle).</summary>
    static long LastSettled(DbConnection c, long yesterday)
    {
        if (c.Scalar("SELECT MAX(day) FROM invite_rank_days;") is long settled)
            return settled;
        return c.Scalar("SELECT MIN(created_at) FROM accounts;") is long first ? ChinaClock.DayOf(first) - 1 : yesterday;
    }
}
