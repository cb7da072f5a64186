using Engine.UI;

namespace Shell.UI;

/// <summary>A loading dialog: a text over an optional dimmed background, with a turning spinner.</summary>
public sealed class _AlertLoading : Behaviour
{
    public Text? _alertText;
    public Image? _imageBg;
    public Transform? _spinner;

    /// <summary>Degrees per second of the spinner.</summary>
    public float SpinSpeed = 240f;

    public _AlertLoading SetText(string msg)
    {
        if (_alertText is not null) _alertText.Value = msg;
        return this;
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
        if (_spinner is not null) _spinner.LocalRotation = Rotation.Euler(0f, 0f, -Time.UnscaledTime * SpinSpeed);
    }
}
