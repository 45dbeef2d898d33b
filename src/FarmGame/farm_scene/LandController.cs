using Engine;

namespace FarmGame.FarmScene;

/// <summary>The nine plots of the farm.</summary>
public class LandController : MonoBehaviour
{
    // Placeholder: the land controller issue builds this component; the balance push reads the outstanding red coins.
    public static LandController instance;

    public int decreasedRedCoinAmount;
}
