using Engine.Tweening;
using Engine.UI;

namespace Shell.UI;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>
/// A floating hint: after an optional delay (spent off-screen) it pops in, waits, then rises by
/// <see cref="Distance"/> while fading out over <see cref="Time"/> seconds, and hands itself to its
/// destroy callback. Its owner creates it, sets that callback and recycles it.
/// </summary>
public sealed class _Hint : Behaviour
#pragma warning restore IDE1006
{
    public const int DefaultFontSize = 28;
    public const float DefaultTime = 2f;
    public const float DefaultDistance = 300f;
    /// <summary>Height of the background art the text is fitted into.</summary>
    public const float BackHeight = 42f;

    #pragma warning disable IDE1006 // established names of this class's state
    private static readonly Color _defaultColor = new(0f, 1f, 0.98823529f, 1f);
    private const float _waitTime = 0.6f;
    #pragma warning restore IDE1006

    public Text? Text;
    public float Time = DefaultTime;
    public float Distance = DefaultDistance;
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Image? _back;
    #pragma warning restore IDE1006

    private Action<_Hint>? _destroyCallback;
    private Action? _onShow;
    private Vector3 _initPosition;
    private bool _toShow;
    private float _delay;
    private int _fitBackInFrames;

    public Transform? Root => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    /// <summary>Whether the hint is waiting (its delay) to show.</summary>
    public bool IsMarked => _toShow;

    protected override void Awake()
    {
        if (Root is { } root) _initPosition = root.Position;
        Reset();
    }

    public _Hint Reset()
    {
        _toShow = false;
        _fitBackInFrames = 0;
        if (Root is { } root)
        {
            root.DOKill();
            root.Position = _initPosition;
            root.LocalScale = Vector3.One;
        }
        if (Text is not null)
        {
            Text.DOKill();
            Text.Value = "Error: defaultMsg";
            Text.Color = _defaultColor;
            Text.FontSize = DefaultFontSize;
        }
        if (_back is not null)
        {
            _back.DOKill();
            _back.Color = Color.White;
        }
        Time = DefaultTime;
        Distance = DefaultDistance;
        return this;
    }

    /// <summary>Shows the hint after <paramref name="delay"/> seconds, off-screen meanwhile.</summary>
    public _Hint Show(float delay = 0f)
    {
        _toShow = true;
        _delay = delay;
        if (delay > 0f) SetOutsideOfScreen();
        return this;
    }

    public _Hint SetText(string msg) { if (Text is not null) Text.Value = msg; return this; }
    public _Hint SetPosition(Vector3 position) { if (Root is { } r) r.Position = position; return this; }
    public _Hint SetColor(Color color) { if (Text is not null) Text.Color = color; return this; }
    public _Hint SetFontSize(int size) { if (Text is not null) Text.FontSize = size; return this; }
    public _Hint SetDistance(float distance) { Distance = distance; return this; }
    public _Hint SetTime(float time) { Time = time; return this; }
    public _Hint SetDestroyCallback(Action<_Hint>? callback) { _destroyCallback = callback; return this; }
    public _Hint SetOnShowCallback(Action? callback) { _onShow = callback; return this; }

    /// <summary>Moves the hint out of sight (to the mirror of where it was made).</summary>
    public _Hint SetOutsideOfScreen() { if (Root is { } r) r.Position = -_initPosition; return this; }

    public _Hint SetInsideOfScreen() { if (Root is { } r) r.Position = _initPosition; return this; }

    protected override void LateUpdate()
    {
        if (_fitBackInFrames > 0 && --_fitBackInFrames == 0) FitBack();
        if (!_toShow) return;
        if (_delay > 0f)
        {
            _delay -= Engine.Time.DeltaTime;
            return;
        }
        _toShow = false;
        ShowNow();
    }

    private void ShowNow()
    {
        var root = Root;
        if (root is null) return;
        root.Position = _initPosition;
        _onShow?.Invoke();
        _fitBackInFrames = 1; // the text's rectangle is laid out by then
        root.LocalScale = new Vector3(1.5f, 0f, 1f);
        root.DOScale(new Vector3(-0.5f, 1f, 0f), _waitTime * 0.3f).SetRelative();
        var rise = root.DOLocalMoveY(Distance, Time).SetRelative().OnStart(FadeOut);
        Tweens.Sequence().AppendInterval(_waitTime).Append(rise).OnComplete(() => _destroyCallback?.Invoke(this));
    }

    private void FadeOut()
    {
        _back?.DOFade(0f, Time).SetEase(Ease.InCubic);
        Text?.DOFade(0f, Time).SetEase(Ease.InCubic);
    }

    private void FitBack()
    {
        if (_back is null || Text is null) return;
        float h = Text.RectTransform.Rect.Height;
        _back.Transform.LocalScale = new Vector3(1f, (h + 12f) / BackHeight, 1f);
    }
}
