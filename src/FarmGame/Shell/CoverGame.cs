using Engine.Core;
using FarmGame.Native;

namespace FarmGame.Shell;

/// <summary>Starts the persistent notification when the cover starts.</summary>
public sealed class CoverGame : MonoBehaviour
{
    protected override void Start() => ImmortalNotification.StartNotification();
}
