using Engine.Core;
using Engine.UI;

namespace FarmGame.UI;

/// <summary>Reports a click on a child of a list cell as (cell identifier, child path).</summary>
public class TableViewCellChildClickEvent : MonoBehaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public string ReuseIdentifier { get; set; }
    public string Path { get; set; }
    public Action<string, string> callback { get; set; }

    public void OnPointerClick(PointerEventData eventData) => callback?.Invoke(ReuseIdentifier, Path);
    public void OnPointerDown(PointerEventData eventData) { }
    public void OnPointerUp(PointerEventData eventData) { }
}
