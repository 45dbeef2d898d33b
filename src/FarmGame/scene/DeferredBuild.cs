using System.Collections;
using Engine;

namespace FarmGame.SceneBuilding;

/// <summary>
/// Builds what a scene's first frame does not show in the frame after it, then goes. Should the scene go
/// first, its object takes the build with it.
/// </summary>
public sealed class DeferredBuild : MonoBehaviour
{
    public Action build;

    protected override void Start() => StartCoroutine(BuildNextFrame());

    private IEnumerator BuildNextFrame()
    {
        yield return null;
        var b = build;
        build = null;
        Destroy(this);
        b?.Invoke();
    }
}
