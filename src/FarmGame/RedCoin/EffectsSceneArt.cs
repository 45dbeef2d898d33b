using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.UI;
using static Engine.Core.Mathf;
using static FarmGame.UI.Painter;

namespace FarmGame.RedCoin;

/// <summary>The red-coin effects' look, drawn at start: the bubble with a red packet inside, red and gold coins.</summary>
public static class EffectsSceneArt
{
    private const int Size = 128;
    private static readonly Vector2 Mid = new(64, 64);

    private static Sprite Paint(string name, Func<Vector2, Color> pixel) => Painter.Paint(name, Size, Size, pixel);

    /// <summary>A soap bubble with a red packet floating in it.</summary>
    public static Sprite Bubble() => Paint("redCoinBubble", p =>
    {
        var d = Vector2.Distance(p, Mid);
        if (d > 62) return Color.clear;
        var edge = Clamp01(62 - d);
        // clear in the middle, milky toward the rim
        var c = Palette.BubbleTint.WithAlpha((0.18f + 0.55f * MathF.Pow(d / 62f, 4)) * edge);
        // the packet: red body, darker flap, gold clasp
        var body = RoundRect(p, new Vector2(64, 60), new Vector2(24, 31), 6);
        if (body < 1)
        {
            var red = p.Y > 74 ? Palette.BubblePacketFlap : Palette.BubblePacket;
            c = Over(c, red, Cover(body));
            var clasp = Circle(p, new Vector2(64, 72), 9);
            if (clasp < 1) c = Over(c, Palette.BubbleClasp, Cover(clasp));
            var mark = Circle(p, new Vector2(64, 72), 4);
            if (mark < 1) c = Over(c, Palette.BubbleClaspMark, Cover(mark));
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
        var hole = RoundRect(p, Mid, new Vector2(11, 11), 2);
        if (hole < 1) c = Over(c, Color.Lerp(rim, Color.black, 0.25f), Cover(hole));
        var shine = Vector2.Distance(p, new Vector2(44, 86));
        c = Over(c, Color.white, Clamp01(1 - shine / 14f) * 0.6f);
        return c;
    }

    public static Sprite RedCoin() => Paint("flyRedCoin", p => Coin(p, Palette.CoinRed, Palette.CoinRim));

    public static Sprite GoldCoin() => Paint("flyGoldCoin", p => Coin(p, Palette.CoinGold, Palette.CoinGoldRim));
}
