using Engine.Core;
using Engine.Desktop;
using Engine.Hosting;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// A screenshot and the places of the game's screens on it: the screens are built on a headless host at the
/// picture's size, and a place is judged by the colour its art gives it.
/// </summary>
public sealed class ScreenPicture
{
    private readonly ImageResult image;

    public ScreenPicture(string png) => image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);

    public int Width => image.Width;
    public int Height => image.Height;

    /// <summary>
    /// The share of the pixels in the rectangle that show the colour; with dimmed, also under a uniform dark
    /// veil (the beginner guide's, a popup's backdrop): the colour scaled by one factor, down to a twentieth,
    /// its channels held to the same proportions (the tolerance shrinks with the factor, so a dark pixel of
    /// another hue does not pass).
    /// </summary>
    public float Share((int x0, int y0, int x1, int y1) r, Color c, bool dimmed = false)
    {
        float cr = c.r * 255, cg = c.g * 255, cb = c.b * 255;
        var norm = cr * cr + cg * cg + cb * cb;
        int match = 0, all = 0;
        for (var y = Math.Max(0, r.y0); y < Math.Min(Height, r.y1); y++)
            for (var x = Math.Max(0, r.x0); x < Math.Min(Width, r.x1); x++)
            {
                var i = (y * Width + x) * 4;
                float pr = image.Data[i], pg = image.Data[i + 1], pb = image.Data[i + 2];
                var k = dimmed ? (pr * cr + pg * cg + pb * cb) / norm : 1f;
                all++;
                if (k is < 0.05f or > 1.05f) continue;
                var tolerance = Math.Max(3f, 20f * k);
                if (Math.Abs(pr - k * cr) < tolerance && Math.Abs(pg - k * cg) < tolerance && Math.Abs(pb - k * cb) < tolerance) match++;
            }
        return all == 0 ? 0 : match / (float)all;
    }

    /// <summary>The leftmost and rightmost column in the rectangle that shows the colour.</summary>
    public (int left, int right) ExtentOf((int x0, int y0, int x1, int y1) r, Color c)
    {
        int left = int.MaxValue, right = -1;
        for (var y = Math.Max(0, r.y0); y < Math.Min(Height, r.y1); y++)
            for (var x = Math.Max(0, r.x0); x < Math.Min(Width, r.x1); x++)
                if (Share((x, y, x + 1, y + 1), c) > 0)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
        return (left, right);
    }

    /// <summary>The number of distinct colours: a blank window has one or two.</summary>
    public int Colours()
    {
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 4) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return colours.Count;
    }

    /// <summary>Where, in a w x h picture, the object at this path of what build makes under a canvas is drawn.</summary>
    public static (int, int, int, int) PlaceOf(int w, int h, Action<RectTransform> build, string path)
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("MainCanvas");
        canvas.AddComponent<Engine.UI.Canvas>();
        build(canvas.transform);
        var found = canvas.transform.Find(path);
        Assert.True(found != null, "nothing at " + path);
        var (x, y, rw, rh) = new CanvasFit(w, h).ToScreen(found.GetWorldRect());
        return ((int)x, (int)y, (int)(x + rw), (int)(y + rh));
    }
}
