using Engine.UI;

namespace Shell.UI;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>A loading dialog: a text over an optional dimmed background, with a turning spinner.</summary>
public sealed class _AlertLoading : Behaviour
#pragma warning restore IDE1006
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Text? _alertText;
    public Image? _imageBg;
    #pragma warning restore IDE1006
    public Transform? Spinner;

    /// <summary>Degrees per second of the spinner.</summary>
    public float SpinSpeed = 240f;

    // Holds the keyboard: nothing behind the dialog can be reached with Tab or Return while it waits.
    protected override void Awake() => DialogKeys.Hold(GameObject);

    public _AlertLoading SetText(string msg)
    {
        if (_alertText is null) return this;
        _alertText.Value = msg;
        FitText();
        return this;
    }

    private float _textHeight = -1f, _panelHeight;
    private Vector2 _panelPosition, _spinnerPosition;

    /// <summary>The text wraps inside the panel, and the panel grows downwards by the lines it needs beyond the first (its top stays).</summary>
    private void FitText()
    {
        if (_alertText is null || _alertText.Transform.Parent is not RectTransform panel) return;
        var text = _alertText.RectTransform;
        if (_textHeight < 0f) { _textHeight = text.SizeDelta.Y; _panelHeight = panel.SizeDelta.Y; _panelPosition = panel.AnchoredPosition; _spinnerPosition = (Spinner as RectTransform)?.AnchoredPosition ?? Vector2.Zero; }
        float needed = MathF.Max(_textHeight, MathF.Ceiling(_alertText.PreferredHeight));
        text.SizeDelta = new Vector2(text.SizeDelta.X, needed);
        float growth = needed - _textHeight;
        panel.SizeDelta = new Vector2(panel.SizeDelta.X, _panelHeight + growth);
        // The top stays where it was, and the spinner with it.
        panel.AnchoredPosition = _panelPosition - new Vector2(0f, growth / 2f);
        if (Spinner is RectTransform spinner) spinner.AnchoredPosition = _spinnerPosition + new Vector2(0f, growth / 2f);
    }

    public _AlertLoading SetBackgroundEnable(bool enable)
    {
        _imageBg?.GameObject.SetActive(enable);
        return this;
    }

    public void Close()
    {
        if (this != null && GameObject != null) Destroy(GameObject);
    }

    protected override void Update()
    {
        if (Spinner is not null) Spinner.LocalRotation = Rotation.Euler(0f, 0f, -Time.UnscaledTime * SpinSpeed);
    }
}
