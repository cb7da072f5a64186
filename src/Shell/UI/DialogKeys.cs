using Engine.UI;

namespace Shell.UI;

/// <summary>The keyboard of the shell's dialogs and windows: while one is open, Tab stays inside it, Return does its default and Escape its cancel.</summary>
public static class DialogKeys
{
    /// <summary>The window's <see cref="ModalScope"/> (added when missing); set its Submit and Cancel actions.</summary>
    public static ModalScope Hold(GameObject window) => window.GetComponent<ModalScope>() ?? window.AddComponent<ModalScope>();
}
