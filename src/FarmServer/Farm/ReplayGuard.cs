using System.Collections.Concurrent;

namespace FarmServer.Farm;

/// <summary>Remembers accepted signatures for the timestamp window, so a captured request cannot be sent twice.</summary>
public sealed class ReplayGuard
{
    readonly ConcurrentDictionary<string, long> seen = new ConcurrentDictionary<string, long>(StringComparer.Ordinal);
    int sinceSweep;

    public bool FirstUse(string signature, long now, long window)
    {
        if (Interlocked.Increment(ref sinceSweep) >= 50_000)
            Sweep(now);
        if (seen.TryAdd(signature, now + window))
            return true;
        if (seen.TryGetValue(signature, out long expires) && expires < now)
        {
            seen[signature] = now + window;
            return true;
        }
        return false;
    }

    void Sweep(long now)
    {
        Interlocked.Exchange(ref sinceSweep, 0);
        foreach (var pair in seen)
            if (pair.Value < now)
                seen.TryRemove(pair.Key, out _);
    }
}
