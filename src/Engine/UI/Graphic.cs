using Engine.Core;

namespace Engine.UI;

/// <summary>Something the window draws in the object's rectangle, and that pointer events can hit.</summary>
public abstract class Graphic : MonoBehaviour
{
    public Color color = Color.white;
    /// <summary>Whether pointer events stop at this graphic.</summary>
    public bool raycastTarget = true;

    /// <summary>Alpha of the colour, for fades.</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    public RectTransform rectTransform => transform;
}
