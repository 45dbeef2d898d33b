using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Animation;
using Engine.Core;
using Engine.Platform;
using Engine.Tweening;
using FarmGame.Native;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace FarmGame.Util;

/// <summary>
/// Identifiers and UTC timestamps for the admin reports' common parameters, day arithmetic in China time
/// (UTC+8, fixed: the device's zone is not consulted) and a few helpers the screens share with <see cref="GameTool"/>.
/// </summary>
public static class GameTools
{
    private const long ChinaOffsetSeconds = 28_800;
    private const long DaySeconds = 86_400;

    /// <summary>The package identifier of this build; package 2 and numbers outside 1 … 19 have none.</summary>
    public static string GetBundleId() => BundleIdOf(MultiplePackageVireo.packageNum);

    /// <summary>Row n−1 of the 19-row identifier table, built from the settings' prefix.</summary>
    public static string BundleIdOf(int packageNum)
    {
        if (packageNum < 1 || packageNum > 19 || packageNum == 2) return "";
        return BuildSettings.Current.BundleIdPrefix + packageNum.ToString(CultureInfo.InvariantCulture);
    }

    public static string GetUDID() => "VireoTest_" + SystemInfo.deviceUniqueIdentifier;

    /// <summary>UTC Unix time, rounded: seconds when bflag is true, milliseconds otherwise.</summary>
    public static long GetTimeStamp(bool bflag) => bflag
        ? (long)Math.Round(TimeUtils.UtcSecondsSinceEpoch(), MidpointRounding.ToEven)
        : TimeUtils.GetUTCTimeMills();

    /// <summary>Start of the current China-time day as a Unix time.</summary>
    public static long GetToday0Times() => ChinaDayStart(GetTimeStamp(true));

    /// <summary>Seconds until the next China-time midnight.</summary>
    public static long GetTomLeftTimeTs() => GetToday0Times() - GetTimeStamp(true) + DaySeconds;

    /// <summary>Whole China-time days from tp1 to tp2 (negative when tp2 is earlier); −1 when tp1 is −1.</summary>
    public static int GetTimesDtDays(long tp1, long tp2)
    {
        if (tp1 == -1) return -1;
        var first = ConvertIntDateTime(ChinaDayStart(tp1));
        var second = ConvertIntDateTime(ChinaDayStart(tp2));
        return (int)Math.Round((second - first).TotalDays, MidpointRounding.ToEven);
    }

    /// <summary>The epoch in the device's zone plus d seconds.</summary>
    public static DateTime ConvertIntDateTime(double d)
    {
        var epochUtc = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var local = DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(epochUtc, TimeUtils.LocalZoneSource()), DateTimeKind.Unspecified);
        return local.AddSeconds(d);
    }

    public static string GetTimestampFormat(long timestamp, string format) => TimeUtils.GetTimestampFormat(timestamp, format);

    /// <summary>"hh : mm : ss" of a number of seconds (hours not limited to a day); "00:00:00" below zero.</summary>
    public static string GetDateStrByTimeDt(long timeDt)
    {
        if (timeDt < 0) return "00:00:00";
        return string.Format(CultureInfo.InvariantCulture, "{0:D2} : {1:D2} : {2:D2}", timeDt / 3600, timeDt / 60 % 60, timeDt % 60);
    }

    /// <summary>K/M/B from 1,000 / 1,000,000 / 1,000,000,000, the divided value written plainly.</summary>
    public static string SimplifyNumber(double num) => GameTool.Abbreviate(num, 1_000d, null);

    /// <summary>Bytes of the text in UTF-8.</summary>
    public static int StringLength(string str) => str == null ? 0 : Encoding.UTF8.GetByteCount(str);

    /// <summary>Hides every child, destroys each 0.2 s later, and detaches them at once.</summary>
    public static void RemoveAllChildren(GameObject parent)
    {
        if (parent == null) return;
        var children = new List<RectTransform>(parent.transform.Children);
        foreach (var child in children)
        {
            child.gameObject.SetActive(false);
            EngineObject.Destroy(child.gameObject, 0.2f);
        }
        foreach (var child in children) child.SetParent(null);
    }

    /// <summary>Sends the analytics event through the native bridge.</summary>
    public static void EventTrigger(string name) => KxUtils.SendEvent(name);

    public static string GetAppsFlyerId() => "";

    public static string GetTimeZone() => "";

    public static IEnumerator DelayToInvoke(Action action, float delaySeconds) => GameTool.DelayToInvoke(action, delaySeconds);

    /// <summary>After delay seconds of real time.</summary>
    public static void DelayAction(Action callback, float delay) => GameTool.DelayAction(callback, delay);

    /// <summary>After delay seconds of game (scaled) time.</summary>
    public static void DelayDoTweenNoUpdateAction(Action action, float delay) => GameTool.DelayNoUpdateAction(action, delay);

    /// <summary>After delay seconds of real time.</summary>
    public static void DelayDoTweenUpdateAction(Action action, float delay) =>
        Tweens.Sequence().AppendInterval(Math.Max(0f, delay)).AppendCallback(() => action?.Invoke()).SetUpdate(true);

    public static float GetClipLength(Animator animator, string clip) => GameTool.GetClipLength(animator, clip);

    /// <summary>A record decoded from JSON text; null (and a diagnostic line) when it does not decode.</summary>
    public static T JsonToObject<T>(string json) where T : class
    {
        try { return JsonConvert.DeserializeObject<T>(json ?? "", JsonTool.Settings); }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException)
        {
            MyDebug.HLog("json转model失败: " + json);
            return null;
        }
    }

    /// <summary>A record decoded from a JSON value; null (and a diagnostic line) when it does not decode.</summary>
    public static T JsonDataToObject<T>(JToken jsonData) where T : class
    {
        try { return jsonData?.ToObject<T>(JsonSerializer.Create(JsonTool.Settings)); }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException)
        {
            MyDebug.HLog("json转model失败: " + jsonData?.ToString(Formatting.None));
            return null;
        }
    }

    /// <summary>Start of the China-time day of a Unix time, made non-negative.</summary>
    private static long ChinaDayStart(long t) => Math.Max(0, t - (((t + ChinaOffsetSeconds) % DaySeconds) + DaySeconds) % DaySeconds);
}
