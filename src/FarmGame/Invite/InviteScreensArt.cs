using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.UI;
using static Engine.Core.Mathf;
using static FarmGame.UI.Painter;

namespace FarmGame.Invite;

/// <summary>
/// The look of the invitation and ranking screens, drawn in code: the share picture's background, the channel and
/// tab buttons, the medals of the first three ranks, a stand-in avatar and the boards' header bands.
/// </summary>
public static class InviteScreensArt
{
    public const int ShareWidth = 1080;
    public const int ShareHeight = 1920;

    /// <summary>Where the share picture keeps room for the avatar and the QR code (from its centre, y up).</summary>
    public static readonly Vector2 AvatarAt = new(0, 600);
    public static readonly Vector2 AvatarSize = new(200, 200);
    /// <summary>Large enough that the preview's code, at the panel's scale, still has three pixels a module in the
    /// default window, which a phone's camera or a screenshot reader takes.</summary>
    public static readonly Vector2 QrAt = new(0, -175);
    public static readonly Vector2 QrSize = new(400, 400);

    /// <summary>
    /// The shared picture's background: a red-and-gold sky over the farm's fields, a white disc for the avatar and a
    /// white card for the QR code, sun rays and coins around them (its lines are written by <see cref="SharePoster"/>).
    /// </summary>
    public static Texture2D ShareBackground() => Paint("share_bg", ShareWidth, ShareHeight, p =>
    {
        var centre = new Vector2(ShareWidth / 2f, ShareHeight / 2f);
        var t = p.Y / ShareHeight;
        var c = Color.Lerp(Palette.ShareDawn, Palette.ShareRed, Clamp01((t - 0.25f) / 0.75f));
        // rays from behind the avatar
        var fromSun = p - (centre + AvatarAt);
        var angle = MathF.Atan2(fromSun.Y, fromSun.X);
        var ray = 0.5f + 0.5f * MathF.Cos(angle * 12f);
        c = Over(c, Palette.Gold, ray * 0.18f * Clamp01(1 - fromSun.Length() / 900f));
        // fields at the bottom: rows of green with soil between
        if (p.Y < 560)
        {
            var row = MathF.Abs(((p.Y + p.X * 0.12f) % 70f) - 35f);
            var field = Color.Lerp(Palette.Leaf, Palette.Grass, Clamp01(row / 35f));
            c = Over(c, field, Clamp01((560 - p.Y) / 3f));
        }
        // coins scattered over the sky
        foreach (var (x, y, r) in Coins)
        {
            var d = Circle(p, new Vector2(x, y), r);
            if (d > 1) continue;
            var face = Vector2.Distance(p, new Vector2(x, y)) > r * 0.8f ? Palette.Gold : Palette.PacketRed;
            c = Over(c, face, Cover(d));
        }
        // the avatar's disc and the QR code's card
        var disc = Circle(p, centre + AvatarAt, AvatarSize.X / 2 + 18);
        if (disc < 1) c = Over(c, Color.white, Cover(disc));
        var card = RoundRect(p, centre + QrAt, QrSize / 2 + new Vector2(22, 22), 36);
        if (card < 8) c = Over(c, Palette.CardShadow, Cover(card - 6) * 0.6f);
        if (card < 1) c = Over(c, Color.white, Cover(card));
        return c;
    }).texture;

    private static readonly (float x, float y, float r)[] Coins =
    {
        (140, 1700, 46), (930, 1760, 38), (210, 1180, 30), (960, 1100, 52), (120, 820, 36), (980, 900, 30), (520, 1840, 28),
    };

    private static Sprite Pill(string name, int w, int h, Color fill, Color rim) => Paint(name, w, h, p =>
    {
        var d = RoundRect(p, new Vector2(w / 2f, h / 2f), new Vector2(w / 2f - 1, h / 2f - 1), h / 2f - 1);
        if (d > 1) return Color.clear;
        var c = (d > -5 ? rim : fill).WithAlpha(Cover(d));
        return c;
    });

    public static Sprite ChannelSelected() => Pill("channel_on", 236, 132, Palette.Orange, Palette.OrangeDark);
    public static Sprite ChannelNormal() => Pill("channel_off", 210, 118, Palette.Flax, Palette.Sand);
    public static Sprite TabSelected() => Pill("tab_on", 300, 100, Palette.Orange, Palette.OrangeDark);
    public static Sprite TabNormal() => Pill("tab_off", 300, 100, Palette.Linen, Palette.LinenDark);

    /// <summary>A medal: a ribbon behind a disc of the metal's colour with a star.</summary>
    public static Sprite Medal(string name, Color metal) => Paint(name, 96, 96, p =>
    {
        var c = Color.clear;
        var ribbonL = Segment(p, new Vector2(34, 60), new Vector2(24, 90), 9);
        var ribbonR = Segment(p, new Vector2(62, 60), new Vector2(72, 90), 9);
        if (ribbonL < 1) c = Over(c, Palette.PacketRed, Cover(ribbonL));
        if (ribbonR < 1) c = Over(c, Palette.DeepRed, Cover(ribbonR));
        var disc = Circle(p, new Vector2(48, 40), 34);
        if (disc < 1) c = Over(c, Color.Lerp(metal, Color.black, 0.25f), Cover(disc));
        var face = Circle(p, new Vector2(48, 40), 28);
        if (face < 1) c = Over(c, metal, Cover(face));
        var star = Star(p - new Vector2(48, 40), 16, 7);
        if (star < 1) c = Over(c, Color.Lerp(metal, Color.white, 0.6f), Cover(star));
        return c;
    });

    public static Sprite Gold() => Medal("rank1", Palette.MedalGold);
    public static Sprite Silver() => Medal("rank2", Palette.MedalSilver);
    public static Sprite Bronze() => Medal("rank3", Palette.MedalBronze);

    /// <summary>Distance to a five-pointed star, approximately.</summary>
    private static float Star(Vector2 q, float outer, float inner)
    {
        var a = MathF.Atan2(q.X, q.Y);
        var sector = MathF.Tau / 5f;
        var local = MathF.Abs(((a % sector) + sector) % sector - sector / 2f) / (sector / 2f);
        var radius = inner + (outer - inner) * local;
        return q.Length() - radius;
    }

    /// <summary>The avatar shown until a player's own picture is there: a head and shoulders.</summary>
    public static Sprite DefaultAvatar() => Paint("deft", 100, 100, p =>
    {
        var c = Palette.Linen.WithAlpha(Cover(Circle(p, new Vector2(50, 50), 49)));
        var head = Circle(p, new Vector2(50, 60), 17);
        if (head < 1) c = Over(c, Palette.Khaki, Cover(head));
        var body = Ellipse(p, new Vector2(50, 14), new Vector2(32, 26));
        var inside = Circle(p, new Vector2(50, 50), 48);
        if (body < 1 && inside < 1) c = Over(c, Palette.Khaki, Cover(MathF.Max(body, inside)));
        return c;
    });

    /// <summary>A board's header band: a gradient with soft light spots (painted small, drawn stretched).</summary>
    public static Sprite Header(string name, Color top, Color bottom) => Paint(name, 270, 110, p =>
    {
        var c = Color.Lerp(bottom, top, p.Y / 110f);
        foreach (var (x, y, r) in new[] { (40f, 80f, 26f), (230f, 30f, 34f), (150f, 95f, 14f) })
            c = Over(c, Color.white, Clamp01(1 - Vector2.Distance(p, new Vector2(x, y)) / r) * 0.25f);
        return c;
    });

    public static Sprite LuckyHeader() => Header("lucky", Palette.LuckyBoardLight, Palette.LuckyBoard);
    public static Sprite ScoreHeader() => Header("socre", Palette.ScoreBoardLight, Palette.ScoreBoard);
}
