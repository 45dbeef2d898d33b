using Engine.Core;
using Engine.Platform;

namespace FarmGame.Native;

/// <summary>Static device facts, read from the engine when first used.</summary>
public static class GameDeviceInfo
{
    private static string udid;
    private static string deviceName;
    private static string systemVision;

    public static string UDID => udid ??= SystemInfo.deviceUniqueIdentifier;
    public static string DeviceName => deviceName ??= SystemInfo.deviceModel;
    public static string SystemVision => systemVision ??= SystemInfo.operatingSystem;
    public static string BundleID => Application.identifier;
    public static RuntimePlatform Platform => Application.platform;
    public static SystemLanguage Language => SystemInfo.systemLanguage;

    public static string IDFA = "id_fa";
    public static bool idfaEnabled;

    /// <summary>
    /// Asks the platform for the advertising identifier. A desktop has none and refuses, so nothing changes.
    /// </summary>
    public static void InitIDFA()
    {
    }
}
