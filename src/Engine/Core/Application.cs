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
    /// The user's data folder for this game: the folder given to <see cref="UseDataFolder"/>, else FARMGAME_DATA_DIR,
    /// else the platform's per-user application data folder. Created on first use.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            var dir = dataFolder;
            if (string.IsNullOrEmpty(dir))
            {
                if (userFolderRefused != null)
                {
                    const string why = "The player's own data folder was asked for, and it is refused here: give this host a folder of its own (Application.UseDataFolder) before anything reads or writes settings or saves.";
                    userFolderRefused(why);
                    throw new InvalidOperationException(why);
                }
                dir = Environment.GetEnvironmentVariable("FARMGAME_DATA_DIR");
            }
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

    private static string? dataFolder;
    private static Action<string>? userFolderRefused;

    /// <summary>Points the data folder at another folder (a test's own, a second profile); null goes back to the default.</summary>
    public static void UseDataFolder(string? folder) => dataFolder = folder;

    /// <summary>
    /// From now on the data folder must have been given to <see cref="UseDataFolder"/>: asking for it otherwise
    /// (FARMGAME_DATA_DIR or the platform's folder, where a player's game keeps its settings and saves) calls
    /// <paramref name="refused"/> with the reason, then throws. The test assemblies arm this; null disarms it.
    /// </summary>
    public static void RefuseUserDataFolder(Action<string>? refused) => userFolderRefused = refused;

    /// <summary>Where the packed assets sit (next to the executable).</summary>
    public static string streamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>Opens a URL with the platform's handler (the desktop host installs one).</summary>
    public static void OpenURL(string url) => PlatformServices.Current.OpenUrl(url);

    /// <summary>Asks the host to end after this frame.</summary>
    public static void Quit() => QuitRequested = true;

    public static bool QuitRequested { get; internal set; }
}
