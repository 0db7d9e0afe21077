namespace Roomcraft.Core;

public static class DateTimeExtension
{
    private static readonly long EpochTicks = new DateTime(1970, 1, 1, 0, 0, 0).Ticks;

    /// <summary>
    /// Whole seconds from 1970-01-01 00:00:00 to the value's own clock reading (no time-zone conversion, so a local
    /// time gives local seconds), truncated toward zero: 23:59:59.5 on the day before gives 0.
    /// </summary>
    public static long ToUnixTime(this DateTime time) => (time.Ticks - EpochTicks) / TimeSpan.TicksPerSecond;
}
