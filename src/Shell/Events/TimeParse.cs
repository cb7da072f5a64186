using System.Globalization;

namespace Shell.Events;

/// <summary>Conversions between Unix timestamps, date-times and texts.</summary>
public static class TimeParse
{
    public static readonly DateTime TimeStampZero = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public const long TicksPerSecond = 10000000;
    public const string DATEFORMAT = "yyyyMMdd HH:mm:ss";
    public const string SHORTDATEFORMAT = "yyyyMMdd";

    public static DateTime Timestamp2DateTime(long time) => TimeStampZero.AddSeconds(time);

    /// <summary>Whole seconds since 1970, truncated toward zero; the date-time's kind is not looked at.</summary>
    public static long DateTime2TimeStamp(DateTime dt) => (dt.Ticks - TimeStampZero.Ticks) / TicksPerSecond;

    public static DateTime TimeStamp2CertainDate(long ts, int tz) => Timestamp2DateTime(ts).AddHours(tz);

    public static long String2Timestamp(string data, string pattern) =>
        DateTime2TimeStamp(DateTime.ParseExact(data, pattern, CultureInfo.InvariantCulture));

    public static long String2Timestamp(string data) => String2Timestamp(data, DATEFORMAT);

    /// <summary>"HH:MM:SS" with the whole hours (days included), or "MM:SS" without hours.</summary>
    public static string Seconds2Countdown(long time, bool hasHours)
    {
        long seconds = time % 60;
        long minutes = time / 60 % 60;
        long hours = time / 3600;
        return hasHours
            ? string.Format(CultureInfo.InvariantCulture, "{2:D2}:{1:D2}:{0:D2}", seconds, minutes, hours)
            : string.Format(CultureInfo.InvariantCulture, "{1:D2}:{0:D2}", seconds, minutes);
    }
}
