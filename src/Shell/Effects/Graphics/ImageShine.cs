using Engine.Tweening;
using Engine.UI;

namespace Shell.Effects;

/// <summary>Flashes an image: to grey over half the time, back to white over the time, three times (4.5 × the time in all).</summary>
public sealed class ImageShine : Behaviour
{
    #pragma warning disable IDE1006 // established names of this class's state
    private static readonly Color[] _colors = { new(1, 1, 1, 1), new(0.4f, 0.4f, 0.4f, 1) };
    #pragma warning restore IDE1006

    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Image? _img;
    public float _doTm = 1f;
    #pragma warning restore IDE1006
    private Sequence? _sequence;

    /// <summary>The running flash (null before start or once done).</summary>
    public Sequence? Sequence => _sequence;

    protected override void Start() => Play();

    /// <summary>Flashes again from white (a page shown again plays its flash again).</summary>
    public void Play()
    {
        _img ??= GameObject.GetComponent<Image>();
        if (_img is null) return;
        _sequence?.Kill();
        _img.Color = _colors[0];
        var s = Tweens.Sequence();
        for (int i = 0; i < 3; i++)
        {
            s.Append(_img.DOColor(_colors[1], _doTm * 0.5f));
            s.Append(_img.DOColor(_colors[0], _doTm));
        }
        s.OnComplete(() => _sequence = null);
        _sequence = s;
    }

    protected override void OnDestroy() => _sequence?.Kill();
}
