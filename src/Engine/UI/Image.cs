using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>A sprite, or a plain colour when there is none, optionally with rounded corners or partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0..1; the share of the rectangle drawn when the type is Filled.</summary>
    public float fillAmount = 1f;
    /// <summary>Fill from the right (or top) instead of the left (or bottom).</summary>
    public bool fillFromEnd;
    /// <summary>Corner radius in canvas units for plain-colour panels.</summary>
    public float cornerRadius;
    /// <summary>Outline drawn inside the rectangle; 0 for none.</summary>
    public float outlineWidth;
    public Color outlineColor = Color.black;
    public bool preserveAspect;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        transform.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
    }

    public Image Set(Color c, float radius = 0)
    {
        color = c;
        cornerRadius = radius;
        return this;
    }
}
