using Engine;

namespace FarmGame.FarmScene;

/// <summary>The searching animation played while a victim's farm is looked for.</summary>
public class SearchingVictim : MonoBehaviour
{
    public static SearchingVictim instance;

    // Placeholder: the steal mode issue shows the searching animation here.
    public void ShowStartSearchingAni() { }

    // Placeholder: the steal mode issue ends the searching animation here.
    public void ShowEndSearchingAni() { }
}
