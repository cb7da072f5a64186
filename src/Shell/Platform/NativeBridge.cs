namespace Shell.Platform;

/// <summary>
/// The one seam between the shell and native code: a static call of a named entry with one text
/// argument (on a native class, for the Android bridge) or a call of the native gateway (for the
/// iOS bridge). Native builds install their own; elsewhere <see cref="RecordingNativeBridge"/> stands in.
/// </summary>
public interface INativeBridge
{
    /// <summary>Calls a static entry of a native class that returns text.</summary>
    string CallStaticText(string nativeClass, string entry, string argument);

    /// <summary>Calls a static entry of a native class that returns nothing.</summary>
    void CallStatic(string nativeClass, string entry, string argument);

    /// <summary>Runs a native function through the gateway; empty text when it has no result.</summary>
    string Gateway(string funcName, string param);
}

/// <summary>The bridge in use.</summary>
public static class NativeBridge
{
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal INativeBridge? _current;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>The installed bridge; a fresh recording stand-in until one is installed.</summary>
    public static INativeBridge Current
    {
        get => S._current ??= new RecordingNativeBridge();
        set => S._current = value ?? throw new ArgumentNullException(nameof(value));
    }
}

/// <summary>How a native call was made.</summary>
public enum NativeCallKind { StaticText, StaticVoid, Gateway }

/// <summary>One recorded native call.</summary>
public readonly record struct NativeCall(NativeCallKind Kind, string NativeClass, string Entry, string Argument);

/// <summary>
/// The stand-in for native code where there is none: it records every call and answers text
/// entries from a table (entry and argument, or entry alone), else with empty text — as the
/// Android build's gateway does.
/// </summary>
public sealed class RecordingNativeBridge : INativeBridge
{
    /// <summary>Calls kept; older ones are dropped so that a long run does not grow without end.</summary>
    public const int MaxRecorded = 4096;

    private readonly List<NativeCall> _calls = new();
    private readonly Dictionary<(string Entry, string? Argument), string> _answers = new();

    public IReadOnlyList<NativeCall> Calls => _calls;

    /// <summary>Answers <paramref name="entry"/> with <paramref name="answer"/>; for one argument only when it is given.</summary>
    public RecordingNativeBridge Answer(string entry, string answer, string? argument = null)
    {
        _answers[(entry, argument)] = answer;
        return this;
    }

    public void Clear() => _calls.Clear();

    public string CallStaticText(string nativeClass, string entry, string argument)
    {
        Record(new NativeCall(NativeCallKind.StaticText, nativeClass, entry, argument));
        return AnswerOf(entry, argument);
    }

    public void CallStatic(string nativeClass, string entry, string argument) =>
        Record(new NativeCall(NativeCallKind.StaticVoid, nativeClass, entry, argument));

    public string Gateway(string funcName, string param)
    {
        Record(new NativeCall(NativeCallKind.Gateway, "", funcName, param));
        return AnswerOf(funcName, param);
    }

    private void Record(NativeCall call)
    {
        if (_calls.Count >= MaxRecorded) _calls.RemoveRange(0, _calls.Count - MaxRecorded + 1);
        _calls.Add(call);
    }

    private string AnswerOf(string entry, string argument) =>
        _answers.TryGetValue((entry, argument), out var a) || _answers.TryGetValue((entry, null), out a) ? a : "";
}
