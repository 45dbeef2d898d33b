using Engine;

namespace FarmGame.Reporting;

/// <summary>The withdrawal verification puzzle.</summary>
public class VerifySystem : MonoBehaviour
{
    // Placeholder: the verification issue builds this component; the farm client reads and writes these fields.
    public static VerifySystem instance;

    protected override void OnDestroy()
    {
        // a torn-down scene must not keep steering through its old instance
        if (instance == this) instance = null;
    }

    /// <summary>The seed from the farm server; 0 means none.</summary>
    public int randomSeedNum;

    /// <summary>The computed answer; -1000 means none.</summary>
    public int endPosService_x = -1000;
    public int endPosService_y = -1000;

    // Placeholder: the verification issue opens the puzzle panel here.
    public void ShowVerifyPanel() { }

    // Placeholder: the verification issue clears the answer here.
    public void ResetEndPosService() { }
}
