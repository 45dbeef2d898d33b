namespace Engine.Desktop;

/// <summary>What the renderer drew in one frame: textured quads (pictures, panels, particles), glyphs, and the
/// batches (draw calls) they went out in.</summary>
public struct DrawStats
{
    public int Quads;
    public int Glyphs;
    public int Batches;
}

/// <summary>One drawn quad (Codepoint 0) or glyph in window pixels; a glyph's H is its font size.</summary>
public readonly record struct DrawItem(int Codepoint, float X, float Y, float W, float H);
