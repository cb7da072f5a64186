using System.Collections;

namespace Shell.Events;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>Runs a callback in the next frame or after a delay of scaled game time.</summary>
public sealed class _Scheduler : Behaviour
#pragma warning restore IDE1006
{
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal _Scheduler? _instance;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    public static _Scheduler Instance => S._instance ?? throw new InvalidOperationException("The _Scheduler hasn't inited");

    protected override void Awake() => S._instance = this;

    protected override void OnDestroy()
    {
        if (S._instance == this) S._instance = null;
    }

    public Coroutine PerformInNextFrame(Action? callback) => StartCoroutine(NextFrame(callback));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delayTime"/> seconds of scaled time; the handle stops it.</summary>
    public Coroutine PerformWithDelay(float delayTime, Action? callback) => StartCoroutine(Delay(delayTime, callback));

    public void Stop(Coroutine? handle) => StopCoroutine(handle);

    private static IEnumerator NextFrame(Action? callback)
    {
        yield return null;
        callback?.Invoke();
    }

    private static IEnumerator Delay(float delayTime, Action? callback)
    {
        yield return new WaitForSeconds(delayTime);
        callback?.Invoke();
    }
}
