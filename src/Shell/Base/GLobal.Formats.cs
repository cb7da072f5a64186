using System.Globalization;
using System.Text;

namespace Shell.Base;

public static partial class GLobal
{
    private static readonly StringBuilder TimeBuilder = new(64);
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Two decimals and a unit above 999 (1.50K, 2.40M, 3.00B).</summary>
    public static string NumFormat_3(long num)
    {
        if (num > 999999999) return string.Format(Invariant, "{0:0.00}B", num / 1e9f);
        if (num > 999999) return string.Format(Invariant, "{0:0.00}M", num / 1e6f);
        if (num > 999) return string.Format(Invariant, "{0:0.00}K", num / 1e3f);
        return num.ToString(Invariant);
    }

    /// <summary>Whole thousands above 99999 (123K), whole millions and billions further up.</summary>
    public static string NumFormat_2(long num)
    {
        if (num > 99999999999) return (num / 1000000000).ToString(Invariant) + "B";
        if (num > 99999999) return (num / 1000000).ToString(Invariant) + "M";
        if (num > 99999) return (num / 1000).ToString(Invariant) + "K";
        return num.ToString(Invariant);
    }

    /// <summary>Whole thousands above 9999, whole millions above 9999999, whole billions above 9999999999.</summary>
    public static string NumFormat(long num)
    {
        if (num > 9999999999) return (num / 1000000000).ToString(Invariant) + "B";
        if (num > 9999999) return (num / 1000000).ToString(Invariant) + "M";
        if (num > 9999) return (num / 1000).ToString(Invariant) + "K";
        return num.ToString(Invariant);
    }

    /// <summary>Like <see cref="NumFormat"/> without the thousands step (resource amounts).</summary>
    public static string NumFormatRes(long num)
    {
        if (num > 9999999999) return (num / 1000000000).ToString(Invariant) + "B";
        if (num > 9999999) return (num / 1000000).ToString(Invariant) + "M";
        return num.ToString(Invariant);
    }

    /// <summary>"[Nd ]HH:MM[:SS]"; hours are not capped when days are not split off.</summary>
    public static string TimeFormat(float ts, bool toDay, bool needSec)
    {
        var sb = StartTime(ts, out long t);
        if (toDay && t / 86400 > 0)
        {
            sb.Append(t / 86400).Append('d').Append(' ');
            t %= 86400;
        }
        AppendTwoDigits(sb, t / 3600).Append(':');
        AppendTwoDigits(sb, t % 3600 / 60);
        if (needSec) AppendTwoDigits(sb.Append(':'), t % 60);
        return sb.ToString();
    }

    /// <summary>"[Nd]HHh MMmin SSsec" without blanks, each part only when it is above zero.</summary>
    public static string TimeFormat2(float ts, bool toDay)
    {
        var sb = StartTime(ts, out long t);
        if (toDay && t / 86400 > 0)
        {
            sb.Append(t / 86400).Append('d');
            t %= 86400;
        }
        long h = t / 3600, m = t % 3600 / 60, s = t % 60;
        if (h > 0) AppendTwoDigits(sb, h).Append('h');
        if (m > 0) AppendTwoDigits(sb, m).Append("min");
        if (s > 0) AppendTwoDigits(sb, s).Append("sec");
        return sb.ToString();
    }

    /// <summary>"1d1h1m1s" without leading zeros; exactly one day is "24h" and exactly one hour "60m".</summary>
    public static string TimeFormat3(int ts, bool toDay)
    {
        var sb = TimeBuilder.Clear();
        long t = ts;
        if (t < 0)
        {
            sb.Append('-');
            t = -t;
        }
        if (t == 86400) return sb.Append("24h").ToString();
        if (t == 3600) return sb.Append("60m").ToString();
        if (toDay && t >= 86400)
        {
            sb.Append(t / 86400).Append('d');
            t %= 86400;
        }
        if (t >= 3600) sb.Append(t / 3600).Append('h');
        t %= 3600;
        if (t >= 60) sb.Append(t / 60).Append('m');
        if (t % 60 > 0) sb.Append(t % 60).Append('s');
        return sb.ToString();
    }

    /// <summary>Clears the shared builder, writes the sign and gives the whole seconds of |ts|.</summary>
    private static StringBuilder StartTime(float ts, out long wholeSeconds)
    {
        var sb = TimeBuilder.Clear();
        if (ts < 0)
        {
            sb.Append('-');
            ts = -ts;
        }
        wholeSeconds = (long)MathF.Floor(ts);
        return sb;
    }

    private static StringBuilder AppendTwoDigits(StringBuilder sb, long value)
    {
        if (value < 10) sb.Append('0');
        return sb.Append(value);
    }
}
