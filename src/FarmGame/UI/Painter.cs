using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace FarmGame.UI;

/// <summary>
/// Drawing in code: fill a texture pixel by pixel, lay colours over each other, and measure shapes by signed
/// distance (negative inside), so edges come out soft by one pixel.
/// </summary>
public static class Painter
{
    /// <summary>
    /// A sprite of w×h pixels; p runs in pixels from the bottom-left corner, y up, at pixel centres. The pixel
    /// function must be pure (it runs on the thread pool): the picture is painted in the background while the
    /// scene is built, and its first draw waits only if it is not done, so art the first frame does not show
    /// never delays it.
    /// </summary>
    public static Sprite Paint(string name, int w, int h, Func<Vector2, Color> pixel)
    {
        var tex = Texture2D.Deferred(w, h, () => Pixels(w, h, pixel), name);
        return Sprite.Create(tex, name);
    }

    private static byte[] Pixels(int w, int h, Func<Vector2, Color> pixel)
    {
        var rgba = new byte[w * h * 4];
        // rows are independent, so a large picture is painted on all cores
        Parallel.For(0, h, y =>
        {
            var i = y * w * 4;
            for (var x = 0; x < w; x++, i += 4)
            {
                var c = pixel(new Vector2(x + 0.5f, h - y - 0.5f));
                rgba[i] = Byte(c.r);
                rgba[i + 1] = Byte(c.g);
                rgba[i + 2] = Byte(c.b);
                rgba[i + 3] = Byte(c.a);
            }
        });
        return rgba;
    }

    // as Texture2D.SetPixel stores a channel
    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0, 1) * 255 + 0.5f);

    /// <summary>Lays top over under at the given strength (times top's own alpha).</summary>
    public static Color Over(Color under, Color top, float alpha)
    {
        alpha = Mathf.Clamp01(alpha) * top.a;
        var a = alpha + under.a * (1 - alpha);
        if (a <= 0) return Color.clear;
        return new Color(
            (top.r * alpha + under.r * under.a * (1 - alpha)) / a,
            (top.g * alpha + under.g * under.a * (1 - alpha)) / a,
            (top.b * alpha + under.b * under.a * (1 - alpha)) / a, a);
    }

    /// <summary>Coverage of a shape from its signed distance, with a one-pixel soft edge.</summary>
    public static float Cover(float signedDistance) => Mathf.Clamp01(0.5f - signedDistance);

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>An approximate distance to an ellipse, good enough for soft edges.</summary>
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var q = (p - c) / r;
        return (q.Length() - 1) * MathF.Min(r.X, r.Y);
    }

    /// <summary>A box centred at c with the given half size and corner radius.</summary>
    public static float RoundRect(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>Unsigned distance from p to the segment a–b.</summary>
    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A stroke of radius r along a–b (a capsule).</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r) => SegmentDistance(p, a, b) - r;
}
