using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of the engine's textures, premultiplied: small ones in the atlas (with a one-pixel border that
/// repeats their edge, so filtering at the edge reads as on a texture of their own), large ones as textures of
/// their own. Uploaded on first draw and again when a texture's version changes.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Where a texture's pixels are: the GPU texture, and the texture coordinates of its pixel (0, 0) and of one pixel.</summary>
    public readonly record struct Source(uint TextureId, float OriginU, float OriginV, float PixelU, float PixelV);

    private sealed class Entry
    {
        public WeakReference<Engine.UI.Texture2D> owner;
        public int version;
        public int width, height;
        public AtlasSlot slot;
        public Raylib_cs.Texture2D own;
        public Source source;
    }

    private readonly TextureAtlas atlas;
    private readonly Dictionary<int, Entry> entries = new();
    private byte[] scratch = Array.Empty<byte>();
    private int drawsSinceSweep;

    public TextureCache(TextureAtlas atlas) => this.atlas = atlas;

    public Source Get(Engine.UI.Texture2D t)
    {
        var pixels = t.pixels;
        if (entries.TryGetValue(t.id, out var e))
        {
            var same = e.width == t.width && e.height == t.height;
            if (e.own.Id != 0)
            {
                // a texture of its own because the atlas was full: back into the atlas once it has been reset
                if (same && e.version == t.version && (e.slot.Epoch == atlas.Epoch || !Fits(t))) return e.source;
                if (same && !Fits(t))
                {
                    UploadOwn(e, pixels);
                    e.version = t.version;
                    return e.source;
                }
                RL.UnloadTexture(e.own);
                e.own = default;
            }
            else if (atlas.IsLive(e.slot) && same)
            {
                if (e.version != t.version)
                {
                    UploadToSlot(e.slot, t.width, t.height, pixels);
                    e.version = t.version;
                }
                return e.source;
            }
        }
        else
        {
            e = new Entry { owner = new WeakReference<Engine.UI.Texture2D>(t) };
            entries[t.id] = e;
        }

        e.width = t.width;
        e.height = t.height;
        e.version = t.version;
        if (Fits(t) && atlas.TryAllocate(t.width + 2, t.height + 2, out var slot))
        {
            e.slot = slot;
            UploadToSlot(slot, t.width, t.height, pixels);
            var size = (float)atlas.Pages[slot.Page].Size;
            e.source = new Source(atlas.Pages[slot.Page].TextureId, (slot.X + 1) / size, (slot.Y + 1) / size, 1 / size, 1 / size);
            return e.source;
        }
        e.slot = new AtlasSlot(-1, 0, 0, 0, 0, atlas.Epoch);
        UploadOwn(e, pixels);
        return e.source;
    }

    private static bool Fits(Engine.UI.Texture2D t) => t.width + 2 <= TextureAtlas.PageSize / 2 && t.height + 2 <= TextureAtlas.PageSize / 2;

    private unsafe void UploadToSlot(AtlasSlot slot, int w, int h, byte[] pixels)
    {
        int pw = w + 2, ph = h + 2;
        var need = pw * ph * 4;
        if (scratch.Length < need) scratch = new byte[need];
        for (var y = 0; y < ph; y++)
        {
            var sy = Math.Clamp(y - 1, 0, h - 1);
            for (var x = 0; x < pw; x++)
            {
                var sx = Math.Clamp(x - 1, 0, w - 1);
                Premultiplied(pixels, (sy * w + sx) * 4, scratch, (y * pw + x) * 4);
            }
        }
        fixed (byte* p = scratch)
            RL.UpdateTextureRec(atlas.Pages[slot.Page].Target.Texture, new Rectangle(slot.X, slot.Y, pw, ph), p);
    }

    private unsafe void UploadOwn(Entry e, byte[] pixels)
    {
        var need = e.width * e.height * 4;
        if (scratch.Length < need) scratch = new byte[need];
        for (var i = 0; i < need; i += 4) Premultiplied(pixels, i, scratch, i);
        fixed (byte* p = scratch)
        {
            if (e.own.Id != 0 && e.own.Width == e.width && e.own.Height == e.height)
            {
                RL.UpdateTexture(e.own, p);
                return;
            }
            if (e.own.Id != 0) RL.UnloadTexture(e.own);
            var img = new Raylib_cs.Image
            {
                Data = p,
                Width = e.width,
                Height = e.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            e.own = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(e.own, TextureFilter.Bilinear);
        e.source = new Source(e.own.Id, 0, 0, 1f / e.width, 1f / e.height);
    }

    private static void Premultiplied(byte[] src, int i, byte[] dst, int j)
    {
        int a = src[i + 3];
        dst[j] = (byte)((src[i] * a + 127) / 255);
        dst[j + 1] = (byte)((src[i + 1] * a + 127) / 255);
        dst[j + 2] = (byte)((src[i + 2] * a + 127) / 255);
        dst[j + 3] = (byte)a;
    }

    /// <summary>Frees GPU copies of textures the game no longer holds (checked now and then, not every frame).</summary>
    public void SweepNowAndThen()
    {
        if (++drawsSinceSweep < 300) return;
        drawsSinceSweep = 0;
        List<int> gone = null;
        foreach (var (id, e) in entries)
            if (!e.owner.TryGetTarget(out _)) (gone ??= new()).Add(id);
        if (gone == null) return;
        foreach (var id in gone)
        {
            if (entries.Remove(id, out var e) && e.own.Id != 0) RL.UnloadTexture(e.own);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.own.Id != 0) RL.UnloadTexture(e.own);
        entries.Clear();
    }
}
