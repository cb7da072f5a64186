namespace Engine.Tweening;

/// <summary>Control of the tweens that animate an object, called on the object itself.</summary>
public static class TweenControlExtensions
{
    /// <summary>Kills the tweens whose target is this object; returns how many.</summary>
    public static int DOKill(this EngineObject target, bool complete = false) => Tweens.Kill(target, complete);

    /// <summary>Completes the tweens whose target is this object; returns how many.</summary>
    public static int DOComplete(this EngineObject target) => Tweens.Complete(target);

    public static int DOPause(this EngineObject target) => Tweens.Pause(target);

    public static int DOPlay(this EngineObject target) => Tweens.Play(target);

    public static int DORestart(this EngineObject target) => Tweens.Restart(target);
}
