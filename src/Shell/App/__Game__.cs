using System.Collections;
using Shell.Localisation;
using Shell.Platform;
using Shell.Resources;
using Shell.Login;
using Shell.UI;
using Shell.Update;

namespace Shell.App;

/// <summary>The shell's coarse state, for the game module.</summary>
public enum GameState
{
    INIT = 0,
    CHECK_LANG = 1,
    CHECK_VERSION = 2,
    LOGIN = 3,
    LOADING = 4,
    IN_GAME = 5,
    LOGOUT = 6,
}

/// <summary>Names of the game's scenes.</summary>
public static class GameSceneName
{
    public const string None = "None";
    public const string Login = "Login";
    public const string Loading = "Loading";
    public const string City = "City";
    public const string World = "World";
    public const string Battle = "Battle";
    public const string Galaxy = "Galaxy";
    public const string Asteroid = "Asteroid";
    public const string Moon = "Moon";
    public const string DeadStar = "DeadStar";
}

/// <summary>
/// The shell's entry component, created with the first scene. It configures the engine, starts
/// the start-up sequence and then forwards every frame and focus change to the game module.
/// </summary>
#pragma warning disable IDE1006 // type name that templates and the game module use
public sealed partial class __Game__ : Behaviour
#pragma warning restore IDE1006
{
    public enum AppMode
    {
        None = 0,
        ReflectionHotFix = 1,
        HybridHotFix = 2,
    }

    /// <summary>
    /// What this keeps for the host now running: made fresh for each host, so its first entry
    /// component is a first entry again and waits for its own splash screen.
    /// </summary>
    private sealed class HostStatics
    {
        internal __Game__? Instance;
        internal bool Release;
        internal bool _firstEntryGame = true;
        internal bool _splashCompleted;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    public static __Game__? Instance { get => S.Instance; private set => S.Instance = value; }

    /// <summary>A flag for the game module; the shell never reads it.</summary>
    public static bool Release { get => S.Release; set => S.Release = value; }

    /// <summary>Name of the object template of the frame-rate display.</summary>
    #pragma warning disable IDE1006 // fields that templates set
    public string fpsCounter = "pfb_FpsCounter";

    /// <summary>Name of the object template that carries the first-run asset step.</summary>
    public string assetManager = "pfb_AssetsManager";
    #pragma warning restore IDE1006

    // Which kind of code loading is in use; recorded for inspection, the shell never reads it.
#pragma warning disable CS0414
    private AppMode _appmode;
#pragma warning restore CS0414
    private object? _game;
    private object? _methodUpdate;
    private object? _methodCoroutine;
    private object? _methodAppFocus;
    // Set when the entry implements the typed contract: then calls go through it, not the handles.
    private ModuleContract.IGameModule? _typedGame;
    private bool _stop;
    // Set when StartGame went past its once-only check, so a failed start is not repeated.
    private bool _gameStarted;

    public GameState CurrentGameState { get; set; } = GameState.INIT;

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(GameObject);
        InitEngineConfig();
        InitLang();
        StartCoroutine(DelayStart());
        StartCoroutine(FrameRoutine());
        if (S._firstEntryGame) InitSDKListener();
    }

    private void InitEngineConfig()
    {
        QualitySettings.VSyncCount = 0;
        Application.TargetFrameRate = 30;
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        Time.FixedDeltaTime = 0.033f;
        if (ScreenAdapt.Resolution == AdaptResolution.Default)
            EngineLog.LogError("Setting Adapt Resolution failed");
        ScreenAdapt.HandleBlackBar();
    }

    private void InitLang()
    {
        PlatformLanguage.Connect();
        LangManager.Init();
    }

    private void InitSDKListener()
    {
        SDKCallback.OnSplashViewCompleted += () =>
        {
            EngineLog.Log("OnSplashViewCompleted");
            S._splashCompleted = true;
        };
    }

    private void InitLogo()
    {
        var bg = _LoginBg.Instance;
        if (bg != null && bg!.LoginLogo != null) bg.LoginLogo!.GameObject.SetActive(true);
    }

    private void InitFpsShow()
    {
        var display = ZxResources.LoadInstance(fpsCounter);
        display.Transform.SetParent(Transform, false);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(_FpsCounter.ToggleKey)) Events.MainEventCenter.Instance.SwitchFpsShown.Broadcast();
        if (_stop) return;
        if (_typedGame is not null) _typedGame.Update();
        else if (_game is not null) CodeLoader.Instance().InvokeCached(_game, _methodUpdate, Array.Empty<object>());
        ZxResources.Update();
    }

    private IEnumerator FrameRoutine()
    {
        while (!_stop)
        {
            // A throw is logged and the routine goes on with the next frame.
            if (_typedGame is not null || (_game is not null && _methodCoroutine is not null))
            {
                try
                {
                    if (_typedGame is not null) _typedGame.CoroutineUpdate();
                    else CodeLoader.Instance().InvokeCached(_game!, _methodCoroutine, Array.Empty<object>());
                }
                catch (Exception e) { EngineLog.LogException(e); }
            }
            yield return null;
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (_typedGame is not null) _typedGame.OnApplicationFocus(hasFocus);
        else if (_game is not null && _methodAppFocus is not null)
            CodeLoader.Instance().InvokeCached(_game, _methodAppFocus, new object[] { hasFocus });
    }

    protected override void OnDestroy()
    {
        // An older entry object going away leaves a newer one as the instance.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
