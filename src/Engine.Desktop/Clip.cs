using Raylib_cs;

namespace Engine.Desktop;

/// <summary>A scissor rectangle in whole window pixels.</summary>
public readonly record struct Clip(int X, int Y, int W, int H)
{
    /// <summary>The part of a window rectangle inside this one.</summary>
    public Clip Narrowed(Rectangle r)
    {
        var x0 = Math.Max(X, (int)MathF.Floor(r.X));
        var y0 = Math.Max(Y, (int)MathF.Floor(r.Y));
        var x1 = Math.Min(X + W, (int)MathF.Ceiling(r.X + r.Width));
        var y1 = Math.Min(Y + H, (int)MathF.Ceiling(r.Y + r.Height));
        return new Clip(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
