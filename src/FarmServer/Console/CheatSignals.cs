using System.Data.Common;
using FarmServer.Farm;
using FarmServer.Game;
using FarmServer.Storage;

namespace FarmServer.Console;

/// <summary>
/// Signs of farming the rewards rather than the farm: accounts sharing a device or a login address, the hits of the
/// ad rules per day, invitation rings (friends made on the inviter's own device, or several on one device), and the
/// invitation boards' top places such rings took.
/// </summary>
public static class CheatSignals
{
    /// <summary>Friends on one device (the inviter's, or each other's) from which an inviter counts as a ring.</summary>
    public const int RingFriends = 2;
    public const int BoardTop = 10;
    const int Listed = 50;

    public sealed record Shared(string Key, List<long> Accounts);

    public sealed record HitDay(long Day, string Rule, long Hits, long Accounts);

    /// <summary>An inviter (one device's accounts), its friends, and how many of them were made on a device the ring shares.</summary>
    public sealed record Ring(string Device, List<long> Inviters, int Friends, int SelfMade);

    public sealed record Topped(long Day, string Board, long Rank, long AccountId, string Nickname, double Prize, string Device, bool Live);

    public static List<Shared> SharedDevices(DbConnection db)
    {
        var byDevice = new Dictionary<string, List<long>>(StringComparer.Ordinal);
        using (var reader = db.Command("SELECT udid, id FROM accounts WHERE udid IN (SELECT udid FROM accounts WHERE udid IS NOT NULL AND udid <> '' GROUP BY udid HAVING COUNT(*) > 1) ORDER BY udid, id;").ExecuteReader())
            while (reader.Read())
                Add(byDevice, reader.GetString(0), reader.GetInt64(1));
        return Sorted(byDevice);
    }

    public static List<Shared> SharedAddresses(DbConnection db, long since)
    {
        var byAddress = new Dictionary<string, List<long>>(StringComparer.Ordinal);
        using (var reader = db.Command(
            "SELECT DISTINCT address, account_id FROM tokens WHERE created_at >= @s AND address IS NOT NULL AND address <> '' AND address IN " +
            "(SELECT address FROM tokens WHERE created_at >= @s GROUP BY address HAVING COUNT(DISTINCT account_id) > 1) ORDER BY address, account_id;", ("@s", since)).ExecuteReader())
            while (reader.Read())
                Add(byAddress, reader.GetString(0), reader.GetInt64(1));
        return Sorted(byAddress);
    }

    static void Add(Dictionary<string, List<long>> groups, string key, long id)
    {
        if (!groups.TryGetValue(key, out var ids))
            groups.Add(key, ids = new List<long>());
        ids.Add(id);
    }

    static List<Shared> Sorted(Dictionary<string, List<long>> groups) =>
        groups.Select(g => new Shared(g.Key, g.Value)).OrderByDescending(g => g.Accounts.Count).ThenBy(g => g.Key, StringComparer.Ordinal).Take(Listed).ToList();

    public static List<HitDay> HitsByDay(DbConnection db, long since)
    {
        var list = new List<HitDay>();
        using var reader = db.Command(
            "SELECT (at + 28800) / 86400, rule, COUNT(*), COUNT(DISTINCT account_id) FROM cheat_hits WHERE at >= @s GROUP BY (at + 28800) / 86400, rule ORDER BY 1 DESC, 2;",
            ("@s", since)).ExecuteReader();
        while (reader.Read())
            list.Add(new HitDay(reader.GetInt64(0), reader.GetString(1), Convert.ToInt64(reader.GetValue(2)), Convert.ToInt64(reader.GetValue(3))));
        return list;
    }

    /// <summary>Inviters grouped by device: a ring when enough of their friends share the inviters' device or one of their own.</summary>
    public static List<Ring> Rings(DbConnection db)
    {
        var groups = new Dictionary<string, (HashSet<long> Inviters, List<string> FriendDevices)>(StringComparer.Ordinal);
        using (var reader = db.Command(
            "SELECT i.id, COALESCE(i.udid, ''), COALESCE(f.udid, '') FROM accounts f JOIN accounts i ON i.id = f.invited_by;").ExecuteReader())
        {
            while (reader.Read())
            {
                long inviter = reader.GetInt64(0);
                string device = reader.GetString(1);
                // an inviter without a device is a ring of its own
                string key = device.Length > 0 ? device : "#" + inviter;
                if (!groups.TryGetValue(key, out var g))
                    groups.Add(key, g = (new HashSet<long>(), new List<string>()));
                g.Inviters.Add(inviter);
                g.FriendDevices.Add(reader.GetString(2));
            }
        }
        var rings = new List<Ring>();
        foreach (var (device, g) in groups)
        {
            var counts = g.FriendDevices.Where(d => d.Length > 0).GroupBy(d => d, StringComparer.Ordinal).ToDictionary(d => d.Key, d => d.Count(), StringComparer.Ordinal);
            int selfMade = g.FriendDevices.Count(d => d.Length > 0 && (d == device || counts[d] > 1));
            if (selfMade >= RingFriends)
                rings.Add(new Ring(device, g.Inviters.OrderBy(i => i).ToList(), g.FriendDevices.Count, selfMade));
        }
        return rings.OrderByDescending(r => r.SelfMade).ThenBy(r => r.Device, StringComparer.Ordinal).Take(Listed).ToList();
    }

    /// <summary>Top places of the boards held by a ring's inviter: paid days since the given one, and today's standing.</summary>
    public static List<Topped> BoardsTopped(DbConnection db, List<Ring> rings, long sinceDay, long now)
    {
        var ringOf = new Dictionary<long, string>();
        foreach (var ring in rings)
            foreach (long inviter in ring.Inviters)
                ringOf[inviter] = ring.Device;
        var list = new List<Topped>();
        if (ringOf.Count == 0)
            return list;
        using (var reader = db.Command(
            "SELECT r.day, r.board, r.rank, r.account_id, a.nickname, r.amount FROM invite_rank_rewards r JOIN accounts a ON a.id = r.account_id " +
            "WHERE r.day >= @d AND r.rank <= @top ORDER BY r.day DESC, r.board, r.rank;", ("@d", sinceDay), ("@top", BoardTop)).ExecuteReader())
            while (reader.Read())
                if (ringOf.TryGetValue(reader.GetInt64(3), out string? device))
                    list.Add(new Topped(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetString(4),
                        Convert.ToDouble(reader.GetValue(5)), device, Live: false));
        long today = ChinaClock.DayOf(now);
        long start = EconomyFigures.DayStart(today);
        foreach (var (board, sql) in new[] { (InviteBoardHandlers.Lucky, InviteBoards.LuckySql), (InviteBoardHandlers.Score, InviteBoards.ScoreSql) })
        {
            using var reader = db.Command(sql, ("@s", start), ("@e", start + 86400)).ExecuteReader();
            for (long rank = 1; rank <= BoardTop && reader.Read(); rank++)
                if (ringOf.TryGetValue(reader.GetInt64(0), out string? device))
                {
                    var prize = Array.Find(InviteBoardHandlers.Prizes[board], p => rank >= p.First && rank <= p.Last);
                    list.Insert(0, new Topped(today, board, rank, reader.GetInt64(0), reader.GetString(2), prize?.Amount ?? 0, device, Live: true));
                }
        }
        return list;
    }
}
