using Engine.Core;
using static StbTrueTypeSharp.StbTrueType;

namespace Engine.UI;

/// <summary>
/// A TrueType font rasterised on the CPU, for text that must end up in a picture's pixels (a picture saved to a
/// file, which the renderer's glyph atlas never reaches). Glyphs the font lacks are skipped.
/// </summary>
public sealed unsafe class FontRaster
{
    private readonly stbtt_fontinfo font;
    private readonly int ascent;
    private readonly int descent;

    private FontRaster(stbtt_fontinfo font)
    {
        this.font = font;
        int a, d, gap;
        stbtt_GetFontVMetrics(font, &a, &d, &gap);
        ascent = a;
        descent = d;
    }

    /// <summary>The font in the file, or null when the file is missing or holds no font.</summary>
    public static FontRaster? Load(string path)
    {
        try
        {
            var font = CreateFont(File.ReadAllBytes(path), 0);
            return font == null ? null : new FontRaster(font);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public bool Has(int codepoint) => stbtt_FindGlyphIndex(font, codepoint) != 0;

    /// <summary>Width in pixels of the text drawn with lines this many pixels high.</summary>
    public float Measure(string text, float lineHeight)
    {
        var scale = stbtt_ScaleForPixelHeight(font, lineHeight);
        float width = 0;
        var previous = 0;
        foreach (var cp in Codepoints(text))
        {
            int advance, bearing;
            stbtt_GetCodepointHMetrics(font, cp, &advance, &bearing);
            if (previous != 0) width += stbtt_GetCodepointKernAdvance(font, previous, cp) * scale;
            width += advance * scale;
            previous = cp;
        }
        return width;
    }

    /// <summary>
    /// Lays one line of text over the picture, its middle at (centreX, middleY) in pixels from the top-left, in
    /// the fill colour, with an outline of the given width around every glyph when outlineWidth is above 0.
    /// </summary>
    public void DrawCentred(Texture2D into, string text, float centreX, float middleY, float lineHeight, Color fill, Color outline = default, float outlineWidth = 0)
    {
        if (string.IsNullOrEmpty(text)) return;
        var scale = stbtt_ScaleForPixelHeight(font, lineHeight);
        var left = centreX - Measure(text, lineHeight) / 2f;
        // the line's box runs from the ascent to the descent; its middle goes to middleY
        var baseline = middleY + (ascent + descent) * scale / 2f;
        var coverage = Coverage(text, lineHeight, scale, left, baseline, into.width, into.height, out var x0, out var y0, out var w, out var h);
        if (coverage == null) return;
        if (outlineWidth > 0) Blend(into, Dilate(coverage, w, h, outlineWidth), x0, y0, w, h, outline);
        Blend(into, coverage, x0, y0, w, h, fill);
        into.Apply();
    }

    /// <summary>The line's coverage (0..1) in a box around it, padded for an outline; null when nothing shows.</summary>
    private float[]? Coverage(string text, float lineHeight, float scale, float left, float baseline, int width, int height, out int x0, out int y0, out int w, out int h)
    {
        // room for an outline up to the padding's width
        const int pad = 16;
        var total = Measure(text, lineHeight);
        x0 = (int)MathF.Floor(left) - pad;
        y0 = (int)MathF.Floor(baseline - ascent * scale) - pad;
        w = (int)MathF.Ceiling(total) + 2 * pad;
        h = (int)MathF.Ceiling((ascent - descent) * scale) + 2 * pad;
        if (w <= 0 || h <= 0 || x0 >= width || y0 >= height || x0 + w <= 0 || y0 + h <= 0) return null;
        var box = new float[w * h];
        var pen = left;
        var previous = 0;
        foreach (var cp in Codepoints(text))
        {
            if (previous != 0) pen += stbtt_GetCodepointKernAdvance(font, previous, cp) * scale;
            int advance, bearing;
            stbtt_GetCodepointHMetrics(font, cp, &advance, &bearing);
            if (Has(cp)) Glyph(cp, scale, pen, baseline, box, x0, y0, w, h);
            pen += advance * scale;
            previous = cp;
        }
        return box;
    }

    private void Glyph(int cp, float scale, float pen, float baseline, float[] box, int x0, int y0, int w, int h)
    {
        int gw, gh, gx, gy;
        var bitmap = stbtt_GetCodepointBitmap(font, scale, scale, cp, &gw, &gh, &gx, &gy);
        if (bitmap == null) return;
        try
        {
            var ox = (int)MathF.Round(pen) + gx - x0;
            var oy = (int)MathF.Round(baseline) + gy - y0;
            for (var y = 0; y < gh; y++)
            {
                var by = oy + y;
                if ((uint)by >= (uint)h) continue;
                for (var x = 0; x < gw; x++)
                {
                    var bx = ox + x;
                    if ((uint)bx >= (uint)w) continue;
                    var i = by * w + bx;
                    box[i] = MathF.Max(box[i], bitmap[y * gw + x] / 255f);
                }
            }
        }
        finally { stbtt_FreeBitmap(bitmap, null); }
    }

    /// <summary>The coverage grown by radius pixels: the outline is the glyphs seen through a disc.</summary>
    private static float[] Dilate(float[] c, int w, int h, float radius)
    {
        var r = (int)MathF.Ceiling(radius);
        var grown = new float[c.Length];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var best = 0f;
            for (var dy = -r; dy <= r && best < 1f; dy++)
            {
                var sy = y + dy;
                if ((uint)sy >= (uint)h) continue;
                for (var dx = -r; dx <= r; dx++)
                {
                    var sx = x + dx;
                    if ((uint)sx >= (uint)w) continue;
                    var reach = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                    best = MathF.Max(best, c[sy * w + sx] * reach);
                }
            }
            grown[y * w + x] = best;
        }
        return grown;
    }

    private static void Blend(Texture2D into, float[] coverage, int x0, int y0, int w, int h, Color colour)
    {
        var px = into.pixels;
        for (var y = 0; y < h; y++)
        {
            var ty = y0 + y;
            if ((uint)ty >= (uint)into.height) continue;
            for (var x = 0; x < w; x++)
            {
                var tx = x0 + x;
                var a = coverage[y * w + x] * colour.a;
                if (a <= 0 || (uint)tx >= (uint)into.width) continue;
                var i = (ty * into.width + tx) * 4;
                var under = px[i + 3] / 255f;
                var outA = a + under * (1 - a);
                px[i] = Mix(px[i], colour.r, a, under, outA);
                px[i + 1] = Mix(px[i + 1], colour.g, a, under, outA);
                px[i + 2] = Mix(px[i + 2], colour.b, a, under, outA);
                px[i + 3] = (byte)(Math.Clamp(outA, 0, 1) * 255 + 0.5f);
            }
        }
    }

    private static byte Mix(byte under, float top, float a, float underA, float outA) =>
        (byte)(Math.Clamp((top * a + under / 255f * underA * (1 - a)) / outA, 0, 1) * 255 + 0.5f);

    private static IEnumerable<int> Codepoints(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                yield return char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else yield return text[i];
        }
    }
}
