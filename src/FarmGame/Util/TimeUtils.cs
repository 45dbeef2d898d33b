using System.Globalization;

namespace FarmGame.Util;

/// <summary>
/// The one clock of the game: device Unix time, the server-time offset and local calendar helpers.
/// Date-times here are wall-clock values without a zone; only GetTimestampFormat converts zones.
/// </summary>
public static class TimeUtils
{
    /// <summary>Device seconds minus farm-server seconds at the last correction.</summary>
    public static int timeOffset;

    /// <summary>Accumulated game time in seconds (the name is historical).</summary>
    public static float s_GameTimeMills;

    /// <summary>Where "UTC now" comes from; tests fix it.</summary>
    public static Func<DateTime> UtcNowSource = static () => DateTime.UtcNow;

    /// <summary>The device's time zone; tests fix it.</summary>
    public static Func<TimeZoneInfo> LocalZoneSource = static () => TimeZoneInfo.Local;

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private static DateTime UtcNow => DateTime.SpecifyKind(UtcNowSource(), DateTimeKind.Utc);

    /// <summary>The device's local wall clock.</summary>
    private static DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, LocalZoneSource()), DateTimeKind.Unspecified);

    private static DateTime UtcWall => DateTime.SpecifyKind(UtcNow, DateTimeKind.Unspecified);

    public static void UpdateGameTime() => s_GameTimeMills += Engine.Core.Time.fixedDeltaTime;

    public static long GetGameTimeMills() => (long)(float)(s_GameTimeMills * 1000f);

    public static int GetGameTimestamp() => (int)s_GameTimeMills;

    public static long GetUTCTimeMills() => (long)Math.Round((UtcWall - Epoch).Ticks * 0.0001, MidpointRounding.ToEven);

    public static int GetUTCTimeStamp() => checked((int)Math.Round((UtcWall - Epoch).TotalSeconds, MidpointRounding.ToEven));

    public static int GetTimeStamp() => GetUTCTimeStamp();

    /// <summary>The local wall clock read as if it were UTC: above GetTimeStamp by the zone offset.</summary>
    public static int GetTimeStampLocal() => checked((int)Math.Round((Now - Epoch).TotalSeconds, MidpointRounding.ToEven));

    public static long GetTimeStampMills() => GetUTCTimeMills();

    /// <summary>UTC now as seconds since the epoch, unrounded (64-bit callers round it themselves).</summary>
    internal static double UtcSecondsSinceEpoch() => (UtcWall - Epoch).TotalSeconds;

    /// <summary>The local wall clock read as if it were UTC, in seconds since the epoch, unrounded.</summary>
    internal static double LocalSecondsSinceEpoch() => (Now - Epoch).TotalSeconds;

    /// <summary>The device's local wall clock (no zone attached).</summary>
    internal static DateTime LocalNow() => Now;

    public static int GetMin(int pSecond) => pSecond / 60;

    public static int GetSec(int pSecond) => pSecond % 60;

    public static string GetMinSec(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);

    public static int GetTodayDateInt() => DateIntOf(Now);

    /// <summary>Midnight of the day named by dateInt; anything before 19700102 is the epoch.</summary>
    public static DateTime GetDateTimeFromDateInt(int dateInt)
    {
        if (dateInt < 19700102) return Epoch;
        return new DateTime(dateInt / 10000, dateInt / 100 % 100, dateInt % 100, 0, 0, 0, DateTimeKind.Unspecified);
    }

    /// <summary>Seconds to the next local midnight, 0 … 86,400.</summary>
    public static int GetTodayToZeroTime()
    {
        var now = Now;
        var midnight = GetDateTimeFromDateInt(DateIntOf(now.AddDays(1)));
        return checked((int)Math.Abs((midnight - now).TotalSeconds));
    }

    /// <summary>China time (UTC+8), in which the farm server's days turn.</summary>
    public const int ServerDayOffsetSeconds = 28_800;

    /// <summary>Seconds until the farm server's next day (midnight China time by the server's clock), 1 … 86,400.</summary>
    public static int SecondsToServerNextDay()
    {
        var intoDay = ((GetServerTimeStamp() + (long)ServerDayOffsetSeconds) % 86_400 + 86_400) % 86_400;
        return (int)(86_400 - intoDay);
    }

    /// <summary>The next local midnight as wall clock read as UTC; compare only with GetTimeStampLocal.</summary>
    public static int GetTomorrowZeroTime()
    {
        var midnight = GetDateTimeFromDateInt(DateIntOf(Now.AddDays(1)));
        return checked((int)Math.Abs((midnight - Epoch).TotalSeconds));
    }

    public static int IntervalOfDateInt(int before, int after)
    {
        var seconds = Math.Abs((GetDateTimeFromDateInt(after) - GetDateTimeFromDateInt(before)).TotalSeconds);
        return (int)(seconds / 86400.0);
    }

    public static int GetYear(int dateInt) => dateInt < 19700102 ? 1970 : dateInt / 10000;

    public static int GetMonth(int dateInt) => dateInt > 19700101 ? dateInt / 100 % 100 : 1;

    public static int GetDay(int dateInt) => dateInt < 19700102 ? 1 : dateInt % 100;

    /// <summary>Seconds since the epoch of a wall-clock value, without any zone conversion.</summary>
    public static long GetUnixTimeStamp(DateTime time) => (long)Math.Round((time - Epoch).TotalSeconds, MidpointRounding.ToEven);

    public static DateTime GetUnixDateTime(long time) => Epoch.AddMilliseconds(Math.Round((double)time * 1000.0));

    public static long GetDayStartStamp(long time) => GetUnixTimeStamp(GetUnixDateTime(time).Date);

    /// <summary>0 = Sunday … 6 = Saturday.</summary>
    public static int GetDayOfWeek(int dateInt) => (int)GetDateTimeFromDateInt(dateInt).DayOfWeek;

    public static int SetServerTimeStamp_offset(int serverTimeStamp)
    {
        timeOffset = GetTimeStamp() - serverTimeStamp;
        return timeOffset;
    }

    public static int GetServerTimeStamp() => GetTimeStamp() - timeOffset;

    /// <summary>
    /// Formats a Unix time in the device's zone. The offset is the one in force at the epoch, as the
    /// epoch is converted once and the seconds added as plain wall-clock time.
    /// </summary>
    public static string GetTimestampFormat(long timestamp, string format)
    {
        var epochUtc = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var local = DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(epochUtc, LocalZoneSource()), DateTimeKind.Unspecified);
        return local.AddSeconds(timestamp).ToString(format, CultureInfo.InvariantCulture);
    }

    private static int DateIntOf(DateTime t) => int.Parse(t.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}
