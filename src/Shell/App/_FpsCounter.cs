using Engine.UI;
using Shell.Platform;
using Shell.UI;
using Shell.Events;

namespace Shell.App;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>
/// The frame-rate display: shown on desktop runs, hidden on devices and where the setting
/// "FpsCounterShown" is "false" (player packages) until toggled (F3 or the developer panel). Its
/// template keeps it small in the bottom-right corner of the visible page (a corner the pages
/// leave free), scaled with the page, so neither the black bars nor a page's title are under it.
/// </summary>
public sealed class _FpsCounter : Behaviour
#pragma warning restore IDE1006
{
    public const float UpdateInterval = 0.5f;

    private int _frames;
    private float _time;
    private float _fps;
    /// <summary>The key that shows or hides the display.</summary>
    public const KeyCode ToggleKey = KeyCode.F3;

    private Text? _text;

    public float Fps => _fps;

    protected override void Start()
    {
        _text = GetComponentInChildren<Text>(includeInactive: true);
        _time = 0f;
        _frames = 0;
        MainEventCenter.Instance.SwitchFpsShown.AddListener(Switch);
        if (PlatformSdk.PlatformType != PlatformType.Local || HiddenBySettings) Switch();
    }

    private static bool HiddenBySettings => string.Equals(ShellSettings.TryGet(ShownSetting), "false", StringComparison.OrdinalIgnoreCase);

    public const string ShownSetting = "FpsCounterShown";

    private void Switch() => GameObject.SetActive(!GameObject.ActiveSelf);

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
