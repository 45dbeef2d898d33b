using Engine.Core;

namespace FarmGame.Shell;

/// <summary>Part of the loading screen's scene layout; it has no behaviour.</summary>
public sealed class LoadingController : MonoBehaviour
{
}
