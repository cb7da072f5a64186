using System.Globalization;
using System.Numerics;
using Engine.UI;
using Shell.Effects.CameraShake;
using Shell.Events;

namespace Shell.Effects;

/// <summary>
/// Scripted shakes: each <see cref="ShakeTime"/> starts a shake at its start time, fading in until
/// its high start, and fades it out from its high end until its end. The main timeline runs all
/// of them from the start (when <see cref="AutoShake"/>); the test button replays one.
/// </summary>
public sealed class CameraShakerController : Behaviour
{
    /// <summary>One scripted shake: times in seconds from the start of the script.</summary>
    [Serializable]
    public sealed class ShakeTime
    {
        public float Start;
        public float HighStart = -1;
        public float HighEnd = -1;
        public float End;
        public float Magnitude = 1;
        public float Roughness = 1;
        public Vector3 PosInfluence = Vector3.One;
        public Vector3 RotInfluence = Vector3.Zero;
    }

    public Button? TestButton;
    public int TestIndex;
    public bool AutoShake;
    public ShakeTime[] Shakes = Array.Empty<ShakeTime>();

    private CameraShaker? _shaker;
    private ZxTimeLine _timeLine = new();
    private ZxTimeLine _testTimeLine = new();
    private float _sysStartTime;
    private readonly Dictionary<int, CameraShakeInstance> _shakers = new(32);

    public CameraShaker? Shaker => _shaker;

    /// <summary>When the script started (game time).</summary>
    public float StartTime => _sysStartTime;

    protected override void Awake()
    {
        TestButton?.OnClick.AddListener(OnTestButton);
        _shaker = GameObject.GetComponent<CameraShaker>() ?? GameObject.AddComponent<CameraShaker>();
        _timeLine = new ZxTimeLine();
        _testTimeLine = new ZxTimeLine();
    }

    /// <summary>
    /// The two timeline entries of shake i (start, and fade-out at the high end), or null when
    /// i is outside <see cref="Shakes"/>. Throws when the times are not in order.
    /// </summary>
    public (ZxTimeLineArg start, ZxTimeLineArg fadeOut)? CreateShake(int index)
    {
        if (index < 0 || index >= Shakes.Length) return null;
        var s = Shakes[index];
        if (!(s.Start <= s.HighStart && s.HighStart <= s.HighEnd && s.HighEnd <= s.End))
        {
            var message = string.Format(CultureInfo.InvariantCulture, "StartTime must < EndTime! Index={0}", index);
            // The dialog service is not part of this build: the error is logged and raised.
            EngineLog.LogError(message);
            throw new InvalidOperationException(message);
        }
        var start = new ZxTimeLineArg(s.Start, () =>
        {
            var shake = _shaker!.ShakeOnce(s.Magnitude, s.Roughness, s.HighStart - s.Start, 0, s.PosInfluence, s.RotInfluence);
            // Held at full strength until the fade-out entry.
            shake.StartFadeIn(s.HighStart - s.Start);
            shake.DeleteOnInactive = true;
            _shakers[index] = shake;
        });
        var fadeOut = new ZxTimeLineArg(s.HighEnd, () =>
        {
            if (_shakers.Remove(index, out var shake)) shake.StartFadeOut(s.End - s.HighEnd);
        });
        return (start, fadeOut);
    }

    protected override void Start()
    {
        _sysStartTime = Time.ScaledTime;
        for (int i = 0; i < Shakes.Length; i++)
        {
            var entries = CreateShake(i);
            if (entries is not { } e) continue;
            _timeLine.Add(e.start);
            _timeLine.Add(e.fadeOut);
        }
        _timeLine.Start();
    }

    protected override void Update()
    {
        if (AutoShake) _timeLine.Update();
        _testTimeLine.Update();
    }

    /// <summary>Replays shake <see cref="TestIndex"/> from now.</summary>
    public void OnTestButton()
    {
        var entries = CreateShake(TestIndex) ?? throw new InvalidOperationException("Wrong index: " + TestIndex.ToString(CultureInfo.InvariantCulture));
        _testTimeLine.Clear();
        float offset = entries.start.Time;
        entries.start.Time = 0;
        entries.fadeOut.Time -= offset;
        _testTimeLine.Add(entries.start);
        _testTimeLine.Add(entries.fadeOut);
        _testTimeLine.Start();
    }
}
