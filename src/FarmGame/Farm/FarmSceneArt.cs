/*
 * Draws the farm's pictures in code, as sprites for the scene builder to place. The public methods
 * hand a name, a size and a per-pixel function to the private Paint, which runs the function only
 * when the name is not yet in the shared cache. A pixel function lays shapes over one another back
 * to front, so the order of its lines is the layering. Shapes are signed distances, negative
 * inside, that Cover turns into opacity; adding a number to a distance shrinks the shape by that
 * much, which is how edges and rims are made. Y grows upward.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.UI;
using static Engine.Core.Mathf;
using static FarmGame.UI.Painter;

namespace FarmGame.Farm;

/// <summary>The farm's pictures, drawn into textures once: soil, lock, plants by stage, red packets, coin, effects.</summary>
public static class FarmSceneArt
{
    /// <summary>
    /// Keyed by name alone, so one name must stand for one picture; FinalPlant puts the plot number
    /// into its name for that reason.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>Each picture is drawn once and shared by every plot that shows it.</summary>
    private static Sprite Paint(string name, int w, int h, Func<Vector2, Color> pixel)
    {
        // On a hit the size and the pixel function are ignored. Bar and Badge take their name from
        // the caller, so asking again for "barFill" with another colour returns the bar as it was
        // first painted.
        if (Cache.TryGetValue(name, out var cached)) return cached;
        // Painter is spelled out because a bare Paint would mean this very method, which would
        // miss the cache again and recurse without end.
        var sprite = Painter.Paint(name, w, h, pixel);
        Cache[name] = sprite;
        return sprite;
    }

    /// <summary>A raised bed of soil with furrows.</summary>
    public static Sprite Soil() => Paint("soil", 256, 176, p =>
    {
        var c = Color.clear;
        c = Over(c, Palette.SoilDark, Cover(RoundRect(p, new Vector2(128, 84), new Vector2(124, 80), 40)));
        // The light face spans y 22 to 166 over a dark bed spanning 4 to 164, so 18 units of dark
        // show below it and the bed looks raised.
        var top = RoundRect(p, new Vector2(128, 94), new Vector2(118, 72), 36);
        if (top < 0.5f)
        {
            // A furrow is a band about 6 units high, repeated each 28: its middles fall at y 44,
            // 72, 100 and so on. Adding 28 and taking the remainder again keeps the value positive
            // below y 30, where % alone gives a negative one.
            var furrow = MathF.Abs(((p.Y - 30) % 28 + 28) % 28 - 14) < 3 ? 0.35f : 0f;
            // The soil darkens downward from y 150, and a furrow adds 0.35 to that. At y 44 the
            // mix is 0.35 + 106 / 300, about 0.70 of the way to the dark colour.
            var body = Color.Lerp(Palette.SoilLight, Palette.SoilDark, furrow + Clamp01((150 - p.Y) / 300f));
            c = Over(c, body, Cover(top));
        }
        return c;
    });

    /// <summary>A wooden fence with a padlock, laid over a locked plot.</summary>
    public static Sprite LockedDecoration() => Paint("locked", 256, 176, p =>
    {
        var c = Color.clear;
        for (var i = 0; i < 5; i++)
        {
            var x = 36 + i * 46;
            // Five posts stand at x 36, 82, 128, 174 and 220; the rails are drawn after them and
            // so cross in front.
            var post = RoundRect(p, new Vector2(x, 80), new Vector2(12, 52), 6);
            c = Over(c, Palette.WoodDark, Cover(post));
            c = Over(c, Palette.Wood, Cover(post + 3));
        }
        foreach (var y in new[] { 60f, 104f })
        {
            var rail = RoundRect(p, new Vector2(128, y), new Vector2(112, 8), 4);
            c = Over(c, Palette.WoodDark, Cover(rail));
            c = Over(c, Palette.Wood, Cover(rail + 2.5f));
        }
        // Abs turns the circle into a ring 10 thick around radius 20. Only its part above y 100 is
        // painted, and the lock's body, which reaches y 104, is drawn later and hides the cut
        // ends.
        var shackle = MathF.Abs(Circle(p, new Vector2(128, 108), 20)) - 5;
        if (p.Y > 100) c = Over(c, Palette.Steel, Cover(shackle));
        c = Over(c, Palette.Marigold, Cover(RoundRect(p, new Vector2(128, 80), new Vector2(30, 24), 6)));
        c = Over(c, Palette.Umber, Cover(Circle(p, new Vector2(128, 84), 5)));
        c = Over(c, Palette.Umber, Cover(Segment(p, new Vector2(128, 82), new Vector2(128, 68), 2.5f)));
        return c;
    });

    /// <summary>A green rounded button face.</summary>
    public static Sprite UnlockButton() => Paint("unlockBtn", 200, 84, p =>
    {
        var c = Over(Color.clear, Palette.UnlockEdge, Cover(RoundRect(p, new Vector2(100, 40), new Vector2(96, 38), 36)));
        // Edge and face both end at y 78, but the edge starts at 2 and the face at 10, so the edge
        // shows as a thicker lip along the bottom.
        var face = RoundRect(p, new Vector2(100, 44), new Vector2(92, 34), 32);
        var shade = Color.Lerp(Palette.UnlockTop, Palette.UnlockBottom, Clamp01((80 - p.Y) / 70f));
        return Over(c, shade, Cover(face));
    });

    /// <summary>
    /// The stages share this mound at the same spot of equally large pictures, so the ground stays
    /// still when one stage's sprite replaces another's.
    /// </summary>
    private static Color Mound(Color c, Vector2 p) =>
        Over(c, Palette.SoilDark, Cover(Ellipse(p, new Vector2(64, 22), new Vector2(34, 12))));

    private static Color LeafShape(Color c, Vector2 p, Vector2 from, Vector2 to, float width)
    {
        // The leaf narrows from its full width at the stem to 0.4 of it at the tip: a width of 10
        // is 7 halfway along and 4 at the end. The two points must differ, as their distance is
        // the divisor.
        var d = Segment(p, from, to, width * (1 - Clamp01(Vector2.Distance(p, from) / Vector2.Distance(from, to)) * 0.6f));
        c = Over(c, Palette.FoliageDark, Cover(d));
        return Over(c, Palette.Foliage, Cover(d + 2));
    }

    /// <summary>Stage 0: a mound with a seed poking out.</summary>
    public static Sprite Seed() => Paint("seed", 128, 128, p =>
    {
        var c = Mound(Color.clear, p);
        c = Over(c, Palette.SeedHusk, Cover(Ellipse(p, new Vector2(64, 34), new Vector2(10, 13))));
        // Abs of the distance leaves just a thin line along the husk's outline.
        c = Over(c, Palette.SeedRim, Cover(MathF.Abs(Ellipse(p, new Vector2(64, 34), new Vector2(10, 13))) - 1.2f));
        return c;
    });

    /// <summary>Stage 1: a sprout with two leaves.</summary>
    public static Sprite LittlePlant() => Paint("little", 128, 128, p =>
    {
        var c = Mound(Color.clear, p);
        c = Over(c, Palette.FoliageDark, Cover(Segment(p, new Vector2(64, 24), new Vector2(64, 62), 3)));
        c = LeafShape(c, p, new Vector2(64, 60), new Vector2(36, 78), 10);
        c = LeafShape(c, p, new Vector2(64, 60), new Vector2(92, 80), 10);
        return c;
    });

    /// <summary>Stage 2: a leafy plant with a bud.</summary>
    public static Sprite MiddlePlant() => Paint("middle", 128, 128, p =>
    {
        var c = Mound(Color.clear, p);
        c = Over(c, Palette.FoliageDark, Cover(Segment(p, new Vector2(64, 24), new Vector2(64, 96), 4)));
        // The leaves leave the stem at y 44, 52, 74 and 80, in turn to the left and right, the
        // upper two slightly narrower.
        c = LeafShape(c, p, new Vector2(64, 44), new Vector2(30, 60), 12);
        c = LeafShape(c, p, new Vector2(64, 52), new Vector2(100, 70), 12);
        c = LeafShape(c, p, new Vector2(64, 74), new Vector2(34, 94), 11);
        c = LeafShape(c, p, new Vector2(64, 80), new Vector2(96, 100), 11);
        c = Over(c, Palette.Blossom, Cover(Circle(p, new Vector2(64, 104), 9)));
        return c;
    });

    /// <summary>Stage 3: a bush hung with red-packet fruit in the plot's tint.</summary>
    public static Sprite FinalPlant(int plot)
    {
        // Tints repeat when there are more plots than tints. The plot index counts from 0 and must
        // not be negative, since % would keep the sign and the lookup would fail.
        var tint = Palette.FruitTints[plot % Palette.FruitTints.Length];
        return Paint("final" + plot, 128, 128, p =>
        {
            var c = Mound(Color.clear, p);
            c = Over(c, Palette.FoliageDark, Cover(Ellipse(p, new Vector2(64, 68), new Vector2(46, 40))));
            // Shifted up and to the left, the lighter ellipse leaves about 10 units of dark leaf
            // at the right and bottom but 2 at the left and top, which reads as shade.
            c = Over(c, Palette.Foliage, Cover(Ellipse(p, new Vector2(60, 72), new Vector2(40, 34))));
            foreach (var f in new[] { new Vector2(42, 80), new Vector2(80, 88), new Vector2(66, 58), new Vector2(92, 62), new Vector2(40, 54) })
            {
                var fruit = RoundRect(p, f, new Vector2(8, 10), 3);
                c = Over(c, Color.Lerp(tint, Color.black, 0.35f), Cover(fruit));
                c = Over(c, tint, Cover(fruit + 1.5f));
                c = Over(c, Palette.Gold, Cover(Circle(p, f + new Vector2(0, 2), 3)));
            }
            return c;
        });
    }

    /// <summary>The ripe plot's gold glow, an ellipse fading outward.</summary>
    public static Sprite RipeHighlight() => Paint("ripeGlow", 256, 176, p =>
    {
        // Dividing by the half sizes makes d 0 in the middle and 1 on the ellipse's rim, whatever
        // the direction.
        var q = (p - new Vector2(128, 88)) / new Vector2(126, 86);
        var d = q.Length();
        if (d > 1) return Color.clear;
        // The ring is strongest at d 0.86 and gone at 0.72 and 1. With the faint fill, opacity is
        // 0.25 in the middle, about 0.07 at 0.72, about 0.985 at 0.86 and 0 at the rim.
        var ring = Clamp01(1 - MathF.Abs(d - 0.86f) / 0.14f);
        return Palette.Gold.WithAlpha(ring * 0.95f + (1 - d) * 0.25f);
    });

    /// <summary>A red packet with its gold seal.</summary>
    public static Sprite RedPacket() => Paint("redPacket", 96, 120, p =>
    {
        var c = Over(Color.clear, Palette.PacketDark, Cover(RoundRect(p, new Vector2(48, 60), new Vector2(42, 56), 10)));
        c = Over(c, Palette.PacketRed, Cover(RoundRect(p, new Vector2(48, 60), new Vector2(38, 52), 8)));
        var flap = Ellipse(p, new Vector2(48, 104), new Vector2(42, 22));
        if (p.Y > 74) c = Over(c, Color.Lerp(Palette.PacketRed, Palette.PacketDark, 0.35f), Cover(flap));
        // The seal comes last because it straddles the flap's lower edge, at about y 82.
        c = Over(c, Palette.GoldDark, Cover(Circle(p, new Vector2(48, 78), 14)));
        c = Over(c, Palette.Gold, Cover(Circle(p, new Vector2(48, 78), 11)));
        return c;
    });

    /// <summary>The steal button: an orange disc with a white rim.</summary>
    public static Sprite StealButton() => Paint("stealBtn", 128, 128, p =>
    {
        var c = Over(Color.clear, Color.white, Cover(Circle(p, new Vector2(64, 64), 60)));
        var shade = Color.Lerp(Palette.Apricot, Palette.Tangerine, Clamp01((110 - p.Y) / 90f));
        return Over(c, shade, Cover(Circle(p, new Vector2(64, 64), 54)));
    });

    /// <summary>A grabbing hand for the free steal.</summary>
    public static Sprite GrabHand() => Paint("grab", 96, 96, p =>
    {
        var c = Color.clear;
        for (var i = 0; i < 4; i++)
        {
            // The outer fingertips end at y 73 and the middle two at 79. The finger roots at y 52
            // lie under the palm, which reaches 60 and is painted afterwards.
            var finger = Segment(p, new Vector2(28 + i * 13, 52), new Vector2(26 + i * 14, 82 - MathF.Abs(i - 1.5f) * 6), 6);
            c = Over(c, Palette.SkinEdge, Cover(finger));
            c = Over(c, Palette.Skin, Cover(finger + 1.5f));
        }
        var palm = RoundRect(p, new Vector2(48, 38), new Vector2(26, 22), 12);
        c = Over(c, Palette.SkinEdge, Cover(palm));
        c = Over(c, Palette.Skin, Cover(palm + 1.5f));
        var thumb = Segment(p, new Vector2(24, 34), new Vector2(12, 52), 7);
        c = Over(c, Palette.SkinEdge, Cover(thumb));
        return Over(c, Palette.Skin, Cover(thumb + 1.5f));
    });

    /// <summary>Rounded bar piece (background and fill of the red-coin progress bar).</summary>
    public static Sprite Bar(string name, Color colour) => Paint(name, 64, 16, p =>
        colour.WithAlpha(colour.a * Cover(RoundRect(p, new Vector2(32, 8), new Vector2(31, 7), 7))));

    /// <summary>A gold coin with a rim.</summary>
    public static Sprite Coin() => Paint("coin", 64, 64, p =>
    {
        var c = Over(Color.clear, Palette.GoldDark, Cover(Circle(p, new Vector2(32, 32), 30)));
        c = Over(c, Palette.Gold, Cover(Circle(p, new Vector2(32, 32), 25)));
        c = Over(c, Palette.GoldPale, Cover(MathF.Abs(Circle(p, new Vector2(32, 32), 17)) - 2));
        return Over(c, Color.white.WithAlpha(0.7f), Cover(Ellipse(p, new Vector2(24, 42), new Vector2(7, 4))));
    });

    /// <summary>A water drop, point up.</summary>
    public static Sprite Drop() => Paint("waterDrop", 32, 32, p =>
    {
        var body = Circle(p, new Vector2(16, 12), 9);
        // The segment's radius shrinks with height, from 9 at y 12 through 4.5 at y 20.5 to 0 at y
        // 29, which draws the point.
        var tip = Segment(p, new Vector2(16, 12), new Vector2(16, 29), 9 * Clamp01((29 - p.Y) / 17f));
        // The smaller of two distances is the union of the shapes, so the edge and the lighter
        // inside follow one outline without a seam.
        var d = MathF.Min(body, tip);
        var c = Over(Color.clear, Palette.Azure, Cover(d));
        c = Over(c, Palette.AzureLight, Cover(d + 2));
        return Over(c, Color.white.WithAlpha(0.8f), Cover(Circle(p, new Vector2(12, 12), 2.5f)));
    });

    /// <summary>A fertiliser pellet.</summary>
    public static Sprite Pellet() => Paint("manurePellet", 32, 32, p =>
    {
        var c = Over(Color.clear, Palette.Umber, Cover(Circle(p, new Vector2(16, 16), 12)));
        c = Over(c, Palette.Lime, Cover(Circle(p, new Vector2(16, 16), 9)));
        return Over(c, Color.white.WithAlpha(0.6f), Cover(Circle(p, new Vector2(12, 20), 3)));
    });

    /// <summary>A four-pointed sparkle for the stage-up effect.</summary>
    public static Sprite Sparkle() => Paint("sparkle", 64, 64, p =>
    {
        var q = Vector2.Abs(p - new Vector2(32, 32));
        // The square roots give a star with hollow sides: it reaches 30 units along the axes but
        // only 7.5 by 7.5 on the diagonals.
        var star = MathF.Sqrt(q.X) + MathF.Sqrt(q.Y) - MathF.Sqrt(30);
        var glow = Clamp01(1 - Vector2.Distance(p, new Vector2(32, 32)) / 30f);
        var c = Palette.Lemon.WithAlpha(glow * 0.5f);
        // The star value is not a distance in pixels, so it is scaled to an opacity here instead
        // of going through Cover; it is fully white from -0.5 down.
        return Over(c, Color.white, Clamp01(-star * 2f));
    });

    /// <summary>The dark translucent label background.</summary>
    public static Sprite LabelBackground() => Paint("labelBg", 128, 40, p =>
        Color.black.WithAlpha(0.6f * Cover(RoundRect(p, new Vector2(64, 20), new Vector2(63, 19), 18))));

    /// <summary>A round badge, for the "sped up" and "yield up" markers.</summary>
    public static Sprite Badge(string name, Color colour) => Paint(name, 96, 48, p =>
    {
        // The white shape is 4 units larger on each side than the coloured one and shows as the
        // rim.
        var c = Over(Color.clear, Color.white, Cover(RoundRect(p, new Vector2(48, 24), new Vector2(47, 23), 22)));
        return Over(c, colour, Cover(RoundRect(p, new Vector2(48, 24), new Vector2(43, 19), 18)));
    });
}
