using Engine.Core;

namespace Engine.UI;

/// <summary>A clickable control. Its target graphic dims while it is not interactable.</summary>
public sealed class Button : MonoBehaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public UIEvent onClick = new();
    public bool interactable = true;
    public Graphic? targetGraphic;
    /// <summary>True while the pointer is pressed on it (the window draws it a little darker).</summary>
    public bool isPressed { get; private set; }

    internal override void OnCloned(Component original) => onClick = new UIEvent();

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    public void OnPointerDown(PointerEventData e) => isPressed = interactable;
    public void OnPointerUp(PointerEventData e) => isPressed = false;
    public void OnPointerExit(PointerEventData e) => isPressed = false;

    /// <summary>Clicks it as a player would (tests, keyboard shortcuts).</summary>
    public void Click() => OnPointerClick(new PointerEventData());
}
