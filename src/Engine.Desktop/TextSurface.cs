using System.Numerics;
using Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// A text label's look: its lines laid out in its box, its colour markup in stretches of their own colour, each glyph placed from the label's origin (the whole
/// pixel at its box's top left; the part of a pixel the box starts at is part of the look, so every line
/// lands on the same pixels as when drawn straight), with the outline (eight copies around) and the bold copy (one a little to
/// the right) drawn as they always were.
/// </summary>
public sealed class TextSurface : Surface
{
    /// <summary>One glyph of the layout: the pen position from the origin, in window pixels.</summary>
    public readonly record struct Placed(int Codepoint, GameFont.Glyph Glyph, Vector2 Pen);

    private readonly List<Placed> placed = new();
    // the glyphs in stretches of one colour (null: the label's), each stretch drawn whole (outline, fill, bold) in turn
    private readonly List<(int start, Engine.Core.Color? colour)> pieces = new();
    private readonly List<RichText.Run> runs = new();
    private GameFont font;
    private string text;
    private float size, boxX, boxY, boxWidth, boxHeight;
    private TextAnchor alignment;
    private bool wrap, bold;
    private Engine.Core.Color fill, outline;
    private float outlineWidth, boldShift;

    /// <summary>Where the painted area's top left lies from the label's origin.</summary>
    public int OffsetX, OffsetY;

    public IReadOnlyList<Placed> Glyphs => placed;
    public float Size => size;

    /// <summary>Takes the label's look at this frame; lays it out again only when it changed.</summary>
    public void Update(GameFont f, Text t, float pixelSize, Rectangle box, int frame)
    {
        // the whole position is part of the look: lines are placed by rounding (half to even) as ever
        float x = box.X, y = box.Y;
        if (font == f && text == t.text && size == pixelSize && boxX == x && boxY == y && boxWidth == box.Width && boxHeight == box.Height
            && alignment == t.alignment && wrap == t.wrap && bold == t.bold && fill == t.color && outline == t.outline) return;
        font = f;
        text = t.text;
        size = pixelSize;
        boxX = x;
        boxY = y;
        boxWidth = box.Width;
        boxHeight = box.Height;
        alignment = t.alignment;
        wrap = t.wrap;
        bold = t.bold;
        fill = t.color;
        outline = t.outline;
        Layout();
        Changed(frame);
    }

    private void Layout()
    {
        placed.Clear();
        pieces.Clear();
        var plain = RichText.Parse(text, runs);
        var coloured = runs.Count > 1 || (runs.Count == 1 && runs[0].Color != null);
        // A hair of slack so a line measured exactly at the width is not pushed down by rounding.
        var lines = TextLayout.Wrap(plain, boxWidth + 0.5f, cp => font.Advance(cp, size), wrap);
        var lineHeight = size * 1.2f;
        var total = lines.Count * lineHeight;
        var a = alignment;
        // worked out on the window's pixels exactly as when drawn straight, then taken from the origin
        var top = a switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => boxY,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => boxY + boxHeight - total,
            _ => boxY + (boxHeight - total) / 2,
        };
        var origin = new Vector2(MathF.Floor(boxX), MathF.Floor(boxY));
        outlineWidth = outline.a > 0.001f ? MathF.Max(1f, size / 18f) : 0f;
        boldShift = bold ? MathF.Max(1f, size / 30f) : 0f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var cursor = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            // where this line sits in the plain text, for the colours of its stretches
            var lineStart = plain.IndexOf(line, cursor, StringComparison.Ordinal);
            if (lineStart < 0) lineStart = cursor;
            cursor = lineStart + line.Length;
            var w = TextLayout.Width(line, cp => font.Advance(cp, size));
            var left = a switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => boxX,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => boxX + boxWidth - w,
                _ => boxX + (boxWidth - w) / 2,
            };
            // Half the extra line height above the glyphs keeps them centred in their line.
            var pen = new Vector2(MathF.Round(left), MathF.Round(top + i * lineHeight + size * 0.1f)) - origin;
            if (!coloured)
            {
                Place(line, pen, null);
                continue;
            }
            foreach (var run in runs)
            {
                var from = Math.Max(run.Start, lineStart);
                var to = Math.Min(run.Start + run.Length, lineStart + line.Length);
                if (to <= from) continue;
                // each stretch starts on a whole pixel from the line's start
                var before = TextLayout.Width(plain.Substring(lineStart, from - lineStart), cp => font.Advance(cp, size));
                Place(plain.Substring(from, to - from), pen + new Vector2(MathF.Round(before), 0), run.Color);
            }
        }
        pieces.Add((placed.Count, null));
        if (placed.Count == 0)
        {
            Width = Height = 0;
            return;
        }
        OffsetX = (int)MathF.Floor(minX - outlineWidth);
        OffsetY = (int)MathF.Floor(minY - outlineWidth);
        Width = (int)MathF.Ceiling(maxX + outlineWidth + boldShift) - OffsetX;
        Height = (int)MathF.Ceiling(maxY + outlineWidth) - OffsetY;

        void Place(string piece, Vector2 pen, Engine.Core.Color? colour)
        {
            pieces.Add((placed.Count, colour));
            foreach (var r in piece.EnumerateRunes())
            {
                var g = font.GlyphOf(r.Value);
                if (r.Value != ' ' && r.Value != '\t')
                {
                    placed.Add(new Placed(r.Value, g, pen));
                    var q = font.GlyphQuad(g, pen, size);
                    minX = MathF.Min(minX, q.X);
                    minY = MathF.Min(minY, q.Y);
                    maxX = MathF.Max(maxX, q.X + q.Width);
                    maxY = MathF.Max(maxY, q.Y + q.Height);
                }
                pen.X += g.Advance * (size / font.BaseSize);
            }
        }
    }

    public override void Paint(Vector2 topLeft, float alpha, Vector2 pivot, float degrees)
    {
        var origin = topLeft - new Vector2(OffsetX, OffsetY);
        var outlineColour = QuadWriter.Premultiplied(outline.r, outline.g, outline.b, outline.a * alpha);
        var texture = font.Texture;
        for (var piece = 0; piece + 1 < pieces.Count; piece++)
        {
            int from = pieces[piece].start, to = pieces[piece + 1].start;
            if (from == to) continue;
            var c = pieces[piece].colour ?? fill;
            var fillColour = QuadWriter.Premultiplied(c.r, c.g, c.b, c.a * alpha);
            if (outlineWidth > 0)
            {
                for (var k = 0; k < 8; k++)
                {
                    var ang = k * MathF.PI / 4;
                    var shift = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * outlineWidth;
                    Run(texture, from, to, origin + shift, outlineColour, pivot, degrees);
                }
            }
            Run(texture, from, to, origin, fillColour, pivot, degrees);
            if (boldShift > 0) Run(texture, from, to, origin + new Vector2(boldShift, 0), fillColour, pivot, degrees);
        }
    }

    private void Run(Raylib_cs.Texture2D texture, int from, int to, Vector2 origin, RColor colour, Vector2 pivot, float degrees)
    {
        float tw = texture.Width, th = texture.Height;
        for (var i = from; i < to; i++)
        {
            var p = placed[i];
            var dest = font.GlyphQuad(p.Glyph, origin + p.Pen, size);
            var s = p.Glyph.Source;
            var (tl, tr, br, bl) = QuadWriter.Turned(dest, pivot, degrees);
            QuadWriter.Quad(texture.Id, tl, tr, br, bl,
                new Vector2(s.X / tw, s.Y / th), new Vector2((s.X + s.Width) / tw, s.Y / th),
                new Vector2((s.X + s.Width) / tw, (s.Y + s.Height) / th), new Vector2(s.X / tw, (s.Y + s.Height) / th), colour);
        }
    }
}
