using Engine.Core;

namespace FarmGame.Shell;

/// <summary>
/// Builds what a scene's first frame does not show at the start of the frame after it, before that frame's
/// Start calls, so what it builds has started before it is first drawn. Should the scene go first, the
/// build goes with it.
/// </summary>
public sealed class DeferredBuild : MonoBehaviour
{
    public Action build;

    protected override void Start() => MainThread.Post(Run);

    private void Run()
    {
        if (!this) return;
        var b = build;
        build = null;
        Destroy(this);
        b?.Invoke();
    }
}
