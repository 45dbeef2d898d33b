namespace Engine.Desktop;

/// <summary>
/// The part of the window a frame draws again: a few disjoint rectangles, or the whole window. Rectangles that
/// touch or nearly touch are merged, so a moving object's old and new place become one; past a few rectangles,
/// or past most of the window, it is simpler (and no slower) to draw everything.
/// </summary>
public sealed class DamageRegion
{
    public const int MaxRects = 8;

    /// <summary>Rectangles closer than this many pixels are merged.</summary>
    private const int Slack = 8;

    private readonly List<Clip> rects = new();
    private Clip window;

    public Clip Window => window;
    public bool IsFull { get; private set; }
    public bool IsEmpty => rects.Count == 0;

    /// <summary>What is to be drawn: disjoint rectangles inside the window (the window itself when full).</summary>
    public IReadOnlyList<Clip> Rects => rects;

    /// <summary>Starts a frame's region over a window of this size: nothing to draw yet.</summary>
    public void Reset(Clip windowRect)
    {
        window = windowRect;
        rects.Clear();
        IsFull = false;
    }

    public void MarkFull()
    {
        IsFull = true;
        rects.Clear();
        if (window.W > 0 && window.H > 0) rects.Add(window);
    }

    public void Add(Clip r)
    {
        if (IsFull) return;
        r = Intersect(r, window);
        if (r.W <= 0 || r.H <= 0) return;
        for (var i = 0; i < rects.Count; i++)
        {
            if (!Near(rects[i], r)) continue;
            // the union may now reach others: take it out and start over with it
            r = Union(rects[i], r);
            rects.RemoveAt(i);
            i = -1;
        }
        rects.Add(r);
        if (rects.Count > MaxRects) MergeCheapestPair();
        long area = 0;
        foreach (var c in rects) area += (long)c.W * c.H;
        if (area * 5 > (long)window.W * window.H * 3) MarkFull();
    }

    /// <summary>Whether a rectangle has pixels in the region.</summary>
    public bool Touches(Clip r)
    {
        foreach (var c in rects)
            if (Intersect(c, r) is { W: > 0, H: > 0 }) return true;
        return false;
    }

    private void MergeCheapestPair()
    {
        int bi = 0, bj = 1;
        var best = long.MaxValue;
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                var u = Union(rects[i], rects[j]);
                var growth = (long)u.W * u.H - (long)rects[i].W * rects[i].H - (long)rects[j].W * rects[j].H;
                if (growth < best) (best, bi, bj) = (growth, i, j);
            }
        var merged = Union(rects[bi], rects[bj]);
        rects.RemoveAt(bj);
        rects.RemoveAt(bi);
        // the merged rectangle may overlap others now; adding it again keeps them disjoint
        Add(merged);
    }

    public static Clip Intersect(Clip a, Clip b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.W, b.X + b.W), y1 = Math.Min(a.Y + a.H, b.Y + b.H);
        return new Clip(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static Clip Union(Clip a, Clip b)
    {
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        int x1 = Math.Max(a.X + a.W, b.X + b.W), y1 = Math.Max(a.Y + a.H, b.Y + b.H);
        return new Clip(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool Near(Clip a, Clip b) =>
        a.X - Slack < b.X + b.W && b.X - Slack < a.X + a.W && a.Y - Slack < b.Y + b.H && b.Y - Slack < a.Y + a.H;
}
