using Engine.Core;

namespace Engine.UI;

/// <summary>A text label drawn in the object's rectangle with the shipped font.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 40;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    /// <summary>Outline colour for legibility over art; alpha 0 for none.</summary>
    public Color outline = Color.clear;
    /// <summary>Wrap lines at the rectangle's width.</summary>
    public bool wrap = true;

    public Text()
    {
        color = Color.black;
        raycastTarget = false;
    }
}
