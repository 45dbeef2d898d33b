using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Puts textured quads into raylib's batch directly, and counts the batches: raylib starts a new one whenever
/// the texture changes, so the count is the number of texture changes.
/// </summary>
public static class QuadWriter
{
    // Quads, as raylib draws textured shapes: a new triangles batch would drop the bound texture.
    private const int RlQuads = 7;

    private static uint current;

    public static int Batches { get; private set; }

    /// <summary>Starts counting afresh (each frame, and before drawing into the atlas).</summary>
    public static void Restart()
    {
        current = 0;
        Batches = 0;
    }

    /// <summary>Raylib drew something itself: its texture is unknown now.</summary>
    public static void Touched(uint texture)
    {
        if (texture != current) Batches++;
        current = texture;
    }

    /// <summary>Raylib drew its batch (the scissor changed): the next quad starts another.</summary>
    public static void Flushed() => current = 0;

    /// <summary>A quad given by its corners on screen (top left, top right, bottom right, bottom left) and theirs in the texture.</summary>
    public static void Quad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
        Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Vector2 uvBl, RColor c)
    {
        Touched(texture);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // counter-clockwise as seen on screen, as raylib's own quads: back faces are culled
        Rlgl.TexCoord2f(uvTl.X, uvTl.Y);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uvBl.X, uvBl.Y);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uvBr.X, uvBr.Y);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uvTr.X, uvTr.Y);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    /// <summary>An upright quad: dest on screen, (u0, v0) at its top left and (u1, v1) at its bottom right.</summary>
    public static void Rect(uint texture, Rectangle dest, float u0, float v0, float u1, float v1, RColor c) =>
        Quad(texture, new Vector2(dest.X, dest.Y), new Vector2(dest.X + dest.Width, dest.Y),
            new Vector2(dest.X + dest.Width, dest.Y + dest.Height), new Vector2(dest.X, dest.Y + dest.Height),
            new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1), c);

    /// <summary>The corners of a screen rectangle turned by degrees (clockwise on screen, as raylib) about a point.</summary>
    public static (Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl) Turned(Rectangle r, Vector2 pivot, float degrees)
    {
        var tl = new Vector2(r.X, r.Y);
        var tr = new Vector2(r.X + r.Width, r.Y);
        var br = new Vector2(r.X + r.Width, r.Y + r.Height);
        var bl = new Vector2(r.X, r.Y + r.Height);
        if (degrees == 0) return (tl, tr, br, bl);
        var a = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(a);
        Vector2 T(Vector2 p)
        {
            var d = p - pivot;
            return pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
        return (T(tl), T(tr), T(br), T(bl));
    }

    /// <summary>A straight colour with its alpha times k, premultiplied, as every colour the renderer draws with.</summary>
    public static RColor Premultiplied(float r, float g, float b, float a)
    {
        a = Math.Clamp(a, 0f, 1f);
        return new RColor(Byte(r * a), Byte(g * a), Byte(b * a), Byte(a));
    }

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255 + 0.5f);
}
