using Engine;

namespace FarmGame.Shell;

/// <summary>The loading screen.</summary>
public sealed class Loading : MonoBehaviour
{
    public static Loading instance;

    // Placeholder: the loading screen issue builds this panel; while it is shown the eliminate board waits.
    public GameObject loadPanelObj;
}
