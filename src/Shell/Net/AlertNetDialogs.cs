using Shell.UI;

namespace Shell.Net;

/// <summary>The network's dialogs shown as the shell's dialogs (<see cref="Alert"/>).</summary>
public sealed class AlertNetDialogs : INetDialogs
{
    public void Ok(string text, Action? onOk = null) => Alert.Ok(text)?.SetCallback(onOk);

    public void YesNo(string text, Action? onYes, Action? onNo) =>
        Alert.YesNo(text)?.SetYesCallback(onYes).SetNoCallback(onNo);

    /// <summary>
    /// When no alert comes back, the caller gets this object as its handle; Close ignores it, since
    /// it is not an _AlertLoading.
    /// </summary>
    public object Loading(string text, string? name = null) => (object?)Alert.Loading(text, name ?? "") ?? this;

    public void Close(object handle)
    {
        if (handle is _AlertLoading loading && loading != null) loading.Close();
    }

    public void DestroyAlertsByName(string name) => Alert.DestroyAlertsByName(n => n == name);

    /// <summary>Shows a failure in the shell's error dialog: the entry's wiring (<c>Shell.App.ShellWiring</c>) hands it over.</summary>
    public static Action<Exception>? ShowFailure { get; set; }

    public void ShowException(Exception e) => ShowFailure?.Invoke(e);
}
