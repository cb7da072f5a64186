using System.Globalization;
using Shell.Localisation;
using Shell.Events;

namespace Shell.Guide;

/// <summary>Countdown texts of the battle guide, against the server clock.</summary>
public static class SpaceBattleTools
{
    private static long Remaining(long endTs) => Math.Max(0, endTs - TimeManager.ServerTimestamp);

    #pragma warning disable IDE1006 // names the game module uses
    /// <summary>Minutes and seconds left until <paramref name="endTs"/> ("mm:ss"; hours are dropped).</summary>
    public static string getLastTime(int endTs)
    #pragma warning restore IDE1006
    {
        long r = Remaining(endTs);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", r / 60 % 60, r % 60);
    }

    #pragma warning disable IDE1006 // names the game module uses
    /// <summary>Hours, minutes and seconds left until <paramref name="endTs"/> ("hh:mm:ss", hours not wrapped).</summary>
    public static string getLastTime_HMS(long endTs)
    #pragma warning restore IDE1006
    {
        long r = Remaining(endTs);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", r / 3600, r / 60 % 60, r % 60);
    }

    #pragma warning disable IDE1006 // names the game module uses
    /// <summary>A duration in words: days (from one whole day on), hours, minutes, seconds, each only when positive.</summary>
    public static string getLastTime_desc(int seconds)
    #pragma warning restore IDE1006
    {
        var text = new System.Text.StringBuilder();
        if (seconds >= 86400) text.Append(Lang.Get("{0}天", seconds / 86400));
        if (seconds / 3600 % 24 > 0) text.Append(Lang.Get("{0}小时", seconds / 3600 % 24));
        if (seconds / 60 % 60 > 0) text.Append(Lang.Get("{0}分钟", seconds / 60 % 60));
        if (seconds % 60 > 0) text.Append(Lang.Get("{0}秒", seconds % 60));
        return text.ToString();
    }
}
