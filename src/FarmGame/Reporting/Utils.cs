using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Engine.Platform;
using FarmGame.Util;
using Newtonsoft.Json;

namespace FarmGame.Reporting;

/// <summary>Device and app facts for the admin reports.</summary>
public static class Utils
{
    public const string SOURCE = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    private static string sTimeZone;
    private static string sDeviceInfo;

    /// <summary>The app's version code; only Android packages carry one.</summary>
    public static int GetVersionCode() => 0;

    /// <summary>The device's time-zone id (for example Asia/Shanghai), read once.</summary>
    public static string GetTimeZone()
    {
        if (sTimeZone != null) return sTimeZone;
        try { sTimeZone = TimeZoneInfo.Local.Id; }
        catch (TimeZoneNotFoundException) { return ""; }
        return sTimeZone;
    }

    /// <summary>{"os": ..., "name": ..., "model": ...}, built once.</summary>
    public static string GetDeviceInfo()
    {
        if (sDeviceInfo != null) return sDeviceInfo;
        var sb = new StringBuilder();
        using (var w = new JsonTextWriter(new StringWriter(sb)))
        {
            w.WriteStartObject();
            w.WritePropertyName("os"); w.WriteValue(SystemInfo.operatingSystem);
            w.WritePropertyName("name"); w.WriteValue(SystemInfo.deviceName);
            w.WritePropertyName("model"); w.WriteValue(SystemInfo.deviceModel);
            w.WriteEndObject();
        }
        return sDeviceInfo = sb.ToString();
    }

    /// <summary>
    /// Six characters drawn from <see cref="SOURCE"/> by the cryptographic generator, so two calls in the same
    /// instant differ (a generator seeded from the clock repeats itself then).
    /// </summary>
    public static string GetRandomString()
    {
        var chars = new char[6];
        for (var i = 0; i < chars.Length; i++) chars[i] = SOURCE[RandomNumberGenerator.GetInt32(SOURCE.Length)];
        return new string(chars);
    }

    public static string GetMD5Hash(string content) =>
        Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(content ?? ""))).ToLowerInvariant();

    /// <summary>The current Android activity; there is none off Android.</summary>
    public static object Current() => GameTool.Current();

    /// <summary>A routine the caller starts: waits delaySeconds of game time, then calls the action.</summary>
    public static IEnumerator DelayInvoke(Action action, float delaySeconds) => GameTool.DelayToInvoke(action, delaySeconds);
}
