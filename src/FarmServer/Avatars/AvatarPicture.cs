using System.Numerics;

namespace FarmServer.Avatars;

/// <summary>
/// Paints the avatars the reference server hands out: a farmer in a straw hat for a player, a scarecrow for a
/// made-up farm, so a visited farm that no one plays never looks like a person's. Colours follow the number, from a few hundred looks.
/// </summary>
public static class AvatarPicture
{
    public const int Size = 128;

    static readonly Vector3[] Backgrounds =
    {
        Rgb(0x8ED1FC), Rgb(0xA5D6A7), Rgb(0xFFCC80), Rgb(0xF48FB1), Rgb(0xCE93D8), Rgb(0x80CBC4), Rgb(0xFFF59D), Rgb(0x90CAF9),
    };
    static readonly Vector3[] Skins = { Rgb(0xFFDFC4), Rgb(0xF0C8A0), Rgb(0xD9A77A), Rgb(0xB98058) };
    static readonly Vector3[] Bands = { Rgb(0xE53935), Rgb(0x1E88E5), Rgb(0x43A047), Rgb(0x8E24AA), Rgb(0xFB8C00) };
    static readonly Vector3 Straw = Rgb(0xF2C94C), StrawDark = Rgb(0xC9A227), Ink = Rgb(0x3E2723), Cheek = Rgb(0xF48A8A);
    static readonly Vector3 Burlap = Rgb(0xD7B98E), Stitch = Rgb(0x6D4C41);

    /// <summary>How many different pictures there are: a farmer's per background, skin and band, a scarecrow's per background and band.</summary>
    public static int Looks => Backgrounds.Length * Bands.Length * (Skins.Length + 1);

    /// <summary>The picture a number paints, as a number below <see cref="Looks"/>: every number of one look paints the same pixels.</summary>
    public static int LookOf(bool scarecrow, long number)
    {
        ulong h = Mix((ulong)number ^ (scarecrow ? 0x5CA4EC40u : 0u));
        int background = (int)(h % (ulong)Backgrounds.Length);
        // a scarecrow's face is burlap: the skin after the farmers' ones
        int skin = scarecrow ? Skins.Length : (int)((h >> 8) % (ulong)Skins.Length);
        int band = (int)((h >> 16) % (ulong)Bands.Length);
        return (background * (Skins.Length + 1) + skin) * Bands.Length + band;
    }

    /// <returns>Size × Size RGBA pixels of the look, transparent outside the round picture</returns>
    public static byte[] Paint(int look)
    {
        int bandAt = look % Bands.Length, skinAt = look / Bands.Length % (Skins.Length + 1), backgroundAt = look / Bands.Length / (Skins.Length + 1);
        bool scarecrow = skinAt == Skins.Length;
        var background = Backgrounds[backgroundAt];
        var skin = scarecrow ? Burlap : Skins[skinAt];
        var band = Bands[bandAt];

        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float edge = Cover(Circle(p, 64, 64, 63));
                if (edge <= 0)
                    continue;
                var c = background;
                c = Over(c, skin, Cover(Circle(p, 64, 76, 34)));
                if (scarecrow)
                {
                    // button eyes and a stitched mouth
                    c = Over(c, Ink, Cover(Circle(p, 51, 72, 6)));
                    c = Over(c, Ink, Cover(Circle(p, 77, 72, 6)));
                    c = Over(c, Stitch, Cover(Segment(p, new Vector2(46, 92), new Vector2(82, 92), 2.2f)));
                    for (int i = 0; i < 5; i++)
                        c = Over(c, Stitch, Cover(Segment(p, new Vector2(49 + i * 7.5f, 87), new Vector2(49 + i * 7.5f, 97), 1.6f)));
                }
                else
                {
                    c = Over(c, Cheek, 0.55f * Cover(Circle(p, 44, 86, 6)));
                    c = Over(c, Cheek, 0.55f * Cover(Circle(p, 84, 86, 6)));
                    c = Over(c, Ink, Cover(Circle(p, 52, 74, 4)));
                    c = Over(c, Ink, Cover(Circle(p, 76, 74, 4)));
                    c = Over(c, Ink, Cover(Smile(p, 64, 84, 12, 2.4f)));
                }
                // the straw hat: brim, crown and band
                c = Over(c, StrawDark, Cover(Ellipse(p, 64, 50, 52, 11)));
                c = Over(c, Straw, Cover(Ellipse(p, 64, 48, 50, 9)));
                c = Over(c, Straw, Cover(Math.Max(Ellipse(p, 64, 44, 27, 26), p.Y - 46)));
                c = Over(c, band, Cover(Math.Max(Math.Abs(p.Y - 40) - 4, Ellipse(p, 64, 44, 27, 26))));

                int at = (y * Size + x) * 4;
                pixels[at] = ToByte(c.X);
                pixels[at + 1] = ToByte(c.Y);
                pixels[at + 2] = ToByte(c.Z);
                pixels[at + 3] = ToByte(edge);
            }
        }
        return pixels;
    }

    // shapes as signed distances in pixels: negative inside
    static float Circle(Vector2 p, float cx, float cy, float r) => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    /// <summary>
    /// Exact on the outline, approximate elsewhere, because the scale is the smaller radius. One
    /// pixel past the right end of the 52 × 11 brim it gives (53/52 - 1) × 11, about 0.21, so long
    /// ends look softer.
    /// </summary>
    static float Ellipse(Vector2 p, float cx, float cy, float rx, float ry)
    {
        var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
        return (q.Length() - 1) * Math.Min(rx, ry);
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        // Clamping to the ends gives the stroke round caps. The points a and b must differ, or
        // this divides by zero.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + t * ab) - halfWidth;
    }

    /// <summary>The lower half of a ring.</summary>
    static float Smile(Vector2 p, float cx, float cy, float r, float halfWidth)
    {
        float ring = Math.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - halfWidth;
        return Math.Max(ring, cy - p.Y);
    }

    /// <summary>
    /// Smooths edges over one pixel: distance -0.5 or less is opaque, 0 is half covered, 0.5 or
    /// more is clear.
    /// </summary>
    static float Cover(float distance) => Math.Clamp(0.5f - distance, 0, 1);

    static Vector3 Over(Vector3 below, Vector3 above, float alpha) => alpha <= 0 ? below : Vector3.Lerp(below, above, alpha);

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    static Vector3 Rgb(int hex) => new Vector3((hex >> 16) & 0xFF, (hex >> 8) & 0xFF, hex & 0xFF) / 255f;

    /// <summary>
    /// Spreads neighbouring numbers over unrelated colours; the products rely on wrapping at 64
    /// bits.
    /// </summary>
    static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
        return z ^ (z >> 31);
    }
}
