namespace FarmServer.Game;

/// <summary>Daily counters turn over at midnight China time (UTC+8), wherever the server runs.</summary>
public static class ChinaClock
{
    const long Offset = 8 * 3600;

    public static long DayOf(long unixSeconds) => Math.DivRem(unixSeconds + Offset, 86400, out long rem) - (rem < 0 ? 1 : 0);

    public static long NextMidnight(long unixSeconds) => (DayOf(unixSeconds) + 1) * 86400 - Offset;
}
