using System.Collections;

namespace Shell.Events;

/// <summary>Runs a callback in the next frame or after a delay of scaled game time.</summary>
public sealed class _Scheduler : Behaviour
{
    private static _Scheduler? _instance;

    static _Scheduler() => EngineRuntime.OnReset(() => _instance = null);

    public static _Scheduler Instance => _instance ?? throw new InvalidOperationException("The _Scheduler hasn't inited");

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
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
