using Engine.UI;
using Shell.Platform;
using Shell.UI;
using Shell.Events;

namespace Shell.App;

/// <summary>
/// The frame-rate display: shown on desktop runs, hidden on devices and where the setting
/// "FpsCounterShown" is "false" (player packages) until toggled. It keeps to the
/// top-left corner of the visible page, so the black bars of a screen outside the design range
/// never cover it.
/// </summary>
public sealed class _FpsCounter : Behaviour
{
    public const float UpdateInterval = 0.5f;

    private int _frames;
    private float _time;
    private float _fps;
    private Text? _text;
    private RectTransform? _panel;
    private Vector2 _panelOffset;

    public float Fps => _fps;

    protected override void Start()
    {
        _text = GetComponentInChildren<Text>(includeInactive: true);
        _panel = Transform.ChildCount > 0 ? Transform.GetChild(0) as RectTransform : null;
        if (_panel is not null) _panelOffset = _panel.AnchoredPosition;
        _time = 0f;
        _frames = 0;
        MainEventCenter.Instance.SwitchFpsShown.AddListener(Switch);
        if (PlatformSdk.PlatformType != PlatformType.Local || HiddenBySettings) Switch();
    }

    private static bool HiddenBySettings => string.Equals(ShellSettings.TryGet(ShownSetting), "false", StringComparison.OrdinalIgnoreCase);

    public const string ShownSetting = "FpsCounterShown";

    private void Switch() => GameObject.SetActive(!GameObject.ActiveSelf);

    protected override void LateUpdate()
    {
        if (_panel is null || Transform is not RectTransform canvas || canvas.Rect.Width <= 0f) return;
        var page = ScreenAdapt.VisiblePage();
        // The panel hangs from the canvas's top-left corner: move it by the bars' width and height, in canvas units.
        float scale = Screen.Width / canvas.Rect.Width;
        var placed = _panelOffset + new Vector2(page.X, -(Screen.Height - page.YMax)) / scale;
        if (_panel.AnchoredPosition != placed) _panel.AnchoredPosition = placed;
    }

    protected override void Update()
    {
        _frames++;
        _time += Time.UnscaledDeltaTime;
        if (_time < UpdateInterval) return;
        _fps = _frames / _time;
        if (_text != null) _text!.Value = _fps.ToString("f2", System.Globalization.CultureInfo.InvariantCulture);
        _frames = 0;
        _time = 0f;
    }
}
