using Engine;
using HotFix.Demo;

/// <summary>
/// The game module's entry type. The shell creates it once, calls <see cref="Awake"/>, then
/// <see cref="Update"/> and <see cref="CoroutineUpdate"/> every frame and
/// <see cref="OnApplicationFocus"/> on focus changes.
/// </summary>
public sealed class Game
{
    private DemoGame? _demo;

    /// <summary>Frames seen since <see cref="Awake"/>.</summary>
    public int Frames { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public void Awake()
    {
        EngineLog.Log("HotFix: Game.Awake");
        _demo = new DemoGame();
    }

    public void Update()
    {
        Frames++;
        _demo?.Tick();
    }

    public void CoroutineUpdate() { }

    public void OnApplicationFocus(bool hasFocus) => HasFocus = hasFocus;
}
