namespace Engine.Desktop;

/// <summary>
/// The pages everything small is drawn from, so a frame goes out in a few batches instead of one per texture
/// change. Pages are small (each costs its whole size in memory from the moment it exists) and are added as
/// needed up to a limit; when they are full the atlas is reset at the start of the next frame (every slot of the
/// old epoch becomes void and is filled again on its next draw), and until then what does not fit is drawn
/// without it. <see cref="Repack"/> does the same on purpose once start-up is over: what start-up placed and no
/// longer draws (the loading screens) is dropped, and the pages the rest no longer fills are freed.
/// </summary>
public sealed class TextureAtlas : IDisposable
{
    public const int PageSize = 1024;
    public const int MaxPages = 16;

    private readonly List<AtlasPage> pages = new();
    private bool full;
    private bool trimAfterRefill;

    public int Epoch { get; private set; }
    public IReadOnlyList<AtlasPage> Pages => pages;

    /// <summary>Called before anything is placed in a frame: resets a full atlas; in the frame after a
    /// <see cref="Repack"/>, frees the pages the last frame's placing left empty.</summary>
    public void BeginFrame()
    {
        if (trimAfterRefill && !full)
        {
            trimAfterRefill = false;
            while (pages.Count > 0 && pages[^1].IsEmpty)
            {
                pages[^1].Dispose();
                pages.RemoveAt(pages.Count - 1);
            }
        }
        if (!full) return;
        full = false;
        foreach (var p in pages) p.Reset();
        Epoch++;
    }

    /// <summary>Places everything afresh from the next frame on, packed into as few pages as it needs.</summary>
    public void Repack()
    {
        if (pages.Count == 0) return;
        full = true;
        trimAfterRefill = true;
    }

    public bool IsLive(in AtlasSlot slot) => slot.Epoch == Epoch && slot.W > 0 && (uint)slot.Page < (uint)pages.Count;

    /// <summary>A w × h slot on some page; false when the atlas has no room this frame.</summary>
    public bool TryAllocate(int w, int h, out AtlasSlot slot)
    {
        slot = default;
        if (full || w <= 0 || h <= 0 || w > PageSize || h > PageSize) return false;
        for (var i = 0; i < pages.Count; i++)
            if (pages[i].Packer.TryPack(w, h, out var x, out var y))
            {
                slot = new AtlasSlot(i, x, y, w, h, Epoch);
                return true;
            }
        if (pages.Count < MaxPages)
        {
            var page = new AtlasPage(PageSize);
            if (page.Valid && page.Packer.TryPack(w, h, out var x, out var y))
            {
                pages.Add(page);
                slot = new AtlasSlot(pages.Count - 1, x, y, w, h, Epoch);
                return true;
            }
            page.Dispose();
        }
        full = true;
        return false;
    }

    public void Dispose()
    {
        foreach (var p in pages) p.Dispose();
        pages.Clear();
    }
}
