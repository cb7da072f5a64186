namespace Engine.UI;

/// <summary>Text clipboard of the platform the engine runs on.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>
/// The clipboard input fields copy to and paste from. Hosts with a system clipboard set
/// <see cref="Current"/> (the desktop host does); otherwise an in-process clipboard is used,
/// which a new host empties.
/// </summary>
public static class Clipboard
{
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal IClipboard _current = new MemoryClipboard();
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    public static IClipboard Current
    {
        get => S._current;
        set => S._current = value ?? new MemoryClipboard();
    }
}

/// <summary>A clipboard that lives in the process only.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";
    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
}
