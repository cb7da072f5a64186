using System.Globalization;
using Engine.UI;

namespace Shell.UI.Widgets;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>A countdown to a server time stamp, shown as hours:minutes:seconds, with an end text and callback.</summary>
public sealed class _TextCountTime : Behaviour
#pragma warning restore IDE1006
{
    /// <summary>
    /// The server time stamp in seconds. The server clock is not part of this build yet, so it
    /// reads the local clock until that service sets it.
    /// </summary>
    public static Func<long> ServerTimeStamp = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Text? _text;
    #pragma warning restore IDE1006
    private bool _enableUpdate;
    private long _targetTs;
    private int _dTs;
    private string _timeDesc = "{0}";
    private string _endDesc = "";
    private Action? _endCallback;

    private Text? Label => _text ??= GameObject.GetComponent<Text>();

    /// <summary>Seconds left at the last frame.</summary>
    public int Remaining => _dTs;

    public void Set(long targetTs, string timeDesc, string endDesc, Action? endCallBack)
    {
        _targetTs = targetTs;
        _timeDesc = string.IsNullOrEmpty(timeDesc) ? "{0}" : timeDesc;
        _endDesc = endDesc ?? "";
        _endCallback = endCallBack;
        _enableUpdate = true;
        Tick();
    }

    public void Pause() => _enableUpdate = false;

    /// <summary>"{0:D2}:{1:D2}:{2:D2}" of hours (not limited to 24), minutes and seconds; negative input counts as 0.</summary>
    public static string CountTime_HMS(int dts)
    {
        dts = Math.Max(0, dts);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", dts / 3600, dts / 60 % 60, dts % 60);
    }

    protected override void Update()
    {
        if (_enableUpdate) Tick();
    }

    private void Tick()
    {
        _dTs = (int)Math.Max(0, _targetTs - ServerTimeStamp());
        if (_dTs == 0 && _endDesc.Length > 0)
        {
            Show(_endDesc);
            if (_endCallback is not null)
            {
                _enableUpdate = false;
                _endCallback();
            }
            return;
        }
        Show(string.Format(CultureInfo.InvariantCulture, _timeDesc, CountTime_HMS(_dTs)));
    }

    private void Show(string s)
    {
        if (Label is { } l) l.Value = s;
    }
}
