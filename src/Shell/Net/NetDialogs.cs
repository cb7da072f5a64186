namespace Shell.Net;

/// <summary>
/// The dialogs the network shows: OK dialogs, the named loading dialog of a reconnection, the
/// loading dialog of an HTTP request and the exception alert. One seam so the real dialogs plug
/// in at a single place.
/// </summary>
public interface INetDialogs
{
    /// <summary>An OK dialog; <paramref name="onOk"/> runs when the user confirms.</summary>
    void Ok(string text, Action? onOk = null);

    /// <summary>A yes/no dialog.</summary>
    void YesNo(string text, Action? onYes, Action? onNo);

    /// <summary>A loading dialog with an optional name; the handle closes it.</summary>
    object Loading(string text, string? name = null);

    /// <summary>Closes a loading dialog opened by <see cref="Loading"/> if it still exists.</summary>
    void Close(object handle);

    /// <summary>Closes every dialog of that name.</summary>
    void DestroyAlertsByName(string name);

    /// <summary>The shell's exception alert.</summary>
    void ShowException(Exception e);
}

/// <summary>Where the network's dialogs go.</summary>
public static class NetDialogs
{
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal INetDialogs? _current;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    public static INetDialogs Current
    {
        get => S._current ??= new RecordingNetDialogs();
        set => S._current = value;
    }
}

/// <summary>
/// Stand-in until the dialog service is wired: logs that a dialog opened (kind, name, size) and
/// keeps it with its text in a list that tests (and a developer in the debugger) read and confirm.
/// </summary>
public sealed class RecordingNetDialogs : INetDialogs
{
    public sealed class Entry
    {
        public required string Kind;
        public required string Text;
        public string? Name;
        public Action? OnOk;
        public Action? OnNo;
        public bool Open = true;
    }

    private readonly List<Entry> _entries = new();

    /// <summary>Every dialog shown so far, in order.</summary>
    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>The dialogs still open.</summary>
    public IEnumerable<Entry> OpenEntries => _entries.Where(e => e.Open);

    public void Ok(string text, Action? onOk = null) => Add(new Entry { Kind = "ok", Text = text, OnOk = onOk });

    public void YesNo(string text, Action? onYes, Action? onNo) => Add(new Entry { Kind = "yesno", Text = text, OnOk = onYes, OnNo = onNo });

    public object Loading(string text, string? name = null)
    {
        var e = new Entry { Kind = "loading", Text = text, Name = name };
        Add(e);
        return e;
    }

    public void Close(object handle)
    {
        if (handle is Entry e) e.Open = false;
    }

    public void DestroyAlertsByName(string name)
    {
        foreach (var e in _entries) if (e.Name == name) e.Open = false;
    }

    public void ShowException(Exception e) => Add(new Entry { Kind = "exception", Text = e.Message });

    /// <summary>Presses OK (or yes) on the open dialog.</summary>
    public void Confirm(Entry e)
    {
        e.Open = false;
        e.OnOk?.Invoke();
    }

    private void Add(Entry e)
    {
        _entries.Add(e);
        // Dialog texts may quote what the server sent, so the log gets the kind and size only.
        EngineLog.Log($"[dialog placeholder] {e.Kind}{(e.Name is null ? "" : " " + e.Name)} ({e.Text.Length} chars)");
    }
}
