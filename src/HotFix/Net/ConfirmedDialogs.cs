using Engine;
using Shell.Net;

namespace HotFix.Net;

/// <summary>
/// Passes the network's dialogs on to the shell's and remembers the frame in which an OK dialog
/// was last confirmed, so a logout that follows a confirmed dialog asks nothing more.
/// </summary>
internal sealed class ConfirmedDialogs : INetDialogs
{
    private readonly INetDialogs _inner;

    public ConfirmedDialogs(INetDialogs inner) => _inner = inner;

    public int LastConfirmedFrame { get; private set; } = -1;

    public static ConfirmedDialogs Install()
    {
        if (NetDialogs.Current is ConfirmedDialogs existing) return existing;
        var wrapper = new ConfirmedDialogs(NetDialogs.Current);
        NetDialogs.Current = wrapper;
        return wrapper;
    }

    /// <summary>Puts the wrapped dialogs back (the module is unloaded).</summary>
    public void Uninstall()
    {
        if (ReferenceEquals(NetDialogs.Current, this)) NetDialogs.Current = _inner;
    }

    public void Ok(string text, Action? onOk = null) => _inner.Ok(text, () =>
    {
        LastConfirmedFrame = Time.FrameCount;
        onOk?.Invoke();
    });

    public void YesNo(string text, Action? onYes, Action? onNo) => _inner.YesNo(text, onYes, onNo);
    public object Loading(string text, string? name = null) => _inner.Loading(text, name);
    public void Close(object handle) => _inner.Close(handle);
    public void DestroyAlertsByName(string name) => _inner.DestroyAlertsByName(name);
    public void ShowException(Exception e) => _inner.ShowException(e);
}
