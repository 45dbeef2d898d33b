using System.Runtime.CompilerServices;

namespace Engine.Desktop;

/// <summary>
/// Finds what a frame must draw again by comparing its draws with the last frame's. Each draw is named by what
/// drew it (an object and a part of it), has a box of window pixels it can touch and a look (everything else that
/// decides its pixels). A pixel outside every box of a draw that changed, appeared, or went away is covered by the
/// same draws with the same looks in the same order as before, so it keeps its colour; when the order of the
/// draws that stayed changed, the whole window is drawn again.
/// </summary>
public sealed class DamageTracker<TLook> where TLook : IEquatable<TLook>
{
    private struct Entry
    {
        public object owner;
        public int part;
        public Clip box;
        public TLook look;
    }

    private sealed class ByReference : IEqualityComparer<(object owner, int part)>
    {
        public bool Equals((object owner, int part) a, (object owner, int part) b) => ReferenceEquals(a.owner, b.owner) && a.part == b.part;
        public int GetHashCode((object owner, int part) k) => RuntimeHelpers.GetHashCode(k.owner) * 31 + k.part;
    }

    private readonly Dictionary<(object, int), int> lastIndex = new(new ByReference());
    private Entry[] last = new Entry[256];
    private Entry[] now = new Entry[256];
    private bool[] matched = new bool[256];
    private int lastCount, nowCount;
    private bool hasLast;

    /// <summary>Starts listing a frame's draws.</summary>
    public void Begin() => nowCount = 0;

    public void Add(object owner, int part, Clip box, in TLook look)
    {
        if (nowCount == now.Length) Array.Resize(ref now, now.Length * 2);
        ref var e = ref now[nowCount++];
        e.owner = owner;
        e.part = part;
        e.box = box;
        e.look = look;
    }

    /// <summary>The window no longer shows the last frame (it was resized, or nothing was kept): the next frame draws everything.</summary>
    public void Forget() => hasLast = false;

    /// <summary>Puts into the region what differs from the last frame (everything when full is set or nothing is known),
    /// then keeps this frame's draws for the next comparison.</summary>
    public void Finish(DamageRegion region, bool full)
    {
        if (full || !hasLast) region.MarkFull();
        else Compare(region);
        // the last frame's draws are let go, so what they named can be collected
        Array.Clear(last, 0, lastCount);
        (last, now) = (now, last);
        lastCount = nowCount;
        nowCount = 0;
        hasLast = true;
    }

    private void Compare(DamageRegion region)
    {
        // the usual frame: the same draws in the same order
        var same = lastCount == nowCount;
        for (var i = 0; same && i < nowCount; i++)
            same = ReferenceEquals(now[i].owner, last[i].owner) && now[i].part == last[i].part;
        if (same)
        {
            for (var i = 0; i < nowCount; i++)
                if (!Same(in now[i], in last[i]))
                {
                    region.Add(last[i].box);
                    region.Add(now[i].box);
                }
            return;
        }

        lastIndex.Clear();
        for (var j = 0; j < lastCount; j++)
            if (!lastIndex.TryAdd((last[j].owner, last[j].part), j))
            {
                // one name drawn twice: no telling which is which
                region.MarkFull();
                return;
            }
        if (matched.Length < lastCount) matched = new bool[last.Length];
        Array.Clear(matched, 0, lastCount);
        var previous = -1;
        for (var i = 0; i < nowCount; i++)
        {
            ref var e = ref now[i];
            if (!lastIndex.TryGetValue((e.owner, e.part), out var j) || matched[j])
            {
                region.Add(e.box);
                continue;
            }
            if (j < previous)
            {
                region.MarkFull();
                return;
            }
            previous = j;
            matched[j] = true;
            if (!Same(in e, in last[j]))
            {
                region.Add(last[j].box);
                region.Add(e.box);
            }
        }
        for (var j = 0; j < lastCount; j++)
            if (!matched[j]) region.Add(last[j].box);
    }

    private static bool Same(in Entry a, in Entry b) => a.box == b.box && a.look.Equals(b.look);
}
