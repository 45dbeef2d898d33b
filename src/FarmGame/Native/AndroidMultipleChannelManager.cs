using FarmGame.Util;

namespace FarmGame.Native;

/// <summary>
/// The install channel. On Android it is the application's meta-data; the desktop has no activity, so the
/// build settings' application meta-data stands in for it and "ocean" is the answer when they name none.
/// </summary>
public static class AndroidMultipleChannelManager
{
    public const string CHANNEL_KEY = "APP_CHANNEL";
    private const string DefaultChannel = "ocean";

    public static string GetChannelName() => GetChannelParams(CHANNEL_KEY) ?? DefaultChannel;

    /// <summary>The meta-data text for key, none when the key is absent, "ocean" when there is nothing to ask.</summary>
    public static string GetChannelParams(string key)
    {
        try
        {
            var activity = Current();
            if (activity == null) return DefaultChannel;
            var metaData = activity.MetaData;
            if (metaData != null) return metaData.TryGetValue(key, out var value) ? value : null;
            return GetChannelParamsByPM(key);
        }
        catch (Exception e)
        {
            MyDebug.HLog("channel lookup failed: " + e.Message);
            return DefaultChannel;
        }
    }

    /// <summary>The package manager's view of the same meta-data; the desktop has no package manager.</summary>
    public static string GetChannelParamsByPM(string key) => null;

    /// <summary>The current activity: on the desktop the build's application description, when it has meta-data.</summary>
    public static DesktopActivity Current()
    {
        var meta = BuildSettings.Current.ApplicationMetaData;
        return meta == null ? null : new DesktopActivity(meta);
    }
}
