using Engine.UI;
using Engine.Tweening;

namespace Shell.UI.Widgets;

/// <summary>
/// A slider that moves to a new value over time instead of jumping: a full move over the whole
/// range takes <see cref="m_MaxTime"/> seconds, and no move is shorter than <see cref="m_MinDelta"/>.
/// Dragging still moves it at once.
/// </summary>
public class ContinuousSlider : Slider
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    /// <summary>Seconds for a move from 0 % to 100 %.</summary>
    public float m_MaxTime = 2f;
    public bool m_Easing;
    public bool m_JumpOnEnable;
    /// <summary>Shortest move, in seconds.</summary>
    public float m_MinDelta = 1f;
    #pragma warning restore IDE1006

    #pragma warning disable IDE1006 // established names of this class's state
    private float m_DestValue;
    #pragma warning restore IDE1006
    private float _deltaValue;
    private float _easedTime;
    private float _duration = 1f;

    /// <summary>Where the slider is moving to; setting it starts a move.</summary>
    public float DestValue
    {
        get => m_DestValue;
        set => StartMove(value);
    }

    /// <summary>Reading rounds to the nearest whole number (halves to even) in whole-number mode; writing starts a move.</summary>
    public override float Value
    {
        get => base.Value;
        set => StartMove(value);
    }

    /// <summary>How long the current move takes, in seconds.</summary>
    public float MoveDuration => _duration;

    /// <summary>Starts an animated move to v.</summary>
    public void Set(float v) => StartMove(v);

    /// <summary>Jumps to v at once (with the value-changed callback); −1 jumps to the current destination.</summary>
    public void JumpToValue(float v)
    {
        float target;
        if (Near(v, -1f)) target = m_DestValue;
        else
        {
            StartMove(v);
            target = v;
        }
        base.Set(target, true);
    }

    private void StartMove(float v)
    {
        float current = RawValue;
        m_DestValue = v;
        _easedTime = 0f;
        _deltaValue = v - current;
        float range = MathF.Abs(MaxValue - MinValue);
        float share = range > 0 ? MathF.Abs(v - current) / range : 0f;
        _duration = MathF.Max(m_MinDelta, m_MaxTime * share);
    }

    /// <summary>The stored value (already whole in whole-number mode).</summary>
    private float RawValue => base.Value;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_JumpOnEnable) JumpToValue(-1f);
    }

    protected override void Update()
    {
        base.Update();
        float current = RawValue;
        if (Near(current, m_DestValue))
        {
            // Within rounding of the destination: settle on it exactly.
            if (current != m_DestValue && ClampValue(m_DestValue) == m_DestValue) base.Set(m_DestValue, true);
            return;
        }
        _easedTime += Time.DeltaTime;
        float t = _duration > 0 ? Math.Min(1f, _easedTime / _duration) : 1f;
        float e = m_Easing ? EaseCurves.Extrapolate(Ease.OutCubic, t) : t;
        float candidate = m_DestValue - (1f - e) * _deltaValue;
        // Never past the destination.
        candidate = _deltaValue >= 0 ? MathF.Min(candidate, m_DestValue) : MathF.Max(candidate, m_DestValue);
        base.Set(candidate, true);
        if (t >= 1f && !Near(RawValue, m_DestValue)) m_DestValue = RawValue; // clamped by the range
    }

    private static bool Near(float a, float b) =>
        MathF.Abs(a - b) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
