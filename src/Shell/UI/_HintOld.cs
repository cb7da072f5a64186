/*
 * Floats a text upwards and then tells its owner that the rise is over, so the same object can be
 * reset and shown again. Show only raises a flag, and the next LateUpdate starts the rise with the
 * position, distance and time it finds then. The text moves inside the root, so a shift of the
 * root adds to the rise, and Reset puts both back. LateUpdate also matches the backing to the
 * text, whether or not a rise is pending.
 */
using Engine.Tweening;
using Engine.UI;

namespace Shell.UI;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>
/// The older floating hint: a text that rises by <see cref="Distance"/> over <see cref="Time"/>
/// seconds and then hands itself to its destroy callback. <see cref="MessageManagerOld"/> pools them.
/// </summary>
public sealed class _HintOld : Behaviour
#pragma warning restore IDE1006
{
    public const int DefaultFontSize = 30;
    public const float DefaultTime = 2f;
    public const float DefaultDistance = 200f;
    #pragma warning disable IDE1006 // established names of this class's state
    private static readonly Color _defaultColor = Color.White;
    #pragma warning restore IDE1006

    public Text? Text;
    #pragma warning disable IDE1006 // fields that templates and the game module name
    /// <summary>The readable backing behind the text (follows the text's size and position).</summary>
    public Image? _back;
    #pragma warning restore IDE1006
    public float Time = DefaultTime;
    public float Distance = DefaultDistance;

    private Action<_HintOld>? _destroyCallback;
    private Action? _onShow;
    private Vector3 _initRootPosition;
    private Vector3 _initPosition;
    private bool _toShow;
    private Action? _onRisen;

    /// <summary>The first child: what moves as a whole when hints push each other up.</summary>
    public Transform? Root => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    /// <summary>Whether the hint waits for the frame end to start rising.</summary>
    public bool IsMarked => _toShow;

    protected override void Awake()
    {
        // Both rest positions must be read before Reset, which writes them back.
        if (Root is { } root) _initRootPosition = root.Position;
        if (Text is not null) _initPosition = Text.Transform.LocalPosition;
        // Made once and reused for each rise; it looks up the destroy callback when it runs, so a
        // callback set during the rise still counts.
        _onRisen = () => _destroyCallback?.Invoke(this);
        Reset();
    }

    /// <summary>
    /// Restores look, place and timing; both callbacks stay as they were set.
    /// </summary>
    public _HintOld Reset()
    {
        _toShow = false;
        if (Text is not null)
        {
            // Stops a rise still running, which would otherwise go on moving the text after its
            // position is restored.
            Text.Transform.DOKill();
            Text.Value = "Error: defaultMsg";
            Text.Color = _defaultColor;
            Text.FontSize = DefaultFontSize;
            Text.Transform.LocalPosition = _initPosition;
        }
        if (Root is { } root) root.Position = _initRootPosition;
        Time = DefaultTime;
        Distance = DefaultDistance;
        return this;
    }

    public _HintOld Show()
    {
        _toShow = true;
        return this;
    }

    public _HintOld SetText(string msg)
    {
        if (Text is not null) Text.Value = msg;
        return this;
    }

    /// <summary>Moves the text (world position).</summary>
    public _HintOld SetPosition(Vector3 position)
    {
        if (Text is not null) Text.Transform.Position = position;
        return this;
    }

    public _HintOld SetColor(Color color)
    {
        if (Text is not null) Text.Color = color;
        return this;
    }

    public _HintOld SetFontSize(int size)
    {
        if (Text is not null) Text.FontSize = size;
        return this;
    }

    public _HintOld SetDistance(float distance) { Distance = distance; return this; }
    public _HintOld SetTime(float time) { Time = time; return this; }
    public _HintOld SetDestroyCallback(Action<_HintOld>? callback) { _destroyCallback = callback; return this; }
    public _HintOld SetOnShowCallback(Action? callback) { _onShow = callback; return this; }

    /// <summary>Padding of the backing around the text, in canvas units.</summary>
    public static readonly Vector2 BackPadding = new(28f, 12f);

    protected override void LateUpdate()
    {
        FitBack();
        if (!_toShow) return;
        // Cleared before the callback, so a Show made inside it holds for the next frame.
        _toShow = false;
        _onShow?.Invoke();
        // Relative to the current height: a text at local y 50 with distance 200 ends at 250.
        Text?.Transform.DOLocalMoveY(Distance, Time).SetRelative().OnComplete(_onRisen);
    }

    private void FitBack()
    {
        if (_back is null || Text is null || _back.Transform is not RectTransform back) return;
        // Measures again only for another string instance or font size; the size starts at 0, so
        // the first pass measures.
        if (!ReferenceEquals(_fittedText, Text.Value) || _fittedSize != Text.FontSize)
        {
            _fittedText = Text.Value;
            _fittedSize = Text.FontSize;
            // Wrapped text is no wider than its rectangle: preferred 500 in a width of 400 gives
            // 400, or 428 with padding.
            float width = MathF.Min(Text.PreferredWidth, Text.RectTransform.Rect.Width);
            back.SizeDelta = new Vector2(width, Text.PreferredHeight) + BackPadding;
        }
        // Copying local positions lines the two up only while their parents' spaces coincide.
        if (back.LocalPosition != Text.Transform.LocalPosition) back.LocalPosition = Text.Transform.LocalPosition;
        // Fades with the text: at text alpha 0.5 the backing gets 0.425.
        var tint = new Color(_back.Color.R, _back.Color.G, _back.Color.B, BackAlpha * Text.Color.A);
        if (_back.Color != tint) _back.Color = tint;
    }

    private const float BackAlpha = 0.85f;
    private string? _fittedText;
    private int _fittedSize;
}
