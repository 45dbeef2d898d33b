using Engine.Core;
using Engine.Platform;

namespace FarmGame.Native;

/// <summary>Fixed device answers for the Lua screens and the older request layer.</summary>
public static class NativeTool
{
    public static string GetTimeZone() => "timezone";
    public static string GetLanguage() => "language";
    public static string GetUDID() => SystemInfo.deviceUniqueIdentifier;
    public static string GetPackageName() => Application.identifier;
    public static void SetMopubAdsUnitId(string reward, string inters) { }
    public static bool IsNetworkAvailable() => true;
    public static bool HasNotchInScreen() => false;
    public static string GetDeviceInfo() => "";
    public static void Vibrate(long time) { }
}
