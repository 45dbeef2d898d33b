using System.Collections;
using Engine.Core;

namespace FarmGame.Shell;

/// <summary>
/// Starts the Lua side in the frame after its first: bringing Lua up takes tens of milliseconds, and the first
/// frame (the loading cover, whose bar runs on its own clock) need not wait for it.
/// </summary>
public sealed class Main : MonoBehaviour
{
    protected override void Start() => StartCoroutine(StartUpNextFrame());

    private static IEnumerator StartUpNextFrame()
    {
        yield return null;
        AppFacade.Instance.StartUp();
    }
}
