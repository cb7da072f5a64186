using Engine.UI;

namespace Shell.Effects;

/// <summary>A raw image that shows the blurred capture of a <see cref="BlurEffect"/> while it is enabled.</summary>
[RequireComponent(typeof(RawImage))]
public sealed class BlurBg : Behaviour
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public BlurEffect? _blurEffect;
    public RawImage? _bgRawImage;
    #pragma warning restore IDE1006

    private RawImage? Raw => _bgRawImage ??= GameObject.GetComponent<RawImage>();

    /// <summary>Asks the blur camera for one capture.</summary>
    public void StartBlur() => _blurEffect?.EnableBlurCamera();

    public void SetVisible(bool visible)
    {
        if (Raw is { } raw) raw.Enabled = visible;
    }

    /// <summary>Called after each capture of the blur camera.</summary>
    public void RegisterRenderedCallback(Action callback)
    {
        if (_blurEffect is not null) _blurEffect.OnBufferRendered += callback;
    }

    protected override void OnEnable()
    {
        if (Raw is { } raw) raw.Texture = _blurEffect?.GetBufferAsBg();
    }

    protected override void OnDisable()
    {
        _blurEffect?.ClearUsedBuffer();
        if (Raw is { } raw) raw.Texture = null;
    }
}
