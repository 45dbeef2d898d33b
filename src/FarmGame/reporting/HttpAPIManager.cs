using Engine;

namespace FarmGame.Reporting;

/// <summary>The older stack's request manager for the Lua screens.</summary>
public class HttpAPIManager : MonoBehaviour
{
    // Placeholder: the general API issue builds this manager; start-up only registers it under "HttpAPIManager".
}
