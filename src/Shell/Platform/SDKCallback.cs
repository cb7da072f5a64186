namespace Shell.Platform;

/// <summary>Receives the native SDK's callbacks, which arrive as engine messages to the object "Main".</summary>
public sealed partial class SDKCallback : Behaviour
{
    public static SDKCallback? Instance { get; private set; }

    /// <summary>Raised when the native splash view has completed.</summary>
    public static Action? OnSplashViewCompleted;

    static SDKCallback() => EngineRuntime.OnReset(() => { Instance = null; OnSplashViewCompleted = null; });

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Native message: the splash view has completed (the text is ignored).</summary>
    public void SplashViewCompleted(string _) => OnSplashViewCompleted?.Invoke();
}
