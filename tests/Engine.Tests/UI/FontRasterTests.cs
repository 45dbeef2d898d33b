/*
 * Draws short texts with FontRaster onto white textures and judges the result by where the pixels
 * changed, not by comparing pictures. White makes the canvas, DrawCentred draws on it, and Ink
 * returns the box around the pixels that match a colour test. The ranges are loose because the
 * exact outline depends on the font.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Text drawn into a picture's pixels with the game's shipped font.</summary>
public class FontRasterTests
{
    /// <summary>
    /// Walks up from the test binaries to the first directory holding the solution, so the depth of
    /// the build output doesn't matter. Without one it throws, which is clearer than a font that
    /// fails to load.
    /// </summary>
    private static string FontFile()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "FarmGame.sln"))) return Path.Combine(d.FullName, "src", "FarmGame", "Assets", "Fonts", "GameFont.ttf");
        throw new DirectoryNotFoundException("No FarmGame.sln above " + AppContext.BaseDirectory);
    }

    private static Texture2D White(int w, int h)
    {
        var t = new Texture2D(w, h);
        // Fills all four channels, so the canvas is opaque as well as white.
        Array.Fill(t.pixels, (byte)255);
        return t;
    }

    /// <summary>The box of the pixels that are no longer white: (left, top, right, bottom), or null.</summary>
    private static (int l, int t, int r, int b)? Ink(Texture2D t, Func<Color, bool> inked)
    {
        // The minimums start at the largest int and the maximums at -1, so the first match sets
        // all four. An r still at -1 means that nothing matched. The edges are inclusive.
        int l = int.MaxValue, top = int.MaxValue, r = -1, b = -1;
        for (var y = 0; y < t.height; y++)
        for (var x = 0; x < t.width; x++)
        {
            if (!inked(t.GetPixel(x, y))) continue;
            l = Math.Min(l, x); r = Math.Max(r, x); top = Math.Min(top, y); b = Math.Max(b, y);
        }
        return r < 0 ? null : (l, top, r, b);
    }

    [Fact]
    public void A_line_is_drawn_in_its_colour_around_the_middle_it_is_given()
    {
        var font = FontRaster.Load(FontFile());
        Assert.NotNull(font);
        var t = White(400, 200);
        font.DrawCentred(t, "九畦红田", 200, 100, 60, Color.red);
        // White has full green and red has none, so green below a half marks a pixel that is
        // mostly covered.
        var ink = Ink(t, c => c.g < 0.5f);
        Assert.True(ink.HasValue, "the text left no ink");
        var (l, top, r, b) = ink.Value;
        Assert.InRange((l + r) / 2f, 190f, 210f);
        Assert.InRange((top + b) / 2f, 88f, 112f);
        // four square glyphs a little narrower than the line is high
        Assert.InRange(r - l, 170, 240);
        // Edge pixels blend with the white ground, so these strict limits find only pixels wholly
        // covered by the fill.
        Assert.True(Ink(t, c => c.r > 0.99f && c.g < 0.01f && c.b < 0.01f).HasValue, "the glyphs' insides take the fill colour");
    }

    [Fact]
    public void An_outline_rings_the_glyphs_in_its_own_colour()
    {
        var font = FontRaster.Load(FontFile());
        var plain = White(300, 160);
        // A fully transparent fill without an outline must leave no trace.
        font.DrawCentred(plain, "田", 150, 80, 80, Color.white.WithAlpha(0f));
        Assert.Null(Ink(plain, c => c.r < 0.99f));
        var ringed = White(300, 160);
        font.DrawCentred(ringed, "田", 150, 80, 80, Color.red, Color.black, 6);
        // Red tells the two apart, since the outline and the fill both have low green.
        var black = Ink(ringed, c => c.r < 0.2f && c.g < 0.2f);
        var red = Ink(ringed, c => c.r > 0.8f && c.g < 0.2f);
        Assert.True(black.HasValue && red.HasValue, "both the outline and the fill show");
        Assert.True(black.Value.l < red.Value.l && black.Value.r > red.Value.r, "the outline reaches past the fill on both sides");
    }

    /// <summary>
    /// U+E000 lies in the private use area, for which this font is expected to have no glyph.
    /// </summary>
    [Theory]
    [InlineData("\uE000")]
    [InlineData("")]
    public void Glyphs_the_font_lacks_and_empty_text_leave_the_picture_as_it_was(string text)
    {
        var font = FontRaster.Load(FontFile());
        var t = White(100, 100);
        font.DrawCentred(t, text, 50, 50, 40, Color.black);
        Assert.Null(Ink(t, c => c.r < 1f));
    }

    [Fact]
    public void A_line_past_the_edge_is_cut_off_and_a_missing_font_file_is_no_font()
    {
        var font = FontRaster.Load(FontFile());
        var t = White(50, 50);
        // This line lies wholly left of the picture and must not throw. The next is centred but
        // too wide for 50 pixels, so its middle still leaves ink.
        font.DrawCentred(t, "红包", -500, 25, 40, Color.black);
        font.DrawCentred(t, "红包", 25, 25, 40, Color.black);
        Assert.NotNull(Ink(t, c => c.r < 0.5f));
        Assert.Null(FontRaster.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".ttf")));
    }
}
