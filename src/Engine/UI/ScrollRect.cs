using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A vertical list that the pointer drags and the wheel turns: the content hangs from the top of the viewport and
/// moves up by the scroll offset, which stays between 0 (top) and the content's overhang.
/// </summary>
public sealed class ScrollRect : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? viewport;
    public RectTransform? content;
    /// <summary>Canvas units per wheel turn.</summary>
    public float scrollSensitivity = 120f;
    /// <summary>Called after each change of the offset.</summary>
    public UIEvent onValueChanged = new();

    internal override void OnCloned(Component original) => onValueChanged = new UIEvent();

    private RectTransform View => viewport != null ? viewport : transform;

    public float ViewportHeight => View.rect.height;

    /// <summary>How far the content can move up: its height beyond the viewport's.</summary>
    public float MaxOffset => content == null ? 0f : MathF.Max(0f, content.rect.height - ViewportHeight);

    /// <summary>Canvas units the content has moved up from the top.</summary>
    public float verticalOffset
    {
        get => content == null ? 0f : content.anchoredPosition.Y;
        set
        {
            if (content == null) return;
            var clamped = Math.Clamp(value, 0f, MaxOffset);
            if (clamped == content.anchoredPosition.Y) return;
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, clamped);
            onValueChanged.Invoke();
        }
    }

    /// <summary>Hangs the content from the viewport's top edge, full width.</summary>
    public void HangContent()
    {
        if (content == null) return;
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(0f, content.sizeDelta.Y);
    }

    /// <summary>Sets the content's height and keeps the offset inside the new range.</summary>
    public void SetContentHeight(float height)
    {
        if (content == null) return;
        content.sizeDelta = new Vector2(content.sizeDelta.X, MathF.Max(0f, height));
        verticalOffset = verticalOffset;
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    // canvas y points up: dragging up moves the content up
    public void OnDrag(PointerEventData eventData) => verticalOffset += eventData.delta.Y;

    public void OnEndDrag(PointerEventData eventData) { }

    public void OnScroll(PointerEventData eventData, float turns) => verticalOffset -= turns * scrollSensitivity;
}
