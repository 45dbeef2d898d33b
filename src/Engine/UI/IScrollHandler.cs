namespace Engine.UI;

/// <summary>Receives the mouse wheel while the pointer is over the object (or one of its children).</summary>
public interface IScrollHandler
{
    /// <param name="turns">Wheel turns; positive away from the player.</param>
    void OnScroll(PointerEventData eventData, float turns);
}
