using Engine.Core;

namespace FarmGame.Shell;

/// <summary>The start-up layer's view on "GlobalGenerator"; it only marks that the layer is up.</summary>
public sealed class AppView : MonoBehaviour
{
    public bool started;

    protected override void Start() => started = true;
}
