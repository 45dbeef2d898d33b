using Engine;

namespace FarmGame.Shell;

/// <summary>Starts the Lua side on its first frame.</summary>
public sealed class Main : MonoBehaviour
{
    protected override void Start() => AppFacade.Instance.StartUp();
}
