using System.Globalization;
using Engine.UI;

namespace Shell.UI.Widgets;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>
/// A typewriter subtitle: shows its lines one after another, character by character; the unread
/// rest of a line is already laid out but fully transparent, so the text does not reflow.
/// </summary>
public sealed class _SubTitle : Behaviour
#pragma warning restore IDE1006
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Text? _text;
    /// <summary>Seconds per character.</summary>
    public float _interval = 0.15f;
    #pragma warning restore IDE1006
    private float _waitTime = 0.5f;
    private string[] _lines = Array.Empty<string>();
    private int[] _dubbing = Array.Empty<int>();
    private string _charArr = "";
    private int _index;
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public int count;
    #pragma warning restore IDE1006
    #pragma warning disable IDE1006 // established names of this class's state
    private float start_ts, cur_ts;
    #pragma warning restore IDE1006
    private bool _haswaitting;
    private string _hexRGB = "FFFFFF";

    private Text? Label => _text ??= GameObject.GetComponent<Text>();

    /// <summary>The line being shown.</summary>
    public int LineIndex => _index;

    public void SetLines(string[] lines, int[] dubbing, float maxTime, float waitTime)
    {
        _lines = lines ?? Array.Empty<string>();
        _dubbing = dubbing ?? Array.Empty<int>();
        _waitTime = waitTime;
        Label?.GameObject.SetActive(true);
        int n = _lines.Sum(l => l.Length);
        if (n > 0 && maxTime < _lines.Length * waitTime + _interval * n)
            _interval = (maxTime - _lines.Length * waitTime) / n;
        OnStart();
    }

    public void OnStart()
    {
        if (_lines.Length == 0) _lines = new[] { Label?.Value ?? "" };
        var c = Label?.Color ?? Color.White;
        _hexRGB = string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}", (int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255));
        SwitchLine(0);
    }

    public void SwitchLine(int index)
    {
        _index = Math.Clamp(index, 0, Math.Max(0, _lines.Length - 1));
        _haswaitting = false;
        cur_ts = 0;
        _charArr = _lines.Length > 0 ? _lines[_index] : "";
        BeginFromFirstChar();
    }

    public void BeginFromFirstChar()
    {
        start_ts = Time.ScaledTime;
        count = 0;
        if (Label is { } l) l.Value = "";
    }

    protected override void Update()
    {
        if (_charArr.Length == 0 && _lines.Length == 0) return;
        int k = _interval > 0 ? (int)MathF.Ceiling((Time.ScaledTime - start_ts) / _interval) : _charArr.Length + 1;
        if (k > count && k <= _charArr.Length)
        {
            count = k;
            var rest = _charArr[k..];
            if (Label is { } l)
                l.Value = _charArr[..k] + (rest.Length > 0 ? string.Format(CultureInfo.InvariantCulture, "<color=#{0}00>{1}</color>", _hexRGB, rest) : "");
            return;
        }
        if (k <= _charArr.Length) return;
        count = _charArr.Length;
        _haswaitting = true;
        cur_ts += Time.DeltaTime;
        if (cur_ts > _waitTime && _index + 1 < _lines.Length) SwitchLine(_index + 1);
    }

    /// <summary>True while a fully shown line waits for the next.</summary>
    public bool IsWaiting => _haswaitting;

    /// <summary>The dubbing entries given with the lines.</summary>
    public IReadOnlyList<int> Dubbing => _dubbing;
}
