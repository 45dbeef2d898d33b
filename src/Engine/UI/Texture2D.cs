using Engine.Core;
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine.UI;

/// <summary>An RGBA picture in memory, row 0 at the top. The desktop uploads it when its version changes.</summary>
public sealed class Texture2D
{
    private static int nextId;

    private byte[] data;
    private Task<byte[]>? making;

    public Texture2D(int width, int height) : this(width, height, true) { }

    private Texture2D(int width, int height, bool allocate)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        this.width = width;
        this.height = height;
        // a deferred texture's pixels come from its task, another's from FromRgba
        data = allocate ? new byte[width * height * 4] : Array.Empty<byte>();
        id = Interlocked.Increment(ref nextId);
    }

    /// <summary>
    /// A texture whose pixels are made on the thread pool (pictures drawn in code): building a scene does not
    /// wait for its art, and the first use of the pixels (a draw, a read) waits only for what is not done yet.
    /// make returns width × height RGBA bytes and must not touch the scene. When it fails the texture stays clear.
    /// </summary>
    public static Texture2D Deferred(int width, int height, Func<byte[]> make, string name = "")
    {
        var t = new Texture2D(width, height, false) { name = name };
        t.making = Task.Run(make);
        return t;
    }

    public readonly int id;
    public int width { get; private set; }
    public int height { get; private set; }
    public string name = "";

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] pixels
    {
        get
        {
            if (making != null) Finish(making);
            return data;
        }
        private set
        {
            making = null;
            data = value;
        }
    }

    /// <summary>False while the pixels of a deferred texture are still being made.</summary>
    public bool isReady => making == null || making.IsCompleted;

    private void Finish(Task<byte[]> task)
    {
        making = null;
        byte[]? made = null;
        try { made = task.GetAwaiter().GetResult(); }
        catch (Exception e) { Debug.LogException(e); }
        if (made == null || made.Length != width * height * 4)
        {
            if (made != null) Debug.LogError($"Texture {name} was made with {made.Length} bytes for {width}x{height}");
            made = new byte[width * height * 4];
        }
        data = made;
        version++;
    }
    /// <summary>Bumped on every change, so renderers know to upload again.</summary>
    public int version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        // The cast turns a negative coordinate into a huge number, so one comparison per axis
        // ignores both ends.
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var i = (y * width + x) * 4;
        // Adding 0.5 before the truncating cast rounds to nearest: 0.5 gives 127.5 + 0.5 = 128.
        pixels[i] = (byte)(Math.Clamp(c.r, 0, 1) * 255 + 0.5f);
        pixels[i + 1] = (byte)(Math.Clamp(c.g, 0, 1) * 255 + 0.5f);
        pixels[i + 2] = (byte)(Math.Clamp(c.b, 0, 1) * 255 + 0.5f);
        pixels[i + 3] = (byte)(Math.Clamp(c.a, 0, 1) * 255 + 0.5f);
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Apply() => version++;

    /// <summary>Decodes PNG or JPEG bytes into this texture. False (texture unchanged) when they are not a picture.</summary>
    public bool LoadImage(byte[]? data)
    {
        if (!TryDecode(data, out var w, out var h, out var rgba)) return false;
        width = w;
        height = h;
        pixels = rgba;
        version++;
        return true;
    }

    public static bool TryDecode(byte[]? data, out int w, out int h, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out byte[]? rgba)
    {
        w = h = 0;
        rgba = null;
        if (data == null || data.Length < 8) return false;
        try
        {
            var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img.Width <= 0 || img.Height <= 0 || img.Width > 8192 || img.Height > 8192) return false;
            w = img.Width;
            h = img.Height;
            rgba = img.Data;
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The picture as PNG bytes, rows from the top.</summary>
    public byte[] EncodeToPNG()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public static Texture2D FromRgba(int w, int h, byte[] rgba)
    {
        var t = new Texture2D(w, h, false);
        t.pixels = rgba;
        return t;
    }

    public static Texture2D whiteTexture { get; } = Solid(Color.white);

    public static Texture2D Solid(Color c)
    {
        var t = new Texture2D(2, 2);
        for (var y = 0; y < 2; y++) for (var x = 0; x < 2; x++) t.SetPixel(x, y, c);
        return t;
    }
}
