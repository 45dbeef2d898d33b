namespace Engine.Desktop;

/// <summary>
/// Places rectangles in a square page on shelves: rows whose height is set by their first rectangle and that
/// take later ones of a similar height. Nothing is freed one by one; the whole page is reset.
/// </summary>
public sealed class ShelfPacker
{
    private readonly int size;
    private readonly List<(int y, int height, int x)> shelves = new();
    private int top;

    public ShelfPacker(int size) => this.size = size;

    public int Size => size;

    /// <summary>How many rectangles are placed.</summary>
    public int Count { get; private set; }

    /// <summary>The position of a w × h rectangle, or false when the page has no room left for it.</summary>
    public bool TryPack(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > size || h > size) return false;
        var best = -1;
        for (var i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            // a shelf much taller than the rectangle would waste its height
            if (s.height < h || s.height > h + Math.Max(4, h / 3) || s.x + w > size) continue;
            if (best < 0 || s.height < shelves[best].height) best = i;
        }
        if (best < 0)
        {
            var height = (h + 3) & ~3;
            if (top + height > size) return false;
            shelves.Add((top, height, 0));
            top += height;
            best = shelves.Count - 1;
        }
        var shelf = shelves[best];
        x = shelf.x;
        y = shelf.y;
        shelves[best] = (shelf.y, shelf.height, shelf.x + w);
        Count++;
        return true;
    }

    public void Reset()
    {
        shelves.Clear();
        top = 0;
        Count = 0;
    }
}
