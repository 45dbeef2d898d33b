using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// A panel's look: a plain or rounded rectangle of a colour (or none), with an outline along its edge. Drawn
/// with raylib's own shapes, as it always was.
/// </summary>
public sealed class ShapeSurface : Surface
{
    private Engine.Core.Color fill, outline;
    private float radius, thickness;
    private float innerX, innerY, innerWidth, innerHeight;

    /// <summary>Pixels painted around the rectangle: raylib draws a rounded outline's outer half outside it.</summary>
    public int Margin { get; private set; }

    /// <summary>
    /// Takes the panel's look: its rectangle in window pixels from the whole pixel at its top left (so the part
    /// of a pixel it starts at is kept, and the edges fall on the same pixels as ever), corner radius and outline
    /// width in pixels (0 for none), colours as drawn (alpha 0 for none).
    /// </summary>
    public void Update(Rectangle rect, float radiusPx, float thicknessPx, Engine.Core.Color fillColour, Engine.Core.Color outlineColour, int frame)
    {
        float x = rect.X - MathF.Floor(rect.X), y = rect.Y - MathF.Floor(rect.Y);
        if (innerX == x && innerY == y && innerWidth == rect.Width && innerHeight == rect.Height && radius == radiusPx
            && thickness == thicknessPx && fill == fillColour && outline == outlineColour) return;
        innerX = x;
        innerY = y;
        innerWidth = rect.Width;
        innerHeight = rect.Height;
        Margin = radiusPx > 0 && thicknessPx > 0 ? (int)MathF.Ceiling(thicknessPx / 2) + 1 : 0;
        Width = (int)MathF.Ceiling(x + rect.Width) + 2 * Margin;
        Height = (int)MathF.Ceiling(y + rect.Height) + 2 * Margin;
        radius = radiusPx;
        thickness = thicknessPx;
        fill = fillColour;
        outline = outlineColour;
        Changed(frame);
    }

    public override void Paint(Vector2 topLeft, float alpha, Vector2 pivot, float degrees)
    {
        var r = new Rectangle(topLeft.X + Margin + innerX, topLeft.Y + Margin + innerY, innerWidth, innerHeight);
        var shapes = RL.GetShapesTexture().Id;
        if (fill.a > 0)
        {
            var c = QuadWriter.Premultiplied(fill.r, fill.g, fill.b, fill.a * alpha);
            QuadWriter.Touched(shapes);
            if (radius > 0) RL.DrawRectangleRounded(r, Roundness(radius, r), 12, c);
            else RL.DrawRectangleRec(r, c);
        }
        if (thickness > 0 && outline.a > 0)
        {
            var c = QuadWriter.Premultiplied(outline.r, outline.g, outline.b, outline.a * alpha);
            QuadWriter.Touched(shapes);
            if (radius > 0)
            {
                var inset = new Rectangle(r.X + thickness / 2, r.Y + thickness / 2, r.Width - thickness, r.Height - thickness);
                RL.DrawRectangleRoundedLinesEx(inset, Roundness(MathF.Max(0, radius - thickness / 2), inset), 12, thickness, c);
            }
            else RL.DrawRectangleLinesEx(r, thickness, c);
        }
    }

    private static float Roundness(float radiusPx, Rectangle r)
    {
        var shortSide = MathF.Min(r.Width, r.Height);
        return shortSide <= 0 ? 0 : Math.Clamp(2f * radiusPx / shortSide, 0f, 1f);
    }
}
