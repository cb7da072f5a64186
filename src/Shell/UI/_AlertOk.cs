using Engine.UI;

namespace Shell.UI;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>A dialog with a text and one button; the button runs the callback and, by default, closes it.</summary>
public class _AlertOk : Behaviour
#pragma warning restore IDE1006
{
    public Text? AlertText;
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Canvas? _canvas;
    public Button? _btn;
    public Text? _txtBtn;
    public RectTransform? _bgRect;
    public RectTransform? _textRect;
    public RectTransform? _textBgRect;
    public RectTransform? _content;
    #pragma warning restore IDE1006
    public bool EnableClickCloseAuto = true;

    public const int SortingOrder = 500;

    private Action? _callback;
    private float _maxTextHeight;

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal Action? _openCallback;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Runs whenever an OK dialog is created.</summary>
    public static void SetOpenCallback(Action? callback) => S._openCallback = callback;

    protected override void Awake()
    {
        _maxTextHeight = Screen.Height - 200;
        if (_canvas is not null) _canvas.SortingOrder = SortingOrder;
        _btn?.OnClick.AddListener(OnClick);
        var keys = DialogKeys.Hold(GameObject);
        keys.Submit = keys.Cancel = OnClick;
        Alert.Localise(_txtBtn);
        Alert.Localise(Alert.TitleOf(Transform));
        S._openCallback?.Invoke();
    }

    protected override void OnDestroy() => _callback = null;

    public _AlertOk SetText(string msg)
    {
        // Equal text returns before the resize, so ResizeCount stays as it was.
        if (AlertText is null || AlertText.Value == msg) return this;
        AlertText.Value = msg;
        Resize();
        return this;
    }

    public _AlertOk SetCallback(Action? callback)
    {
        _callback = callback;
        return this;
    }

    /// <summary>Replaces the title (the caller passes it through <c>Lang.Get</c> like any shown text).</summary>
    public _AlertOk SetTitle(string title)
    {
        if (Alert.TitleOf(Transform) is { } label) label.Value = title;
        return this;
    }

    public _AlertOk SetButtonText(string text)
    {
        if (_txtBtn is not null) _txtBtn.Value = text;
        return this;
    }

    public void Close()
    {
        if (this != null && GameObject != null) Destroy(GameObject);
    }

    private void OnClick()
    {
        // The callback runs before the flag is read, so it can still use the dialog or clear
        // EnableClickCloseAuto to keep it open.
        _callback?.Invoke();
        if (EnableClickCloseAuto) Close();
    }

    private void Resize()
    {
        ResizeCount++;
        DialogText.Resize(AlertText, _textRect, _content, _bgRect, _textBgRect, _maxTextHeight);
    }

    /// <summary>Times the dialog was resized to its text.</summary>
    internal int ResizeCount { get; private set; }
}
