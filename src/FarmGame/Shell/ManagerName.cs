/*
 * Holds the string keys that StartUpCommand registers managers under, so a lookup such as
 * PanelManager's must use the same constant.
 */
namespace FarmGame.Shell;

/// <summary>Keys under which the start-up layer registers its managers.</summary>
public static class ManagerName
{
    public const string Lua = "LuaManager";
    public const string Panel = "PanelManager";
    public const string Sound = "SoundManager";
    /// <summary>
    /// The text differs from the type registered under it, TimerManager.
    /// </summary>
    public const string Timer = "TimeManager";
    public const string Resource = "ResourceManager";
    public const string Thread = "ThreadManager";
    public const string ObjectPool = "ObjectPoolManager";
    public const string Game = "GameManager";
    public const string HttpAPI = "HttpAPIManager";
}
