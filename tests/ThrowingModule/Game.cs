using Engine;

/// <summary>An entry type whose start and per-frame routine fail; its per-frame methods log so tests can see them run.</summary>
public sealed class Game
{
    public void Awake() => throw new InvalidOperationException("the module failed in Awake");

    public void Update() => EngineLog.Log("ThrowingModule: Update");

    private int _coroutineCalls;

    /// <summary>Fails on every call: the shell must log it and keep calling.</summary>
    public void CoroutineUpdate()
    {
        EngineLog.Log("ThrowingModule: CoroutineUpdate " + ++_coroutineCalls);
        throw new InvalidOperationException("the module failed in CoroutineUpdate");
    }

    public void OnApplicationFocus(bool hasFocus) { }
}
