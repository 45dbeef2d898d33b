using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// A text or a shape the renderer paints once into the atlas and then draws as one quad, for as long as its
/// look (not its place) stays the same. In the frame its look changes it is painted straight onto the screen,
/// so what changes every frame (a counter, a growing panel) never churns the atlas.
/// </summary>
public abstract class Surface
{
    /// <summary>Where it is painted in the atlas.</summary>
    public AtlasSlot Slot;

    /// <summary>Whether the slot holds the current look.</summary>
    public bool Painted;

    /// <summary>The renderer's frame in which the look last changed.</summary>
    public int ChangedFrame = int.MinValue;

    /// <summary>Counts the looks it has had, so a draw can tell whether it shows the same one as before.</summary>
    public int Look;

    /// <summary>Size in window pixels; 0 when there is nothing to draw.</summary>
    public int Width, Height;

    /// <summary>Records a look: when it differs from the last one the painted copy is void.</summary>
    protected void Changed(int frame)
    {
        ChangedFrame = frame;
        Look++;
        Painted = false;
    }

    /// <summary>Paints the look with its top left at a window (or atlas) pixel, times alpha, turned about a pivot.</summary>
    public abstract void Paint(Vector2 topLeft, float alpha, Vector2 pivot, float degrees);
}
