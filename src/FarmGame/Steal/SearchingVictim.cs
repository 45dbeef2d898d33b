using Engine.Animation;
using Engine.Core;

namespace FarmGame.Steal;

/// <summary>
/// The searching animation played while a victim's farm is looked for. Its animator moves on with the integer
/// "SearchState": 1 keeps searching, 2 plays the end, whose last frame hides the panel (<see cref="HideSearchPanel"/>).
/// </summary>
public class SearchingVictim : MonoBehaviour
{
    public const string SearchState = "SearchState";
    public const string StartState = "SearchStart";

    public static SearchingVictim instance;

    public Animator searchingVictimAni;

    protected override void OnEnable()
    {
        if (instance == null) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowStartSearchingAni()
    {
        if (searchingVictimAni == null) return;
        searchingVictimAni.gameObject.SetActive(true);
        searchingVictimAni.SetInteger(SearchState, 0);
        searchingVictimAni.Play(StartState);
    }

    public void ShowKeepSearchingAni() => searchingVictimAni?.SetInteger(SearchState, 1);

    public void ShowEndSearchingAni() => searchingVictimAni?.SetInteger(SearchState, 2);
}
