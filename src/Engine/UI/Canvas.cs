using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree. Its rectangle is the 1080 x 1920 portrait reference; the window scales it to fit.
/// Canvases draw in order of sortingOrder, then in hierarchy order.
/// </summary>
public sealed class Canvas : MonoBehaviour
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    public int sortingOrder;

    protected override void Awake()
    {
        var t = transform;
        if (t.parent == null)
        {
            t.anchorMin = t.anchorMax = Vector2.Zero;
            t.pivot = Vector2.Zero;
            t.anchoredPosition = Vector2.Zero;
            t.sizeDelta = ReferenceResolution;
        }
    }
}
