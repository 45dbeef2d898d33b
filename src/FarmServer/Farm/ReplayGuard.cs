using System.Collections.Concurrent;
using System.Globalization;

namespace FarmServer.Farm;

/// <summary>
/// Remembers accepted signatures for as long as their timestamp is accepted, so a captured
/// request cannot be sent twice. They are kept by timestamp second: a second is dropped whole
/// once its timestamp is refused as stale anyway, so there is nothing to sweep entry by entry.
/// </summary>
public sealed class ReplayGuard
{
    readonly ConcurrentDictionary<long, ConcurrentDictionary<Key, byte>> bySecond = new ConcurrentDictionary<long, ConcurrentDictionary<Key, byte>>();
    long oldestKept = long.MinValue;

    // the path is one of the few route names; 128 bits of the SHA-1 digest tell requests apart
    readonly record struct Key(string Path, UInt128 Digest);

    /// <param name="path">the route; the same signature on another path is another request</param>
    /// <param name="signatureHex">the request's verified signature, lowercase hex</param>
    /// <param name="stamp">the request's timestamp, already checked to be within the window of now</param>
    public bool FirstUse(string path, string signatureHex, long stamp, long now, long window)
    {
        DropBefore(now - window);
        var seen = bySecond.GetOrAdd(stamp, _ => new ConcurrentDictionary<Key, byte>());
        var key = new Key(string.Intern(path), UInt128.Parse(signatureHex.AsSpan(0, 32), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
        if (!seen.TryAdd(key, 0))
            return false;
        // another request's later clock may just have dropped this second: at the edge of the window, refuse
        return stamp >= Volatile.Read(ref oldestKept);
    }

    void DropBefore(long oldest)
    {
        long kept = Volatile.Read(ref oldestKept);
        if (oldest <= kept || Interlocked.CompareExchange(ref oldestKept, oldest, kept) != kept)
            return;
        foreach (long second in bySecond.Keys)
            if (second < oldest)
                bySecond.TryRemove(second, out _);
    }
}
