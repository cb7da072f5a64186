using Engine;
using HotFix.Demo;
using Shell.ModuleContract;

/// <summary>
/// The game module's entry type. The shell creates it once, calls <see cref="Awake"/>, then
/// <see cref="Update"/> and <see cref="CoroutineUpdate"/> every frame and
/// <see cref="OnApplicationFocus"/> on focus changes. On a reload in place (development builds)
/// the old entry's <see cref="Unload"/> hands the shown page to the new entry's <see cref="TakeOver"/>.
/// </summary>
public sealed class Game : IGameModule, IModuleHandOff
{
    private DemoGame? _demo;
    private DemoHandOff? _handedOver;

    /// <summary>Frames seen since <see cref="Awake"/>.</summary>
    public int Frames { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public void Awake()
    {
        EngineLog.Log("HotFix: Game.Awake");
        _demo = new DemoGame(_handedOver);
    }

    public void Update()
    {
        Frames++;
        _demo?.Tick();
    }

    public void CoroutineUpdate() { }

    public void OnApplicationFocus(bool hasFocus) => HasFocus = hasFocus;

    public string? Unload()
    {
        var state = _demo?.Unload();
        _demo = null;
        return state?.ToText();
    }

    public void TakeOver(string state) => _handedOver = DemoHandOff.FromText(state);
}
