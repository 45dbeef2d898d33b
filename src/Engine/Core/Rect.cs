/*
 * Stores a corner and a size that cannot change after construction; far edges, centre and hit test
 * are computed from them on demand.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>Axis-aligned rectangle in canvas units, origin at the bottom left, y up.</summary>
public readonly struct Rect
{
    public readonly float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2f, y + height / 2f);

    /// <summary>
    /// All four edges count as inside, so a point on the border shared by two rectangles is in
    /// both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public override string ToString() => $"(x:{x:F1}, y:{y:F1}, w:{width:F1}, h:{height:F1})";
}
