using System.Collections;
using Engine;

namespace FarmGame.Shell;

/// <summary>
/// Starts the Lua side, one frame after its first: the first frame (the loading cover) goes out without waiting
/// for the Lua runtime, whose start-up is spent while the bar fills.
/// </summary>
public sealed class Main : MonoBehaviour
{
    protected override void Start() => StartCoroutine(StartUp());

    private static IEnumerator StartUp()
    {
        yield return null;
        AppFacade.Instance.StartUp();
    }
}
