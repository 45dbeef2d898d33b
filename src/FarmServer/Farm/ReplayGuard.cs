using System.Collections.Concurrent;
using System.Globalization;

namespace FarmServer.Farm;

/// <summary>
/// Remembers accepted signatures for as long as their timestamp is accepted, so a captured
/// request cannot be sent twice. The path is not part of the signed text, so a signature is
/// remembered with the path that first used it and refused on every other path; a read-only
/// path may see its own again (asking twice changes nothing). Signatures are kept by timestamp
/// second: a second is dropped whole once its timestamp is refused as stale anyway, so there is
/// nothing to sweep entry by entry.
/// </summary>
public sealed class ReplayGuard
{
    readonly ConcurrentDictionary<long, ConcurrentDictionary<UInt128, string>> bySecond = new ConcurrentDictionary<long, ConcurrentDictionary<UInt128, string>>();
    long oldestKept = long.MinValue;

    /// <param name="path">the route the request came on</param>
    /// <param name="readOnly">whether that route only reads</param>
    /// <param name="signatureHex">the request's verified signature, hex; its first 128 bits tell requests apart</param>
    /// <param name="stamp">the request's timestamp, already checked to be within the window of now</param>
    public bool Accept(string path, bool readOnly, string signatureHex, long stamp, long now, long window)
    {
        DropBefore(now - window);
        var seen = bySecond.GetOrAdd(stamp, _ => new ConcurrentDictionary<UInt128, string>());
        var digest = UInt128.Parse(signatureHex.AsSpan(0, 32), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        bool accepted = seen.TryAdd(digest, path) || (readOnly && seen.TryGetValue(digest, out string? first) && first == path);
        // another request's later clock may just have dropped this second: at the edge of the window, refuse
        return accepted && stamp >= Volatile.Read(ref oldestKept);
    }

    /// <summary>A signature accepted before (by this process or one before it on the same store).</summary>
    public void Remember(string path, UInt128 digest, long stamp) =>
        bySecond.GetOrAdd(stamp, _ => new ConcurrentDictionary<UInt128, string>()).TryAdd(digest, path);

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
