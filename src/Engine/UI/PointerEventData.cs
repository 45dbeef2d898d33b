using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>The primary pointer as a UI event sees it, in canvas units.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public GameObject? pointerPress;
    public GameObject? pointerEnter;
    public bool dragging;
    public int button;
}
