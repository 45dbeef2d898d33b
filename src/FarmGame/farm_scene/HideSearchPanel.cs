using Engine;

namespace FarmGame.FarmScene;

/// <summary>Hides its object; the searching animation's last frame calls it.</summary>
public class HideSearchPanel : MonoBehaviour
{
    public void HideSearchPanelObj() => gameObject.SetActive(false);
}
