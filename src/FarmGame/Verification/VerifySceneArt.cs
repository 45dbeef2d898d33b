using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.UI;
using static Engine.Core.Mathf;
using static FarmGame.UI.Painter;

namespace FarmGame.Verification;

/// <summary>
/// The verification puzzle's pictures, drawn in code at half the size they are shown (one pixel to two units): a
/// farm at noon, an orchard at sunset and a lotus pond, each busy enough that the gap has to be looked for; and the
/// piece's shape as coverage, its rim and the gap's marker, all from one outline.
/// </summary>
public static class VerifySceneArt
{
    public const int PictureWidth = 410;
    public const int PictureHeight = 210;
    /// <summary>Pixels of the piece's square; it is shown at twice this in units.</summary>
    public const int PieceSize = 60;

    private static readonly Dictionary<string, Sprite> Cache = new();

    private static Sprite Paint(string name, int w, int h, Func<Vector2, Color> pixel)
    {
        if (Cache.TryGetValue(name, out var cached)) return cached;
        var sprite = Painter.Paint(name, w, h, pixel);
        Cache[name] = sprite;
        return sprite;
    }

    public static List<Sprite> Pictures() => new() { Farm(), Orchard(), Pond() };

    private static readonly (float x, float y)[] Clouds = { (70f, 175f), (200f, 185f), (265f, 160f) };
    private static readonly (float x, float y, float r)[] Leaves = { (60f, 60f, 20f), (130f, 35f, 16f), (250f, 50f, 22f), (330f, 90f, 15f), (180f, 100f, 13f), (380f, 40f, 18f) };
    private static readonly (float x, float y)[] Flowers = { (95f, 78f), (292f, 70f), (215f, 112f) };

    /// <summary>A small repeatable ripple in 0..1, so flat areas still have grain.</summary>
    private static float Grain(Vector2 p, float scale) =>
        0.5f + 0.25f * MathF.Sin(p.X * 0.37f * scale + MathF.Sin(p.Y * 0.21f * scale) * 2.3f) + 0.25f * MathF.Sin(p.Y * 0.53f * scale + p.X * 0.11f * scale);

    private static Color Gradient(Color low, Color high, float y) => Color.Lerp(low, high, Clamp01(y / PictureHeight));

    /// <summary>Whether p lies within r of c: shapes far from a pixel are not measured at all.</summary>
    private static bool Near(Vector2 p, Vector2 c, float r) => Vector2.DistanceSquared(p, c) < r * r;

    /// <summary>Noon on the farm: clouds, a sun, hills, a red barn with a tree, and a field in rows.</summary>
    public static Sprite Farm() => Paint("verifyFarm", PictureWidth, PictureHeight, p =>
    {
        var c = Gradient(Palette.NoonSkyLow, Palette.NoonSky, p.Y);
        if (Near(p, new Vector2(345, 172), 36))
        {
            c = Over(c, Palette.NoonSunGlow, Cover(Circle(p, new Vector2(345, 172), 34)) * 0.35f);
            c = Over(c, Palette.NoonSun, Cover(Circle(p, new Vector2(345, 172), 20)));
        }
        foreach (var (cx, cy) in Clouds)
        {
            if (!Near(p, new Vector2(cx, cy), 34)) continue;
            var cloud = MathF.Min(Ellipse(p, new Vector2(cx, cy), new Vector2(30, 11)),
                MathF.Min(Circle(p, new Vector2(cx - 10, cy + 7), 12), Circle(p, new Vector2(cx + 12, cy + 5), 10)));
            c = Over(c, Color.white, Cover(cloud) * 0.9f);
        }
        var far = 118 + 16 * MathF.Sin(p.X * 0.021f) + 8 * MathF.Sin(p.X * 0.057f + 1.3f);
        if (p.Y < far) c = Over(c, Color.Lerp(Palette.FarHill, Palette.FarHillLight, Grain(p, 0.4f) * 0.4f), Cover(p.Y - far));
        var near = 92 + 10 * MathF.Sin(p.X * 0.034f + 2f);
        if (p.Y < near) c = Over(c, Palette.NearHill, Cover(p.Y - near));
        // the barn with its roof, door and window
        if (p.X > 50 && p.X < 135 && p.Y > 70 && p.Y < 155)
        {
            c = Over(c, Palette.DeepRed, Cover(RoundRect(p, new Vector2(92, 100), new Vector2(34, 26), 2)));
            var roofEdge = MathF.Max(p.Y - (150 - MathF.Abs(p.X - 92) * 0.75f), 122 - p.Y);
            c = Over(c, Palette.BarnRoof, Cover(roofEdge));
            c = Over(c, Color.white, Cover(MathF.Abs(RoundRect(p, new Vector2(92, 90), new Vector2(12, 16), 1)) - 1.6f));
            c = Over(c, Palette.WarmLight, Cover(RoundRect(p, new Vector2(92, 132), new Vector2(6, 5), 1)));
        }
        // a tree beside it
        if (p.X > 128 && p.X < 192 && p.Y > 76 && p.Y < 154)
        {
            c = Over(c, Palette.Bark, Cover(RoundRect(p, new Vector2(160, 100), new Vector2(4, 20), 2)));
            var crown = MathF.Min(Circle(p, new Vector2(160, 130), 20), MathF.Min(Circle(p, new Vector2(147, 120), 14), Circle(p, new Vector2(174, 121), 14)));
            c = Over(c, Color.Lerp(Palette.TreeDark, Palette.TreeLight, Grain(p, 1.2f)), Cover(crown));
        }
        // the field: rows of soil and green running to the front
        if (p.Y < 75)
        {
            var row = ((p.Y + p.X * 0.08f) % 14 + 14) % 14;
            var soilColour = Color.Lerp(Palette.FieldSoilDark, Palette.FieldSoil, Grain(p, 0.9f));
            var cropColour = Color.Lerp(Palette.Sprout, Palette.SproutLight, Grain(p, 1.7f) * 0.6f);
            c = Over(c, row < 7 ? soilColour : cropColour, Cover(p.Y - 75));
            // sunflowers along the front rows
            for (var i = 0; i < 9; i++)
            {
                var f = new Vector2(30 + i * 44, 22 + (i % 3) * 14);
                if (!Near(p, f, 8)) continue;
                c = Over(c, Palette.Marigold, Cover(Circle(p, f, 6)));
                c = Over(c, Palette.Umber, Cover(Circle(p, f, 2.5f)));
            }
        }
        return c.WithAlpha(1f);
    });

    /// <summary>Sunset over an orchard: mountains, apple trees and a fence.</summary>
    public static Sprite Orchard() => Paint("verifyOrchard", PictureWidth, PictureHeight, p =>
    {
        var c = Gradient(Palette.Apricot, Palette.DuskSky, p.Y);
        c = Over(c, Palette.Lemon, Cover(Circle(p, new Vector2(300, 96), 26)));
        var ridge = 120 + 34 * MathF.Abs(MathF.Sin(p.X * 0.013f + 0.4f)) - 10 * MathF.Sin(p.X * 0.05f);
        if (p.Y < ridge) c = Over(c, Color.Lerp(Palette.RidgeDark, Palette.Ridge, Grain(p, 0.3f) * 0.5f), Cover(p.Y - ridge));
        var hill = 82 + 9 * MathF.Sin(p.X * 0.028f);
        if (p.Y < hill) c = Over(c, Color.Lerp(Palette.Olive, Palette.Sprout, Grain(p, 0.8f) * 0.6f), Cover(p.Y - hill));
        for (var i = 0; i < 6; i++)
        {
            var x = 32 + i * 70f;
            var y = 92 + (i % 2) * 10f;
            if (MathF.Abs(p.X - x) > 32 || p.Y < y - 42 || p.Y > y + 32) continue;
            c = Over(c, Palette.Umber, Cover(RoundRect(p, new Vector2(x, y - 22), new Vector2(4, 18), 2)));
            var crown = MathF.Min(Circle(p, new Vector2(x, y + 8), 22), MathF.Min(Circle(p, new Vector2(x - 15, y - 2), 14), Circle(p, new Vector2(x + 15, y - 1), 15)));
            c = Over(c, Color.Lerp(Palette.OrchardLeafDark, Palette.OrchardLeaf, Grain(p, 1.4f)), Cover(crown));
            for (var k = 0; k < 5; k++)
            {
                var at = new Vector2(x - 14 + (k * 13 + i * 5) % 28, y - 6 + (k * 11 + i * 7) % 24);
                c = Over(c, Palette.PacketRed, Cover(Circle(p, at, 3.2f)));
            }
        }
        // the fence in front
        var rail = MathF.Min(MathF.Abs(p.Y - 30) - 2.5f, MathF.Abs(p.Y - 46) - 2.5f);
        var post = MathF.Max(MathF.Abs(((p.X % 34) + 34) % 34 - 17) - 3.5f, p.Y - 56);
        c = Over(c, Palette.Fence, Cover(MathF.Min(rail, MathF.Max(post, -p.Y + 8))));
        if (p.Y < 12) c = Over(c, Palette.OliveDrab, Cover(p.Y - 12));
        return c.WithAlpha(1f);
    });

    /// <summary>A lotus pond: reeds, leaves, pink flowers and a duck on rippling water.</summary>
    public static Sprite Pond() => Paint("verifyPond", PictureWidth, PictureHeight, p =>
    {
        var c = Gradient(Palette.PondSkyLow, Palette.PondSky, p.Y);
        var bank = 150 + 6 * MathF.Sin(p.X * 0.05f);
        if (p.Y < bank) c = Over(c, Palette.BankGrass, Cover(p.Y - bank));
        var water = Ellipse(p, new Vector2(205, 72), new Vector2(215, 78));
        var ripple = 0.5f + 0.5f * MathF.Sin(p.Y * 0.9f + MathF.Sin(p.X * 0.08f) * 3f);
        c = Over(c, Color.Lerp(Palette.Azure, Palette.PondLight, ripple * 0.5f + Grain(p, 0.6f) * 0.3f), Cover(water));
        foreach (var (x, y, r) in Leaves)
        {
            if (!Near(p, new Vector2(x, y), r + 2)) continue;
            var leaf = MathF.Max(Ellipse(p, new Vector2(x, y), new Vector2(r, r * 0.55f)), -(Segment(p, new Vector2(x, y), new Vector2(x + r, y + r * 0.2f), 2.2f)));
            c = Over(c, Color.Lerp(Palette.TreeDark, Palette.LilyPad, Grain(p, 1.5f)), Cover(leaf));
        }
        foreach (var (x, y) in Flowers)
        {
            if (!Near(p, new Vector2(x, y), 17)) continue;
            for (var k = 0; k < 5; k++)
            {
                var a = k * MathF.PI / 4 + MathF.PI / 8;
                var tip = new Vector2(x + MathF.Cos(a) * 9, y + MathF.Sin(a) * 11);
                c = Over(c, Color.Lerp(Palette.Blossom, Palette.BlossomLight, k / 4f), Cover(Segment(p, new Vector2(x, y), tip, 4)));
            }
            c = Over(c, Palette.Yolk, Cover(Circle(p, new Vector2(x, y + 2), 3)));
        }
        // the duck
        if (Near(p, new Vector2(168, 64), 27))
        {
            c = Over(c, Palette.Duck, Cover(Ellipse(p, new Vector2(160, 58), new Vector2(15, 9))));
            c = Over(c, Palette.Duck, Cover(Circle(p, new Vector2(172, 70), 7)));
            c = Over(c, Palette.Beak, Cover(Ellipse(p, new Vector2(181, 69), new Vector2(5, 2.2f))));
            c = Over(c, Palette.Eye, Cover(Circle(p, new Vector2(174, 72), 1.4f)));
        }
        // reeds on the bank
        for (var i = 0; i < 12 && p.X < 100 && p.Y > 114; i++)
        {
            var x = 8 + i * 7f + (i % 3) * 2;
            var top = 150 + (i * 37 % 40);
            c = Over(c, Palette.Olive, Cover(Segment(p, new Vector2(x, 118), new Vector2(x + 3, top), 1.3f)));
            c = Over(c, Palette.Bark, Cover(Segment(p, new Vector2(x + 3, top - 8), new Vector2(x + 3, top + 4), 2.4f)));
        }
        return c.WithAlpha(1f);
    });

    /// <summary>The piece's outline: a square with knobs on top and right and a notch on the left, in pixels
    /// around the square's centre (negative inside).</summary>
    public static float Outline(Vector2 p)
    {
        var centre = new Vector2(PieceSize / 2f);
        var body = RoundRect(p, centre, new Vector2(20, 20), 4);
        var top = Circle(p, centre + new Vector2(0, 21), 8);
        var right = Circle(p, centre + new Vector2(21, 0), 8);
        var notch = Circle(p, centre + new Vector2(-21, 0), 7);
        return MathF.Max(MathF.Min(body, MathF.Min(top, right)), -notch);
    }

    /// <summary>Coverage of the piece's shape (white, the alpha is what counts).</summary>
    public static Sprite PieceShape() => Paint("verifyPieceShape", PieceSize, PieceSize, p => Color.white.WithAlpha(Cover(Outline(p))));

    /// <summary>The light rim drawn over the cut-out piece.</summary>
    public static Sprite PieceRim() => Paint("verifyPieceRim", PieceSize, PieceSize, p =>
        Color.white.WithAlpha(Cover(MathF.Abs(Outline(p) + 0.8f) - 1.2f) * 0.95f));

    /// <summary>The gap: the shape darkened, with the same rim.</summary>
    public static Sprite Gap() => Paint("verifyGap", PieceSize, PieceSize, p =>
    {
        var d = Outline(p);
        var c = Over(Color.clear, Color.black.WithAlpha(0.5f), Cover(d));
        return Over(c, Color.white, Cover(MathF.Abs(d + 0.8f) - 1.2f) * 0.85f);
    });
}
