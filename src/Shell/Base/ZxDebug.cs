using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Shell.Base;

/// <summary>Developer diagnostics: a readable dump of an object's public fields, stopwatches, and formatted failures.</summary>
public static class ZxDebug
{
    private static readonly StringBuilder Builder = new(1024);
    private static readonly HashSet<object> Dumping = new(ReferenceEqualityComparer.Instance);

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal float[] _times = new float[16];
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Entries of the stopwatch table (it doubles when an index does not fit).</summary>
    public static int TimeTableLength => S._times.Length;

    /// <summary>"Dump: hint", then the object's public fields, nested values indented by two blanks a level.</summary>
    public static string DumpAsString(object? obj, string hint)
    {
        Builder.Clear();
        Dumping.Clear();
        Builder.Append("Dump: ").Append(hint).Append("\n{\n");
        DumpValue(obj, 2, true);
        Builder.Append('}');
        return Builder.ToString();
    }

    /// <summary>Does nothing in this build.</summary>
    public static void Dump(object? obj, string hint) { }

    public static void TimeStart(int index)
    {
        while (index >= S._times.Length) Array.Resize(ref S._times, S._times.Length * 2);
        S._times[index] = Time.RealtimeSinceStartup;
    }

    /// <summary>Logs and returns the seconds since <see cref="TimeStart"/> of that index (since start-up when it never started).</summary>
    public static float TimeEnd(int index, string msg)
    {
        float elapsed = Time.RealtimeSinceStartup - S._times[index];
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "debugTime[{0}]: {1}ms - {2}", index, elapsed * 1000f, msg));
        return elapsed;
    }

    public static void Error(string msg, params object[] args) => throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, msg, args));

    private static void Indent(int n) => Builder.Append(' ', 2 * n);

    private static void DumpValue(object? value, int indent, bool leadingIndent)
    {
        if (leadingIndent) Indent(indent);
        switch (value)
        {
            case null:
                Builder.Append("null\n");
                return;
            case string s:
                Builder.Append('"').Append(s).Append("\"\n");
                return;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is decimal or DateTime or TimeSpan or Guid)
        {
            Builder.Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\n');
            return;
        }
        if (!type.IsValueType && !Dumping.Add(value))
        {
            // Met again while being dumped: a marker instead of the object, so the dump ends.
            Builder.Append('<').Append(type.Name).Append(">{ (already being dumped) }\n");
            return;
        }
        try
        {
            switch (value)
            {
                case IDictionary map:
                    Builder.Append('<').Append(type.Name).Append(">{\n");
                    foreach (DictionaryEntry e in map)
                    {
                        Indent(indent + 2);
                        Builder.Append(Convert.ToString(e.Key, CultureInfo.InvariantCulture)).Append(" = ");
                        DumpValue(e.Value, indent + 2, false);
                    }
                    Indent(indent);
                    Builder.Append("}\n");
                    return;
                case IList list:
                    Builder.Append("[\n");
                    for (int i = 0; i < list.Count; i++)
                    {
                        Indent(indent + 2);
                        Builder.Append(i).Append(" = ");
                        DumpValue(list[i], indent + 2, false);
                    }
                    Indent(indent);
                    Builder.Append("]\n");
                    return;
            }
            Builder.Append('<').Append(type.Name).Append('>');
            var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
            if (fields.Length == 0)
            {
                Builder.Append("{ ").Append(value).Append(" }\n");
                return;
            }
            Builder.Append("{\n");
            foreach (var f in fields.OrderBy(f => f.MetadataToken))
            {
                Indent(indent + 2);
                Builder.Append(f.Name).Append(" = ");
                DumpValue(f.GetValue(value), indent + 2, false);
            }
            Indent(indent);
            Builder.Append("}\n");
        }
        finally
        {
            if (!type.IsValueType) Dumping.Remove(value);
        }
    }
}
