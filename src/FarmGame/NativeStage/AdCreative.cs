using Engine.Core;
using Engine.UI;
using FarmGame.UI;

namespace FarmGame.NativeStage;

/// <summary>
/// A made-up game advert of the stand-in: its title, product line, colours and a drawn trailer frame. The titles are
/// invented for this game and name no real product.
/// </summary>
public sealed class AdCreative
{
    public string title;
    public string line;
    public string cta;
    public Color top;
    public Color bottom;
    public Color accent;

    public static readonly AdCreative[] All =
    {
        new() { title = "纸鹤远征队", line = "折纸闯关 · 组队远航 · 每日签到", cta = "立即下载", top = Palette.AdPink, bottom = Palette.AdViolet, accent = Palette.Highlight },
        new() { title = "灯塔钓手日记", line = "海岛钓点 · 收集图鉴 · 好友比拼", cta = "免费试玩", top = Palette.AdCyan, bottom = Palette.AdNavy, accent = Palette.Gold },
        new() { title = "月光豆子工坊", line = "种豆做点心 · 开店经营 · 节日活动", cta = "立即下载", top = Palette.AdPeach, bottom = Palette.AdMagenta, accent = Palette.Lemon },
    };

    public static AdCreative Of(int index) => All[((index % All.Length) + All.Length) % All.Length];

    /// <summary>
    /// A trailer frame: a sky gradient, a sun, rolling hills and bouncing balls, drawn once per advert.
    /// </summary>
    public Texture2D DrawFrame(int width = 480, int height = 400)
    {
        var tex = new Texture2D(width, height) { name = "AdTrailer" };
        var sunX = width * 0.74f;
        var sunY = height * 0.70f;
        var sunR = height * 0.13f;
        for (var y = 0; y < height; y++)
        {
            var t = y / (float)(height - 1);
            var sky = Color.Lerp(bottom, top, t);
            for (var x = 0; x < width; x++)
            {
                var c = sky;
                var dx = x - sunX;
                var dy = y - sunY;
                var d2 = dx * dx + dy * dy;
                if (d2 < sunR * sunR) c = accent;
                else if (d2 < sunR * sunR * 2.2f) c = Color.Lerp(c, accent, 0.35f);
                var far = height * 0.38f + height * 0.06f * MathF.Sin(x * 0.021f + 1.3f);
                var near = height * 0.24f + height * 0.08f * MathF.Sin(x * 0.013f);
                if (y < far) c = Color.Lerp(c, Palette.AdHill, 0.85f);
                if (y < near) c = Color.Lerp(c, Palette.AdHillNear, 0.9f);
                Put(tex, x, y, c);
            }
        }
        DrawBall(tex, width * 0.22f, height * 0.30f, height * 0.09f, Palette.AdBallRed);
        DrawBall(tex, width * 0.40f, height * 0.42f, height * 0.07f, accent);
        DrawBall(tex, width * 0.55f, height * 0.27f, height * 0.08f, Palette.AdBallBlue);
        tex.Apply();
        return tex;
    }

    // drawn with y up; texture rows run from the top
    private static void Put(Texture2D tex, int x, int y, Color c) => tex.SetPixel(x, tex.height - 1 - y, c);

    private static void DrawBall(Texture2D tex, float cx, float cy, float r, Color color)
    {
        var light = Color.Lerp(color, Color.white, 0.55f);
        for (var y = (int)(cy - r); y <= (int)(cy + r); y++)
        for (var x = (int)(cx - r); x <= (int)(cx + r); x++)
        {
            if (x < 0 || y < 0 || x >= tex.width || y >= tex.height) continue;
            var dx = x - cx;
            var dy = y - cy;
            if (dx * dx + dy * dy > r * r) continue;
            // a highlight towards the upper left makes it read as a ball
            var hx = dx + r * 0.35f;
            var hy = dy - r * 0.35f;
            var shine = Math.Clamp(1f - MathF.Sqrt(hx * hx + hy * hy) / r, 0f, 1f);
            Put(tex, x, y, Color.Lerp(color, light, shine));
        }
    }
}
