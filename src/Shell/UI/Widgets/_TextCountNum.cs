using System.Globalization;
using Engine.UI;

namespace Shell.UI.Widgets;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>Counts a label's number from one value to another over a duration, then calls back.</summary>
public sealed class _TextCountNum : Behaviour
#pragma warning restore IDE1006
{
    private Text? _text;
    private bool _enableUpdate;
    private long _targetNum, _originNum, _dNum;
    private float _durTime, _valueTime;
    private string _numDesc = "{0}";
    private Action? _endCallback;

    private Text? Label => _text ??= GameObject.GetComponent<Text>();

    public bool IsCounting => _enableUpdate;

    /// <summary>Shows a fixed text and stops counting.</summary>
    public void Set(string text)
    {
        _enableUpdate = false;
        if (Label is { } l) l.Value = text;
    }

    /// <summary>Counts from originNum to targetNum over durTime seconds, showing numDesc formatted with the number.</summary>
    public void Set(long originNum, long targetNum, float durTime, string numDesc, Action? endCallBack)
    {
        _originNum = originNum;
        _targetNum = targetNum;
        _dNum = targetNum - originNum;
        _durTime = durTime;
        _valueTime = 0;
        _numDesc = string.IsNullOrEmpty(numDesc) ? "{0}" : numDesc;
        _endCallback = endCallBack;
        _enableUpdate = true;
    }

    public void Pause() => _enableUpdate = false;

    /// <summary>Resumes counting.</summary>
    public void Act() => _enableUpdate = true;

    protected override void Update()
    {
        if (!_enableUpdate) return;
        float p = _durTime > 0 ? Math.Min(_valueTime / _durTime, 1f) : 1f;
        long shown = _originNum + (long)(_dNum * (double)p);
        if (_durTime <= _valueTime)
        {
            shown = _targetNum;
            _enableUpdate = false;
            _endCallback?.Invoke();
        }
        if (Label is { } l) l.Value = string.Format(CultureInfo.InvariantCulture, _numDesc, shown);
        _valueTime += Time.DeltaTime;
    }
}
