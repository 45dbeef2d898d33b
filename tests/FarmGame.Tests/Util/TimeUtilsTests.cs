/*
 * Pins the time helpers to hand-worked numbers by replacing their two static sources, the UTC
 * clock and the local zone. At sets both, and AtLocal goes through it with a UTC+8 wall time, so
 * clock readings do not depend on the machine. Dispose restores the sources and zeroes the server
 * offset and the game time, which are static and would otherwise carry over into the next test.
 * Conversions that take a date integer or a timestamp as their argument are checked directly.
 */
using FarmGame.Util;

namespace FarmGame.Tests.Util;

public sealed class TimeUtilsTests : IDisposable
{
    private static readonly TimeZoneInfo China = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");

    /// <summary>
    /// The clock stands still at the given instant, so repeated reads within a test agree. Leaving
    /// out the zone means UTC+8.
    /// </summary>
    private static void At(DateTime utc, TimeZoneInfo zone = null)
    {
        TimeUtils.UtcNowSource = () => utc;
        TimeUtils.LocalZoneSource = () => zone ?? China;
    }

    /// <summary>Sets the clock so that the local wall clock in UTC+8 reads the given time.</summary>
    private static void AtLocal(DateTime local) => At(local.AddHours(-8));

    public void Dispose()
    {
        TimeUtils.UtcNowSource = static () => DateTime.UtcNow;
        TimeUtils.LocalZoneSource = static () => TimeZoneInfo.Local;
        TimeUtils.timeOffset = 0;
        TimeUtils.s_GameTimeMills = 0;
    }

    [Fact]
    public void Timestamps_round_to_the_nearest_second_and_local_adds_the_zone()
    {
        // 12:00:00.600 is 1709640000.6 s, which rounds up to 1709640001. The millisecond form
        // stays unrounded, and local time adds 8 * 3600 = 28800.
        At(new DateTime(2024, 3, 5, 12, 0, 0, 600, DateTimeKind.Utc));
        Assert.Equal(1709640001, TimeUtils.GetTimeStamp());
        Assert.Equal(1709640001, TimeUtils.GetUTCTimeStamp());
        Assert.Equal(1709640000600L, TimeUtils.GetTimeStampMills());
        Assert.Equal(1709640001 + 28800, TimeUtils.GetTimeStampLocal());
    }

    [Fact]
    public void Server_offset_follows_the_last_correction()
    {
        At(new DateTime(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc));
        Assert.Equal(TimeUtils.GetTimeStamp(), TimeUtils.GetServerTimeStamp());
        // The offset is device time minus server time, so a server 120 s behind gives +120, and
        // server time is then read as the device's time less that offset.
        Assert.Equal(120, TimeUtils.SetServerTimeStamp_offset(TimeUtils.GetTimeStamp() - 120));
        Assert.Equal(TimeUtils.GetTimeStamp() - 120, TimeUtils.GetServerTimeStamp());
    }

    [Fact]
    public void Second_timestamps_overflow_after_2038()
    {
        // This is second 2147483647, the last an int holds. One second later the conversion throws
        // instead of wrapping to a negative time, while the long millisecond reading carries on.
        At(new DateTime(2038, 1, 19, 3, 14, 7, DateTimeKind.Utc), TimeZoneInfo.Utc);
        Assert.Equal(int.MaxValue, TimeUtils.GetTimeStamp());
        At(new DateTime(2038, 1, 19, 3, 14, 8, DateTimeKind.Utc), TimeZoneInfo.Utc);
        Assert.Throws<OverflowException>(() => TimeUtils.GetTimeStamp());
        Assert.Equal(2147483648000L, TimeUtils.GetUTCTimeMills());
    }

    /// <summary>
    /// At 23:59:59.400 the remaining 0.6 s counts as 0, so the fraction is dropped. Midnight itself
    /// gives a whole day, not 0, and 18:00 leaves 6 * 3600 = 21600.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 59, 400, 0)]
    [InlineData(0, 0, 0, 0, 86400)]
    [InlineData(18, 0, 0, 0, 21600)]
    public void Seconds_to_local_midnight(int h, int m, int s, int ms, int expected)
    {
        AtLocal(new DateTime(2024, 3, 5, h, m, s, ms));
        Assert.Equal(expected, TimeUtils.GetTodayToZeroTime());
    }

    [Fact]
    public void Local_calendar_reads()
    {
        // Late on a leap day, so tomorrow is 1 March; in UTC it is still 15:30.
        AtLocal(new DateTime(2024, 2, 29, 23, 30, 0));
        Assert.Equal(20240229, TimeUtils.GetTodayDateInt());
        // next local midnight read as if it were UTC
        Assert.Equal(1709251200, TimeUtils.GetTomorrowZeroTime());
    }

    [Theory]
    [InlineData(19700101)]
    [InlineData(0)]
    [InlineData(-5)]
    public void Days_before_19700102_are_the_epoch(int dateInt)
    {
        Assert.Equal(new DateTime(1970, 1, 1), TimeUtils.GetDateTimeFromDateInt(dateInt));
        Assert.Equal(1970, TimeUtils.GetYear(dateInt));
        Assert.Equal(1, TimeUtils.GetMonth(dateInt));
        Assert.Equal(1, TimeUtils.GetDay(dateInt));
    }

    [Fact]
    public void Date_parts_and_intervals()
    {
        // 19700102 is the first value read by its own digits.
        Assert.Equal(1, TimeUtils.GetMonth(19700102));
        // The interval is absolute, so the argument order does not matter; it is 2 because 29
        // February lies between.
        Assert.Equal(2, TimeUtils.IntervalOfDateInt(20240301, 20240228));
        Assert.Equal(2, TimeUtils.IntervalOfDateInt(20240228, 20240301));
        Assert.Equal(1, TimeUtils.GetDayOfWeek(20240101));
        // GetMonth only takes the digits apart and accepts month 13, unlike the conversion to a
        // DateTime, which throws for the same value.
        Assert.Equal(13, TimeUtils.GetMonth(20241301));
    }

    [Theory]
    [InlineData(20241301)]
    [InlineData(20240230)]
    public void Impossible_days_are_out_of_range(int dateInt)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeUtils.GetDateTimeFromDateInt(dateInt));
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeUtils.IntervalOfDateInt(20240101, dateInt));
    }

    /// <summary>
    /// Rounds down to a multiple of 86400 without adding a zone: 1709640001 is 43201 s into its UTC
    /// day, so 1709596800 remains.
    /// </summary>
    [Theory]
    [InlineData(86399L, 0L)]
    [InlineData(86400L, 86400L)]
    [InlineData(1709640001L, 1709596800L)]
    public void Day_start_of_a_utc_timestamp(long time, long expected)
    {
        Assert.Equal(expected, TimeUtils.GetDayStartStamp(time));
    }

    [Fact]
    public void Unix_conversions_use_the_wall_clock_unchanged()
    {
        // The Local kind is ignored: noon is converted as if it were noon UTC, with no zone shift.
        Assert.Equal(1709640000L, TimeUtils.GetUnixTimeStamp(new DateTime(2024, 3, 5, 12, 0, 0, DateTimeKind.Local)));
        Assert.Equal(new DateTime(2024, 3, 5, 12, 0, 0), TimeUtils.GetUnixDateTime(1709640000L));
    }

    /// <summary>
    /// Minutes never roll over into hours: 6000 s is 100:00, and 3600 s is 60:00.
    /// </summary>
    [Theory]
    [InlineData(125, "02:05")]
    [InlineData(6000, "100:00")]
    [InlineData(59, "00:59")]
    [InlineData(3600, "60:00")]
    public void Minutes_and_seconds(int seconds, string expected)
    {
        Assert.Equal(expected, TimeUtils.GetMinSec(seconds));
        Assert.Equal(seconds / 60, TimeUtils.GetMin(seconds));
        Assert.Equal(seconds % 60, TimeUtils.GetSec(seconds));
    }

    [Fact]
    public void Format_uses_the_zone_offset_in_force_at_the_epoch()
    {
        At(DateTime.UtcNow, China);
        Assert.Equal("1970-01-01 08:00:00", TimeUtils.GetTimestampFormat(0, "yyyy-MM-dd HH:mm:ss"));

        // a zone whose summer time is not applied: the epoch (January) has no daylight saving
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 1));
        var summer = TimeZoneInfo.CreateCustomTimeZone("Summer", TimeSpan.FromHours(1), "Summer", "Std", "Dst", new[] { rule });
        // The zone is UTC+1 with an extra hour from 1 March to 1 October, so a July timestamp
        // tells the two offsets apart.
        At(DateTime.UtcNow, summer);
        // 2024-07-01 00:00:00 UTC: summer time would say 02:00; the epoch's offset gives 01:00
        Assert.Equal("2024-07-01 01:00", TimeUtils.GetTimestampFormat(1719792000, "yyyy-MM-dd HH:mm"));
        // A lone % is not a valid custom format, and the exception reaches the caller.
        Assert.ThrowsAny<FormatException>(() => TimeUtils.GetTimestampFormat(0, "%"));
    }

    [Fact]
    public void Game_time_advances_by_the_fixed_step()
    {
        // The step is global and Dispose does not cover it, hence the finally. Thirteen steps of
        // 0.25 make 3.25 s, read as 3 whole seconds or 3250 ms; 0.25 is exact in binary, so the
        // sum does not drift.
        var step = Engine.Core.Time.fixedDeltaTime;
        Engine.Core.Time.fixedDeltaTime = 0.25f;
        try
        {
            for (var i = 0; i < 13; i++) TimeUtils.UpdateGameTime();
            Assert.Equal(3, TimeUtils.GetGameTimestamp());
            Assert.Equal(3250L, TimeUtils.GetGameTimeMills());
        }
        finally { Engine.Core.Time.fixedDeltaTime = step; }
    }
}
