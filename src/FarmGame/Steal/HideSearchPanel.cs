using Engine.Core;

namespace FarmGame.Steal;

/// <summary>Hides its object; the searching animation's last frame calls it.</summary>
public class HideSearchPanel : MonoBehaviour
{
    public void HideSearchPanelObj() => gameObject.SetActive(false);
}
