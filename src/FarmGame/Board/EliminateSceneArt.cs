/*
 * Draws each board picture by giving Paint a function that returns the colour of one pixel. The
 * functions measure the pixel's distance to simple shapes, turn it into shading and soft edges,
 * and stack the parts with Over, so whatever is drawn later covers what came before. Pill and
 * Arrow are shared pieces: Pill makes the capsule body for Capsule and Line, and Arrow marks the
 * ends of a line capsule. Nothing is cached here, so each call paints a new picture.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.UI;
using static Engine.Core.Mathf;
using static FarmGame.UI.Painter;

namespace FarmGame.Board;

/// <summary>The board's pictures, drawn into textures at start: capsules, their special looks, drops, marker and spotlight.</summary>
public static class EliminateSceneArt
{
    /// <summary>
    /// The shapes are written in pixels of a 128 square, with 64 as the middle, so changing this
    /// alone would crop or shift them instead of scaling them.
    /// </summary>
    private const int Size = 128;

    private delegate float Shape(Vector2 p);

    /// <summary>
    /// The class name is needed in the call: this method hides the statically imported Paint of the
    /// same name.
    /// </summary>
    private static Sprite Paint(string name, Func<Vector2, Color> pixel) => Painter.Paint(name, Size, Size, pixel);

    /// <summary>A two-tone pill from a to b: the coloured half toward a, a pale half toward b, shading and a shine.</summary>
    private static Color Pill(Vector2 p, Vector2 a, Vector2 b, float radius, Color colour)
    {
        var d = SegmentDistance(p, a, b);
        // Fades the border over one pixel: with radius 27, a distance of 26.5 is opaque, 27 is
        // half and 27.5 is clear.
        var edge = Clamp01(radius - d + 0.5f);
        if (edge <= 0) return Color.clear;
        // The two ends must differ, since a zero-length axis cannot be normalised.
        var axis = Vector2.Normalize(b - a);
        var along = Vector2.Dot(p - (a + b) / 2, axis);
        var pale = Color.Lerp(colour, Color.white, 0.75f);
        var body = along < 0 ? colour : pale;
        // darker toward the rim, so it reads as round
        var rim = Clamp01(d / radius);
        // Cubing keeps the middle bright: halfway out only an eighth of the darkening applies, at
        // the rim all of it.
        body = Color.Lerp(body, Color.Lerp(body, Color.black, 0.45f), rim * rim * rim);
        if (MathF.Abs(along) < 1.5f) body = Color.Lerp(body, Color.black, 0.35f);
        var normal = new Vector2(-axis.Y, axis.X);
        var side = Vector2.Dot(p - (a + b) / 2, normal);
        // A narrow streak beside the axis, at 45% of the radius, which fades to nothing level with
        // a and b.
        var shine = Clamp01(1 - MathF.Abs(side - radius * 0.45f) / (radius * 0.18f)) * Clamp01(1 - MathF.Abs(along) / (Vector2.Distance(a, b) * 0.5f));
        body = Color.Lerp(body, Color.white, shine * 0.7f);
        // Ramps from 3 pixels inside the radius to full at 1 pixel inside. It is mixed from the
        // base colour, so the pale half gets the same dark outline.
        var outline = Clamp01((d - (radius - 3f)) / 2f);
        body = Color.Lerp(body, Color.Lerp(colour, Color.black, 0.6f), outline);
        return body.WithAlpha(edge);
    }

    public static Sprite Capsule(int colour) =>
        Paint("capsule" + colour, p => Pill(p, new Vector2(38, 38), new Vector2(90, 90), 27, Palette.Capsules[colour]));

    private static Color Arrow(Color under, Vector2 p, Vector2 tip, Vector2 dir)
    {
        var n = new Vector2(-dir.Y, dir.X);
        var q = p - tip;
        // Distance behind the tip. The triangle is 16 long and widens by 0.8 to each side per
        // pixel, 12.8 at its base; dir must have length 1 for this to hold.
        var back = -Vector2.Dot(q, dir);
        var side = MathF.Abs(Vector2.Dot(q, n));
        var inside = back >= 0 && back <= 16 && side <= back * 0.8f;
        return inside ? Over(under, Color.white, 1) : under;
    }

    /// <summary>A line capsule: the pill along the line with white arrows at both ends.</summary>
    public static Sprite Line(int colour, bool horizontal) => Paint((horizontal ? "row" : "column") + colour, p =>
    {
        var a = horizontal ? new Vector2(30, 64) : new Vector2(64, 30);
        var b = horizontal ? new Vector2(98, 64) : new Vector2(64, 98);
        var c = Pill(p, a, b, 28, Palette.Capsules[colour]);
        var dir = horizontal ? Vector2.UnitX : Vector2.UnitY;
        var glow = Clamp01(1 - SegmentDistance(p, a - dir * 20, b + dir * 20) / 40f) * 0.5f;
        var under = Over(Palette.Cornsilk.WithAlpha(0), Palette.BeamLight, glow);
        c = Over(under, c, c.a);
        // Drawn after the pill, which reaches from 2 to 126 along the line and would otherwise
        // cover the arrows, whose tips are at 4 and 124.
        c = Arrow(c, p, new Vector2(64, 64) + dir * 60, dir);
        c = Arrow(c, p, new Vector2(64, 64) - dir * 60, -dir);
        return c;
    });

    /// <summary>A bomb: a ball of the colour with a dark rim, a fuse and a spark.</summary>
    public static Sprite Bomb(int colour) => Paint("bomb" + colour, p =>
    {
        var centre = new Vector2(60, 56);
        var d = Vector2.Distance(p, centre);
        var col = Palette.Capsules[colour];
        var c = Color.clear;
        // Fuse and spark are painted before the ball, which then hides the fuse's lower end: that
        // point is about 33 from the centre, inside the radius of 42.
        var fuse = SegmentDistance(p, new Vector2(82, 80), new Vector2(96, 98));
        if (fuse < 4) c = Over(c, Palette.Fuse, 1);
        var spark = Vector2.Distance(p, new Vector2(100, 104));
        if (spark < 12) c = Over(c, Palette.Spark, Clamp01((12 - spark) / 6f));
        if (spark < 5) c = Over(c, Color.white, 1);
        if (d < 42)
        {
            var shade = Clamp01(Vector2.Distance(p, centre + new Vector2(-14, 14)) / 56f);
            var body = Color.Lerp(Color.Lerp(col, Color.white, 0.35f), Color.Lerp(col, Color.black, 0.55f), shade);
            if (d > 38) body = Color.Lerp(col, Color.black, 0.7f);
            c = Over(c, body, Clamp01(42 - d));
            var band = MathF.Abs(p.Y - (centre.Y + 4));
            if (band < 4 && d < 38) c = Over(c, Color.Lerp(col, Color.black, 0.6f), 0.7f);
        }
        return c;
    });

    /// <summary>The colour bomb's rolling background: a ring of all four colours.</summary>
    public static Sprite DoomBackground() => Paint("doomBg", p =>
    {
        var q = p - new Vector2(64, 64);
        var d = q.Length();
        if (d > 60) return Color.clear;
        // Turns the angle into a fraction of a full turn from 0 up to 1. Eight sectors taken
        // modulo 4 show each colour twice, on opposite sides: 100 degrees falls in sector 2 and
        // 280 in sector 6, both colour 2. The palette needs at least four capsule colours.
        var a = (MathF.Atan2(q.Y, q.X) / (2 * MathF.PI) + 1) % 1;
        var seg = (int)(a * 8) % 4;
        var col = Palette.Capsules[seg];
        var c = Color.Lerp(col, Color.white, d < 30 ? 0.5f : 0.1f);
        return c.WithAlpha(Clamp01(60 - d));
    });

    /// <summary>The colour bomb's still middle: a white star.</summary>
    public static Sprite DoomCore() => Paint("doomCore", p =>
    {
        var q = p - new Vector2(64, 64);
        var d = q.Length();
        var a = MathF.Atan2(q.Y, q.X);
        // The radius swings between 10 and 30 five times per turn, which gives a five-pointed star
        // with one point to the right, inside the disc of radius 34.
        var r = 20 + 10 * MathF.Cos(5 * a);
        var c = Color.clear;
        if (d < 34) c = Over(c, Palette.DoomCore, Clamp01(34 - d) * 0.9f);
        if (d < r) c = Over(c, Color.Lerp(Color.white, Palette.DoomStar, d / r), Clamp01(r - d));
        return c;
    });

    public static Sprite Drop() => Paint("drop", p =>
    {
        var centre = new Vector2(64, 52);
        var d = Vector2.Distance(p, centre);
        var top = new Vector2(64, 118);
        // The pointed top: its half-width shrinks from about 40 at the circle's centre height to 0
        // at y = 118.
        var inCone = p.Y > centre.Y && MathF.Abs(p.X - 64) < (top.Y - p.Y) * 0.6f;
        if (d > 34 && !inCone) return Color.clear;
        var shade = Clamp01(Vector2.Distance(p, centre + new Vector2(-12, 10)) / 50f);
        return Color.Lerp(Palette.DropLight, Palette.DropDeep, shade);
    });

    public static Sprite RedCoin() => Paint("redCoin", p =>
    {
        var d = Vector2.Distance(p, new Vector2(64, 64));
        if (d > 60) return Color.clear;
        var c = d > 50 ? Palette.CoinRim : Palette.CoinRed;
        var envelope = MathF.Abs(p.X - 64) < 22 && MathF.Abs(p.Y - 60) < 28;
        if (envelope) c = Palette.Gilt;
        return c.WithAlpha(Clamp01(60 - d));
    });

    /// <summary>A dark field with a soft round hole in the middle; drawn large it dims everything but the spotlight.</summary>
    public static Sprite Spotlight() => Paint("spotlight", p =>
    {
        var d = Vector2.Distance(p, new Vector2(64, 64));
        // Clear up to 5 pixels from the middle and full dimming from 8. At the 4200 size the guide
        // uses, a pixel is about 33 units, so the clear radius is about 164.
        var a = Clamp01((d - 5f) / 3f) * 0.7f;
        return Color.black.WithAlpha(a);
    });

    public static Sprite Hand() => Paint("hand", p =>
    {
        var c = Color.clear;
        var finger = SegmentDistance(p, new Vector2(50, 40), new Vector2(50, 110));
        var palm = SegmentDistance(p, new Vector2(62, 30), new Vector2(80, 60));
        // The smaller of the two signed distances joins finger and palm into one outline. The edge
        // colour goes 2 pixels beyond it and the skin then covers the inside. The fingertip's
        // place matters to the hand's pivot in EliminateScene.
        var d = MathF.Min(finger - 12, palm - 26);
        if (d < 2) c = Over(c, Palette.HandEdge, 1);
        if (d < 0) c = Over(c, Palette.HandSkin, 1);
        return c;
    });

    public static Sprite Spark(Color colour) => Paint("spark", p =>
    {
        var d = Vector2.Distance(p, new Vector2(64, 64));
        return colour.WithAlpha(Clamp01(1 - d / 62f));
    });
}
