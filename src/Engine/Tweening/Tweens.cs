using System.Numerics;

namespace Engine.Tweening;

/// <summary>Creates tweens over any getter/setter and controls live tweens by target or id.</summary>
public static class Tweens
{
    /// <summary>The defaults the running host gives new tweens: each host starts from these.</summary>
    private sealed class HostStatics
    {
        internal Ease DefaultEase = Ease.OutQuad;
        internal bool DefaultAutoKill = true;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Ease given to new value tweens (sequences start Linear).</summary>
    public static Ease DefaultEase
    {
        get => S.DefaultEase;
        set => S.DefaultEase = value;
    }

    /// <summary>AutoKill given to new tweens.</summary>
    public static bool DefaultAutoKill
    {
        get => S.DefaultAutoKill;
        set => S.DefaultAutoKill = value;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new Tweener<float>(FloatOps.Instance, getter, setter, endValue, duration));

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Register(new Tweener<int>(IntOps.Instance, getter, setter, endValue, duration));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new Tweener<Vector2>(Vector2Ops.Instance, getter, setter, endValue, duration));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Tweener<Vector3>(Vector3Ops.Instance, getter, setter, endValue, duration));

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Register(new Tweener<Vector4>(Vector4Ops.Instance, getter, setter, endValue, duration));

    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Register(new Tweener<Quaternion>(QuaternionOps.Instance, getter, setter, endValue, duration));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new Tweener<Color>(ColorOps.Instance, getter, setter, endValue, duration));

    /// <summary>Typewriter: reveals endValue over the duration; with richText its tags are kept whole.</summary>
    public static Tweener<string> To(Func<string> getter, Action<string> setter, string endValue, float duration, bool richText = true) =>
        Register(new Tweener<string>(new TypewriterOps(richText), getter, setter, endValue ?? "", duration));

    /// <summary>Tweens only the alpha of a colour.</summary>
    public static Tweener<Color> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        Register(new Tweener<Color>(AlphaOps.Instance, getter, setter, new Color(0, 0, 0, endAlpha), duration));

    /// <summary>A tween with your own value operations (interpolation, offsets, snapping).</summary>
    public static Tweener<T> To<T>(TweenValueOps<T> ops, Func<T> getter, Action<T> setter, T endValue, float duration) =>
        Register(new Tweener<T>(ops ?? throw new ArgumentNullException(nameof(ops)), getter, setter, endValue, duration));

    /// <summary>A value tween whose accessors take the target as argument (no captured state).</summary>
    internal static Tweener<T> On<T, TTarget>(TweenValueOps<T> ops, TTarget target, Func<object, T> getter, Action<object, T> setter, T endValue, float duration)
        where TTarget : class =>
        Register(new Tweener<T>(ops, target ?? throw new ArgumentNullException(nameof(target)), getter, setter, endValue, duration));

    /// <summary>A new, empty sequence (it starts playing at the next frame step).</summary>
    public static Sequence Sequence() => Register(new Sequence());

    private static TTween Register<TTween>(TTween tween) where TTween : Tween
    {
        tween.AutoKill = DefaultAutoKill;
        TweenRunner.Add(tween);
        return tween;
    }

    // ----- control by target or id -----

    internal static bool Matches(Tween t, object targetOrId) =>
        ReferenceEquals(t.Target, targetOrId) || (t.Id is not null && t.Id.Equals(targetOrId));

    /// <summary>Kills the tweens whose target or id is the given object (nested ones included); returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int count = 0;
        var live = TweenRunner.Live;
        for (int i = 0; i < live.Length; i++)
        {
            var t = live[i];
            if (!t.IsActive || t.IsNested) continue;
            if (Matches(t, targetOrId))
            {
                t.Kill(complete);
                count++;
            }
            else if (t is Sequence s) s.KillChildrenMatching(targetOrId, ref count);
        }
        return count;
    }

    /// <summary>Kills every live tween; returns how many.</summary>
    public static int KillAll(bool complete = false)
    {
        int count = 0;
        var live = TweenRunner.Live;
        for (int i = 0; i < live.Length; i++)
        {
            var t = live[i];
            if (!t.IsActive || t.IsNested) continue;
            t.Kill(complete);
            count++;
        }
        return count;
    }

    /// <summary>Completes the top-level tweens with that target or id; returns how many.</summary>
    public static int Complete(object targetOrId) => ForEach(targetOrId, static t => t.Complete());

    public static int Pause(object targetOrId) => ForEach(targetOrId, static t => t.Pause());

    public static int Play(object targetOrId) => ForEach(targetOrId, static t => t.Play());

    public static int Restart(object targetOrId) => ForEach(targetOrId, static t => t.Restart());

    public static int Rewind(object targetOrId) => ForEach(targetOrId, static t => t.Rewind());

    /// <summary>True when a live tween (nested ones included) has that target or id; paused ones count only with alsoPaused.</summary>
    public static bool IsTweening(object targetOrId, bool alsoPaused = false)
    {
        var live = TweenRunner.Live;
        for (int i = 0; i < live.Length; i++)
        {
            var t = live[i];
            if (!t.IsActive || t.IsNested) continue;
            if (!alsoPaused && !t.IsPlaying) continue;
            if (Matches(t, targetOrId)) return true;
            if (t is Sequence s && s.HasActiveChildMatching(targetOrId)) return true;
        }
        return false;
    }

    /// <summary>Live top-level tweens.</summary>
    public static int TotalActive()
    {
        int n = 0;
        foreach (var t in TweenRunner.Live) if (t.IsActive && !t.IsNested) n++;
        return n;
    }

    /// <summary>Live top-level tweens that are playing.</summary>
    public static int TotalPlaying()
    {
        int n = 0;
        foreach (var t in TweenRunner.Live) if (t.IsActive && !t.IsNested && t.IsPlaying) n++;
        return n;
    }

    private static int ForEach(object targetOrId, Action<Tween> action)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int count = 0;
        var live = TweenRunner.Live;
        for (int i = 0; i < live.Length; i++)
        {
            var t = live[i];
            if (!t.IsActive || t.IsNested || !Matches(t, targetOrId)) continue;
            action(t);
            count++;
        }
        return count;
    }
}
