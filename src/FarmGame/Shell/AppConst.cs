namespace FarmGame.Shell;

/// <summary>Constants of the start-up layer.</summary>
public static class AppConst
{
    public const bool LuaBundleMode = true;
    /// <summary>No hot update: resources come only from the package; the update server address is unused.</summary>
    public const bool UpdateMode = false;
    public const bool DebugMode = false;
    public const bool LuaByteMode = false;
    public const int GameFrameRate = 30;
    public const int TimerInterval = 1;
    public const string AssetDir = "StreamingAssets";
    public const string LuaTempDir = "Lua/";
    public const string WebUrl = "";

    /// <summary>Where the packaged assets are read from; tests may point it elsewhere.</summary>
    public static string AssetPath { get; set; } = Engine.Core.Application.streamingAssetsPath;
}
