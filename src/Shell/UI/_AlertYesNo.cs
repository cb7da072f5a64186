using Engine.UI;

namespace Shell.UI;

/// <summary>
/// A dialog with a scrolling text and yes, no and close buttons. Yes runs its callbacks and leaves
/// the dialog open (the caller closes it); no closes it first, close closes it last.
/// </summary>
#pragma warning disable IDE1006 // type name that templates and the game module use
public class _AlertYesNo : Behaviour
#pragma warning restore IDE1006
{
    public Text? AlertText;
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Canvas? _canvas;
    public Button? _btnYes;
    public Text? _textBtnYes;
    public Button? _btnNo;
    public Text? _textBtnNo;
    public Button? _btnClose;
    public RectTransform? _bgRect;
    public RectTransform? _textRect;
    public RectTransform? _textBgRect;
    public ScrollRect? _scrollRect;
    public RectTransform? _content;
    #pragma warning restore IDE1006

    #pragma warning disable IDE1006 // state the system's description names
    protected Action? _yesCallback;
    protected Action? _noCallback;
    protected Action? _buttonClickCallback;
    protected float _maxTextHeight;
    #pragma warning restore IDE1006

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal Action? _openCallback;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Runs whenever a yes/no (or error) dialog is created.</summary>
    public static void SetOpenCallback(Action? callback) => S._openCallback = callback;

    /// <summary>Times the dialog was resized to its text.</summary>
    internal int ResizeCount { get; private set; }

    protected override void Awake()
    {
        _noCallback = null;
        _yesCallback = null;
        _closeCallback = null;
        _maxTextHeight = Screen.Height - 200;
        if (_canvas is not null) _canvas.SortingOrder = _AlertOk.SortingOrder;
        _btnNo?.OnClick.AddListener(OnNo);
        _btnYes?.OnClick.AddListener(OnYes);
        _btnClose?.OnClick.AddListener(OnCloseButton);
        var keys = DialogKeys.Hold(GameObject);
        keys.Submit = OnYes;
        keys.Cancel = () => { if (_btnClose is { IsActiveAndEnabled: true }) OnCloseButton(); else OnNo(); };
        Alert.Localise(_textBtnYes);
        Alert.Localise(_textBtnNo);
        Alert.Localise(Alert.TitleOf(Transform));
        S._openCallback?.Invoke();
    }

    private void OnNo()
    {
        Close();
        _noCallback?.Invoke();
        _buttonClickCallback?.Invoke();
    }

    private void OnYes()
    {
        _yesCallback?.Invoke();
        _buttonClickCallback?.Invoke();
    }

    private void OnCloseButton()
    {
        _buttonClickCallback?.Invoke();
        Close();
        _closeCallback?.Invoke();
    }

    private Action? _closeCallback;

    /// <summary>What the × does after closing the dialog (by default nothing more); a start-up dialog gives it its cancel action so the start-up goes on.</summary>
    public _AlertYesNo SetCloseCallback(Action? callback) { _closeCallback = callback; return this; }

    public virtual void Close()
    {
        if (this != null && GameObject != null) Destroy(GameObject);
    }

    /// <summary>Sets the text (resizing only when it changed) and scrolls to the top.</summary>
    public virtual _AlertYesNo SetText(string msg)
    {
        if (AlertText is not null && AlertText.Value != msg)
        {
            AlertText.Value = msg;
            Resize();
        }
        if (_scrollRect is not null) _scrollRect.NormalizedPosition = new Vector2(0f, 1f);
        return this;
    }

    public virtual void Resize()
    {
        ResizeCount++;
        DialogText.Resize(AlertText, _textRect, _content, _bgRect, _textBgRect, _maxTextHeight);
    }

    protected void CountResize() => ResizeCount++;

    public _AlertYesNo SetYesCallback(Action? callback) { _yesCallback = callback; return this; }
    public _AlertYesNo SetNoCallback(Action? callback) { _noCallback = callback; return this; }
    public _AlertYesNo SetButtonClickCallback(Action? callback) { _buttonClickCallback = callback; return this; }

    /// <summary>Replaces the title (the caller passes it through <c>Lang.Get</c> like any shown text).</summary>
    public _AlertYesNo SetTitle(string title)
    {
        if (Alert.TitleOf(Transform) is { } label) label.Value = title;
        return this;
    }

    /// <summary>The yes button's caption. "Buton" (spelled so on purpose: built game modules call this name); so is <see cref="SetNoButonText"/>.</summary>
    public _AlertYesNo SetYesButonText(string text)
    {
        if (_textBtnYes is not null) _textBtnYes.Value = text;
        return this;
    }

    public _AlertYesNo SetNoButonText(string text)
    {
        if (_textBtnNo is not null) _textBtnNo.Value = text;
        return this;
    }
}
