namespace Engine.Raylib;

/// <summary>The system clipboard of the desktop window (text only). Empty text when no window is open.</summary>
public sealed class DesktopClipboard : Engine.UI.IClipboard
{
    public string GetText() =>
        Raylib_cs.Raylib.IsWindowReady() ? Raylib_cs.Raylib.GetClipboardText_() ?? "" : "";

    public void SetText(string? text)
    {
        if (Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.SetClipboardText(text ?? "");
    }
}
