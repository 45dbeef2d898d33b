using System.Numerics;
using Engine;
using Engine.UI;

namespace FarmGame.SceneBuilding;

/// <summary>The red-coin effects' look, drawn at start: the bubble with a red packet inside, red and gold coins.</summary>
public static class EffectsSceneArt
{
    private const int Size = 128;
    private static readonly Vector2 Mid = new(64, 64);

    private static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    private static Color Over(Color under, Color top, float alpha)
    {
        alpha = Clamp01(alpha) * top.a;
        var a = alpha + under.a * (1 - alpha);
        if (a <= 0) return Color.clear;
        return new Color(
            (top.r * alpha + under.r * under.a * (1 - alpha)) / a,
            (top.g * alpha + under.g * under.a * (1 - alpha)) / a,
            (top.b * alpha + under.b * under.a * (1 - alpha)) / a, a);
    }

    private static Sprite Paint(string name, Func<Vector2, Color> pixel)
    {
        var tex = new Texture2D(Size, Size) { name = name };
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
            tex.SetPixel(x, y, pixel(new Vector2(x + 0.5f, Size - y - 0.5f)));
        tex.Apply();
        return Sprite.Create(tex, name);
    }

    /// <summary>Signed distance to a rounded box centred at c (negative inside).</summary>
    private static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r, r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    /// <summary>A soap bubble with a red packet floating in it.</summary>
    public static Sprite Bubble() => Paint("redCoinBubble", p =>
    {
        var d = Vector2.Distance(p, Mid);
        if (d > 62) return Color.clear;
        var edge = Clamp01(62 - d);
        // clear in the middle, milky toward the rim
        var c = new Color(0.85f, 0.95f, 1f, (0.18f + 0.55f * MathF.Pow(d / 62f, 4)) * edge);
        // the packet: red body, darker flap, gold clasp
        var body = RoundBox(p, new Vector2(64, 60), new Vector2(24, 31), 6);
        if (body < 1)
        {
            var red = p.Y > 74 ? new Color(0.78f, 0.08f, 0.1f) : new Color(0.92f, 0.16f, 0.15f);
            c = Over(c, red, Clamp01(0.5f - body));
            var clasp = Vector2.Distance(p, new Vector2(64, 72)) - 9;
            if (clasp < 1) c = Over(c, new Color(1f, 0.82f, 0.25f), Clamp01(0.5f - clasp));
            var mark = Vector2.Distance(p, new Vector2(64, 72)) - 4;
            if (mark < 1) c = Over(c, new Color(0.85f, 0.45f, 0.05f), Clamp01(0.5f - mark));
        }
        // highlights: a bright spot top left, a thin arc bottom right
        var spot = Vector2.Distance(p, new Vector2(42, 92));
        c = Over(c, Color.white, Clamp01(1 - spot / 12f) * 0.9f);
        var arc = MathF.Abs(d - 52);
        if (p.X > 70 && p.Y < 58) c = Over(c, Color.white, Clamp01(1 - arc / 2.5f) * 0.6f);
        return c;
    });

    /// <summary>A round coin: gold rim, face of the given colour, a lighter inner ring and a shine.</summary>
    private static Color Coin(Vector2 p, Color face, Color rim)
    {
        var d = Vector2.Distance(p, Mid);
        if (d > 60) return Color.clear;
        var c = (d > 50 ? rim : face).WithAlpha(Clamp01(60 - d));
        var ring = MathF.Abs(d - 38);
        if (ring < 3) c = Over(c, Color.Lerp(face, Color.white, 0.45f), Clamp01(3 - ring));
        // a square hole like an old coin
        var hole = RoundBox(p, Mid, new Vector2(11, 11), 2);
        if (hole < 1) c = Over(c, Color.Lerp(rim, Color.black, 0.25f), Clamp01(0.5f - hole));
        var shine = Vector2.Distance(p, new Vector2(44, 86));
        c = Over(c, Color.white, Clamp01(1 - shine / 14f) * 0.6f);
        return c;
    }

    public static Sprite RedCoin() => Paint("flyRedCoin", p => Coin(p, new Color(0.9f, 0.15f, 0.15f), new Color(1f, 0.8f, 0.2f)));

    public static Sprite GoldCoin() => Paint("flyGoldCoin", p => Coin(p, new Color(1f, 0.78f, 0.18f), new Color(0.85f, 0.55f, 0.08f)));
}
