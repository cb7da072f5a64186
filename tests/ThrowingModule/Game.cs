using Engine;

/// <summary>An entry type whose start fails; its per-frame methods log so tests can see them run.</summary>
public sealed class Game
{
    public void Awake() => throw new InvalidOperationException("the module failed in Awake");

    public void Update() => EngineLog.Log("ThrowingModule: Update");

    public void CoroutineUpdate() { }

    public void OnApplicationFocus(bool hasFocus) { }
}
