using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>GPU copies of the engine's textures, uploaded on first draw and again when a texture's version changes.</summary>
public sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Raylib_cs.Texture2D gpu;
        public int version;
        public int width, height;
    }

    private readonly Dictionary<int, Entry> entries = new();
    private readonly Dictionary<int, WeakReference<Engine.Texture2D>> owners = new();
    private int drawsSinceSweep;

    public unsafe Raylib_cs.Texture2D Get(Engine.Texture2D t)
    {
        if (entries.TryGetValue(t.id, out var e))
        {
            if (e.version == t.version && e.width == t.width && e.height == t.height) return e.gpu;
            if (e.width == t.width && e.height == t.height)
            {
                fixed (byte* p = t.pixels) RL.UpdateTexture(e.gpu, p);
                e.version = t.version;
                return e.gpu;
            }
            RL.UnloadTexture(e.gpu);
            entries.Remove(t.id);
        }
        Raylib_cs.Texture2D gpu;
        fixed (byte* p = t.pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = p,
                Width = t.width,
                Height = t.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
        entries[t.id] = new Entry { gpu = gpu, version = t.version, width = t.width, height = t.height };
        owners[t.id] = new WeakReference<Engine.Texture2D>(t);
        return gpu;
    }

    /// <summary>Frees GPU copies of textures the game no longer holds (checked now and then, not every frame).</summary>
    public void SweepNowAndThen()
    {
        if (++drawsSinceSweep < 300) return;
        drawsSinceSweep = 0;
        List<int> gone = null;
        foreach (var (id, weak) in owners)
            if (!weak.TryGetTarget(out _)) (gone ??= new()).Add(id);
        if (gone == null) return;
        foreach (var id in gone)
        {
            if (entries.Remove(id, out var e)) RL.UnloadTexture(e.gpu);
            owners.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) RL.UnloadTexture(e.gpu);
        entries.Clear();
        owners.Clear();
    }
}
