using Engine.Platform;

namespace Engine.Core;

/// <summary>Facts about the running application and its data folder.</summary>
public static class Application
{
    public static int targetFrameRate
    {
        get => World.Current.Time.targetFrameRate;
        set => World.Current.Time.targetFrameRate = value;
    }

    public static string version { get; set; } = "1.0.0";
    public static string productName { get; set; } = "FarmGame";
    public static string identifier { get; set; } = "dev.jiuqi.hongtian";

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    public static bool isMobilePlatform => false;

    /// <summary>
    /// The user's data folder for this game: FARMGAME_DATA_DIR when set (tests), else the platform's
    /// per-user application data folder. Created on first use.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            var dir = dataPathOverride ?? Environment.GetEnvironmentVariable("FARMGAME_DATA_DIR");
            if (string.IsNullOrEmpty(dir))
            {
                var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
                if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), Environment.UserName);
                dir = Path.Combine(baseDir, productName);
            }
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    internal static string dataPathOverride;

    /// <summary>Where the packed assets sit (next to the executable).</summary>
    public static string streamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>Opens a URL with the platform's handler (the desktop host installs one).</summary>
    public static void OpenURL(string url) => PlatformServices.Current.OpenUrl(url);

    /// <summary>Asks the host to end after this frame.</summary>
    public static void Quit() => QuitRequested = true;

    public static bool QuitRequested { get; internal set; }
}
