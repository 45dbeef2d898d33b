using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Image = Raylib_cs.Image;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// The shipped TTF rasterised with every codepoint it maps (so CJK texts draw without boxes), or raylib's
/// built-in font when the file is missing. Rasterising is CPU work: <see cref="Begin"/> starts it on a
/// worker, split over the cores, before the window opens; the atlas goes to the GPU on first use.
/// The atlas is premultiplied (grey = alpha), as everything the renderer draws: on the GPU it is one channel read
/// as all four (a texture swizzle), half of a grey-alpha copy; where the swizzle cannot be set it goes up as grey-alpha.
/// The whole atlas takes a while to upload, and the first frame needs a few dozen of its glyphs: until
/// <see cref="CompleteUpload"/> each glyph goes up alone when first asked for, into a texture without mipmaps.
/// </summary>
public sealed class GameFont : IDisposable
{
    /// <summary>Pixel size the atlas is rasterised at; drawn smaller or larger with filtering.</summary>
    public const int AtlasSize = 72;

    /// <summary>Raylib's padding around each glyph in the atlas.</summary>
    private const int Padding = 4;

    /// <summary>One glyph: its atlas rectangle (with the padding), the glyph's offset from the pen position and
    /// the padding at atlas size, and the advance.</summary>
    public readonly record struct Glyph(Rectangle Source, float OffsetX, float OffsetY, float Padding, float Advance);

    private Dictionary<int, Glyph> glyphs;
    private Task<Prepared> preparing;
    private bool owned;
    private bool ownedTexture;
    private bool ready;
    private Font font;
    private Glyph fallback;

    /// <summary>The rasterised atlas while only some glyphs are on the GPU, with the ones that are.</summary>
    private Image pending;
    private bool piecemeal;
    private readonly HashSet<long> uploaded = new();
    private byte[] glyphPixels = Array.Empty<byte>();

    private sealed unsafe class Prepared
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public int count;
        public Image atlas;
        public string error;
        // the glyphs by codepoint, made on the worker too
        public Dictionary<int, Glyph> index;
        public Glyph fallback;
    }

    /// <summary>
    /// Starts rasterising the font in the background; nothing here needs the window. It starts on a thread of its
    /// own: the thread pool's own start (a few milliseconds) then falls on that thread, not on the caller's.
    /// </summary>
    public static GameFont Begin(string path)
    {
        var f = new GameFont();
        var done = new TaskCompletionSource<Prepared>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try { done.SetResult(Prepare(path)); }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true, Name = "font" }.Start();
        f.preparing = done.Task;
        return f;
    }

    /// <summary>Loads the font now (the window must be open).</summary>
    public static GameFont Load(string path)
    {
        var f = Begin(path);
        f.EnsureReady();
        return f;
    }

    public Font Font
    {
        get
        {
            EnsureReady();
            return font;
        }
    }

    public int GlyphCount
    {
        get
        {
            EnsureReady();
            return font.GlyphCount;
        }
    }

    /// <summary>The atlas texture the glyphs are cut from.</summary>
    public Raylib_cs.Texture2D Texture => Font.Texture;

    /// <summary>Pixel size of the atlas glyphs.</summary>
    public int BaseSize => Font.BaseSize;

    /// <summary>Advance of one codepoint in pixels at the given size.</summary>
    public float Advance(int codepoint, float size) => GlyphOf(codepoint).Advance * size / BaseSize;

    /// <summary>The glyph drawn for a codepoint: its own, or the font's stand-in when it has none.</summary>
    public Glyph GlyphOf(int codepoint)
    {
        EnsureReady();
        var g = glyphs.TryGetValue(codepoint, out var own) ? own : fallback;
        if (piecemeal && uploaded.Add(((long)g.Source.X << 32) | (uint)g.Source.Y)) UploadGlyph(g.Source);
        return g;
    }

    /// <summary>Where the glyph's quad goes for a pen position and size (raylib's own placement, to the float).</summary>
    public Rectangle GlyphQuad(in Glyph g, Vector2 pen, float size)
    {
        var k = size / BaseSize;
        return new Rectangle(pen.X + g.OffsetX * k - g.Padding * k, pen.Y + g.OffsetY * k - g.Padding * k, g.Source.Width * k, g.Source.Height * k);
    }

    private static unsafe Prepared Prepare(string path)
    {
        var result = new Prepared();
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            result.error = $"Font {path} is missing; using the built-in font";
            return result;
        }
        try
        {
            var data = File.ReadAllBytes(path);
            var codepoints = TrueTypeCmap.ReadCodepoints(data).Where(c => c >= 32).OrderBy(c => c).ToArray();
            // stb_truetype keeps no global state, so parts of the set rasterise on several threads at once
            var parts = Math.Clamp(Environment.ProcessorCount, 1, 8);
            var chunk = (codepoints.Length + parts - 1) / parts;
            var pieces = Enumerable.Range(0, parts)
                .Select(i => codepoints.Skip(i * chunk).Take(chunk).ToArray())
                .Where(p => p.Length > 0)
                .ToArray();
            var loaded = new IntPtr[pieces.Length];
            Parallel.For(0, pieces.Length, i =>
            {
                fixed (byte* d = data)
                fixed (int* cps = pieces[i])
                    loaded[i] = (IntPtr)RL.LoadFontData(d, data.Length, AtlasSize, cps, pieces[i].Length, FontType.Default);
            });
            if (loaded.Any(p => p == IntPtr.Zero))
            {
                foreach (var p in loaded) if (p != IntPtr.Zero) RL.MemFree((void*)p);
                result.error = $"Font {path} could not be rasterised; using the built-in font";
                return result;
            }
            var all = (GlyphInfo*)RL.MemAlloc((uint)(codepoints.Length * sizeof(GlyphInfo)));
            var n = 0;
            for (var i = 0; i < pieces.Length; i++)
            {
                var part = (GlyphInfo*)loaded[i];
                for (var k = 0; k < pieces[i].Length; k++) all[n++] = part[k];
                RL.MemFree(part);
            }
            Rectangle* recs;
            var atlas = RL.GenImageFontAtlas(all, &recs, n, AtlasSize, Padding, 0);
            // the glyph pictures are in the atlas now
            for (var i = 0; i < n; i++)
            {
                RL.UnloadImage(all[i].Image);
                all[i].Image = default;
            }
            KeepAlpha(ref atlas);
            // the rows under the last glyph are empty: cropping them halves what goes to the GPU
            var used = 0;
            for (var i = 0; i < n; i++) used = Math.Max(used, (int)(recs[i].Y + recs[i].Height) + Padding);
            used = Math.Min(atlas.Height, (used + 3) & ~3);
            if (used > 0 && used < atlas.Height) RL.ImageCrop(&atlas, new Rectangle(0, 0, atlas.Width, used));
            AddMipmaps(ref atlas);
            result.glyphs = all;
            result.recs = recs;
            result.count = n;
            result.atlas = atlas;
            result.index = Index(all, recs, n, Padding, out result.fallback);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or IndexOutOfRangeException or ArgumentException)
        {
            result.error = $"Font {path} could not be read ({e.Message}); using the built-in font";
        }
        return result;
    }

    /// <summary>The coverage of raylib's grey-alpha atlas alone, one byte a pixel: premultiplied white glyphs are
    /// that value in every channel.</summary>
    private static unsafe void KeepAlpha(ref Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return;
        var count = atlas.Width * atlas.Height;
        var src = (byte*)atlas.Data;
        var dst = (byte*)RL.MemAlloc((uint)count);
        for (var i = 0; i < count; i++) dst[i] = src[2 * i + 1];
        RL.MemFree(atlas.Data);
        atlas.Data = dst;
        atlas.Format = PixelFormat.UncompressedGrayscale;
    }

    /// <summary>One-channel coverage as grey-alpha with grey = alpha, for a GPU copy without the swizzle.</summary>
    private static unsafe void ToGreyAlpha(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayscale) return;
        long total = 0;
        for (int i = 0, w = image.Width, h = image.Height; i < image.Mipmaps; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h;
        var src = (byte*)image.Data;
        var dst = (byte*)RL.MemAlloc((uint)(total * 2));
        for (long i = 0; i < total; i++) dst[2 * i] = dst[2 * i + 1] = src[i];
        RL.MemFree(image.Data);
        image.Data = dst;
        image.Format = PixelFormat.UncompressedGrayAlpha;
    }

    /// <summary>Grey-alpha pixels with grey = alpha: white glyphs, premultiplied.</summary>
    private static unsafe void Premultiply(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return;
        var p = (byte*)atlas.Data;
        var count = atlas.Width * atlas.Height;
        for (var i = 0; i < count; i++) p[2 * i] = p[2 * i + 1];
    }

    /// <summary>
    /// The whole chain of smaller copies, each pixel the mean of four (what the GPU's own mipmap generation does),
    /// made here so the main thread only uploads them.
    /// </summary>
    private static unsafe void AddMipmaps(ref Image image)
    {
        if (image.Mipmaps != 1) return;
        var channels = image.Format switch { PixelFormat.UncompressedGrayscale => 1, PixelFormat.UncompressedGrayAlpha => 2, _ => 0 };
        if (channels == 0) return;
        int w = image.Width, h = image.Height;
        var levels = 1 + (int)Math.Floor(Math.Log2(Math.Max(w, h)));
        long total = 0;
        for (int i = 0, lw = w, lh = h; i < levels; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) total += (long)lw * lh * channels;
        var data = (byte*)RL.MemAlloc((uint)total);
        Buffer.MemoryCopy(image.Data, data, total, (long)w * h * channels);
        var src = data;
        int sw = w, sh = h;
        for (var i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            var dst = src + (long)sw * sh * channels;
            for (var y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    for (var c = 0; c < channels; c++)
                    {
                        var sum = src[(y0 * sw + x0) * channels + c] + src[(y0 * sw + x1) * channels + c] + src[(y1 * sw + x0) * channels + c] + src[(y1 * sw + x1) * channels + c];
                        dst[(y * dw + x) * channels + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            src = dst;
            sw = dw;
            sh = dh;
        }
        RL.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
    }

    /// <summary>Waits for the rasterising and makes the atlas texture (main thread, window open); later calls do nothing.</summary>
    public unsafe void EnsureReady()
    {
        if (ready) return;
        ready = true;
        var prepared = preparing.GetAwaiter().GetResult();
        preparing = null;
        if (prepared.error == null && prepared.atlas.Data != null)
        {
            var atlas = prepared.atlas;
            if (!CanSwizzle()) ToGreyAlpha(ref atlas);
            var id = Rlgl.LoadTexture(null, atlas.Width, atlas.Height, atlas.Format, 1);
            if (id != 0) CoverageInAlpha(id, atlas.Format);
            font = new Font
            {
                BaseSize = AtlasSize,
                GlyphCount = prepared.count,
                GlyphPadding = Padding,
                Texture = new Raylib_cs.Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = atlas.Format },
                Recs = prepared.recs,
                Glyphs = prepared.glyphs,
            };
            if (id != 0)
            {
                RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                pending = atlas;
                piecemeal = true;
                owned = true;
                glyphs = prepared.index;
                fallback = prepared.fallback;
            }
            else
            {
                RL.UnloadImage(atlas);
                RL.UnloadFont(font);
                prepared.error = "The font atlas could not be uploaded; using the built-in font";
            }
        }
        if (!owned)
        {
            if (prepared.error != null) Debug.LogError(prepared.error);
            font = BuiltIn();
            glyphs = Index(font.Glyphs, font.Recs, font.GlyphCount, font.GlyphPadding, out fallback);
        }
    }

    /// <summary>
    /// Puts the whole atlas with its mipmaps on the GPU (small labels are drawn well below the atlas size;
    /// mipmaps keep them from shimmering), in place of the glyphs uploaded one by one. Called once the first
    /// frame has been shown; later calls do nothing.
    /// </summary>
    public unsafe void CompleteUpload()
    {
        EnsureReady();
        if (!piecemeal) return;
        var whole = RL.LoadTextureFromImage(pending);
        if (whole.Id != 0)
        {
            CoverageInAlpha(whole.Id, pending.Format);
            RL.SetTextureFilter(whole, TextureFilter.Trilinear);
            RL.UnloadTexture(font.Texture);
            font.Texture = whole;
        }
        else
        {
            // no room for the mipmapped copy: the glyph texture stays, filled in whole
            RL.UpdateTexture(font.Texture, pending.Data);
        }
        RL.UnloadImage(pending);
        pending = default;
        piecemeal = false;
        uploaded.Clear();
        glyphPixels = Array.Empty<byte>();
    }

    /// <summary>One glyph's rectangle of the atlas, copied out of its rows and uploaded.</summary>
    private unsafe void UploadGlyph(Rectangle source)
    {
        int w = pending.Width, h = pending.Height;
        var bytes = pending.Format == PixelFormat.UncompressedGrayscale ? 1 : 2;
        // every uploaded row a multiple of four bytes, whatever the unpack alignment
        var step = 4 / bytes;
        var x0 = Math.Clamp((int)MathF.Floor(source.X) / step * step, 0, w);
        var y0 = Math.Clamp((int)MathF.Floor(source.Y), 0, h);
        var x1 = Math.Clamp(((int)MathF.Ceiling(source.X + source.Width) + step - 1) / step * step, 0, w);
        var y1 = Math.Clamp((int)MathF.Ceiling(source.Y + source.Height), 0, h);
        int rw = x1 - x0, rh = y1 - y0;
        if (rw <= 0 || rh <= 0) return;
        var rowBytes = rw * bytes;
        if (glyphPixels.Length < rowBytes * rh) glyphPixels = new byte[rowBytes * rh];
        var src = (byte*)pending.Data;
        fixed (byte* dst = glyphPixels)
        {
            for (var y = 0; y < rh; y++)
                Buffer.MemoryCopy(src + ((long)(y0 + y) * w + x0) * bytes, dst + (long)y * rowBytes, rowBytes, rowBytes);
            RL.UpdateTextureRec(font.Texture, new Rectangle(x0, y0, rw, rh), dst);
        }
    }

    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleA = 0x8E45, GlRed = 0x1903;

    /// <summary>The GL call raylib's own loader found (its pointer is exported by the native library on some
    /// systems), so the setting goes to the context raylib made; null where it is not exported.</summary>
    private static unsafe delegate* unmanaged<int, int, int, void> TexParameteri()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "glad_glTexParameteri", out var pointer)) return null;
        return (delegate* unmanaged<int, int, int, void>)*(IntPtr*)pointer;
    }

    private static bool CanSwizzle()
    {
        unsafe { return TexParameteri() != null; }
    }

    /// <summary>raylib reads a one-channel texture as grey and opaque; the coverage is the alpha too.</summary>
    private static unsafe void CoverageInAlpha(uint id, PixelFormat format)
    {
        if (format != PixelFormat.UncompressedGrayscale) return;
        var set = TexParameteri();
        if (set == null) return;
        Rlgl.EnableTexture(id);
        set(GlTexture2D, GlTextureSwizzleA, GlRed);
        Rlgl.DisableTexture();
    }

    /// <summary>Raylib's built-in font with a premultiplied copy of its atlas (its clear pixels are white).</summary>
    private unsafe Font BuiltIn()
    {
        var f = RL.GetFontDefault();
        var image = RL.LoadImageFromTexture(f.Texture);
        if (image.Data == null) return f;
        RL.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        Premultiply(image);
        f.Texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        ownedTexture = f.Texture.Id != 0;
        return ownedTexture ? f : RL.GetFontDefault();
    }

    private static unsafe Dictionary<int, Glyph> Index(GlyphInfo* infos, Rectangle* recs, int count, int pad, out Glyph fallback)
    {
        var index = new Dictionary<int, Glyph>(count);
        for (var i = 0; i < count; i++)
        {
            var info = infos[i];
            var rec = recs[i];
            var advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            index.TryAdd(info.Value, new Glyph(source, info.OffsetX, info.OffsetY, pad, advance));
        }
        // as raylib: a codepoint the font lacks draws as '?', or the first glyph
        if (!index.TryGetValue('?', out fallback) && count > 0) index.TryGetValue(infos[0].Value, out fallback);
        return index;
    }

    public unsafe void Dispose()
    {
        if (!ready && preparing != null)
        {
            // rasterised but never used: free what the background made
            var prepared = preparing.GetAwaiter().GetResult();
            if (prepared.error == null)
            {
                RL.UnloadImage(prepared.atlas);
                RL.MemFree(prepared.glyphs);
                RL.MemFree(prepared.recs);
            }
            ready = true;
        }
        if (piecemeal) RL.UnloadImage(pending);
        pending = default;
        piecemeal = false;
        if (owned) RL.UnloadFont(font);
        else if (ownedTexture) RL.UnloadTexture(font.Texture);
        owned = ownedTexture = false;
    }
}
