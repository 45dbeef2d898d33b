namespace FarmGame.UI;

/// <summary>What one row of a screen's description builds.</summary>
public enum UiKind
{
    /// <summary>An empty rectangle that holds other rows.</summary>
    Node,
    /// <summary>A colour that fills its parent.</summary>
    Fill,
    /// <summary>A rounded colour box with an outline.</summary>
    Panel,
    /// <summary>A text label.</summary>
    Label,
    /// <summary>A pill-shaped button with its label.</summary>
    Button,
    /// <summary>A farm tile button: a big name and a small hint.</summary>
    Tile,
    /// <summary>A sprite.</summary>
    Picture,
    /// <summary>The round × of a popup.</summary>
    Close,
    /// <summary>A vertical scroll view: the row's object drags, its "Viewport" clips, rows go under "Viewport/Content".</summary>
    Scroll,
}
