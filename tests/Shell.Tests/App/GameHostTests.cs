using Shell.App;
using Shell.Platform;
using Shell.Resources;
using Shell.Update;

namespace Shell.Tests.App;

public sealed class GameHostTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();

    public GameHostTests()
    {
        global::Game.Calls.Clear();
        CodeLoader.Use(new TestAssemblyLoader());
        // The entry component shows the frame-rate display from this template.
        Engine.Resources.Register("test_fps", () => GameObject.CreateTemplate("test_fps"));
    }

    public void Dispose()
    {
        // The loader choice is static and would otherwise outlive this test.
        CodeLoader.Use(null);
        _host.Dispose();
    }

    private static __Game__ CreateEntry()
    {
        var go = new GameObject("Main");
        // Adding the component to an inactive object holds back its start until fpsCounter is set;
        // SetActive(true) then wakes it with the template name in place.
        go.SetActive(false);
        var game = go.AddComponent<__Game__>();
        game.fpsCounter = "test_fps";
        go.SetActive(true);
        return game;
    }

    [Fact]
    public void Creation_configures_the_engine()
    {
        var game = CreateEntry();
        Assert.Same(game, __Game__.Instance);
        Assert.Equal(0, QualitySettings.VSyncCount);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
        Assert.Equal(0.033f, Time.FixedDeltaTime);
        Assert.Equal(SceneManager.PersistentSceneName, game.GameObject.Scene.Name);
        Assert.Equal(GameState.INIT, game.CurrentGameState);
    }

    [Fact]
    public void Before_the_game_module_exists_frames_still_advance_resource_loads()
    {
        int steps = 0;
        // Reports unfinished until call 1000, so it stays pending and counts one call in each of
        // the five frames.
        ZxResources.AddAsyncStep(() => ++steps >= 1000);
        CreateEntry();
        _host.Run(5);
        Assert.Equal(5, steps);
        Assert.Empty(global::Game.Calls);
    }

    [Fact]
    public void Every_frame_forwards_update_then_the_routine_step_and_focus_with_one_argument()
    {
        var game = CreateEntry();
        game.StartGameModule(CodeLoader.Instance());
        // Awake has arrived before any frame ran, so StartGameModule makes that call itself.
        Assert.Equal(new[] { "Awake" }, global::Game.Calls);
        global::Game.Calls.Clear();
        _host.Run(2);
        Assert.Equal(new[] { "Update", "CoroutineUpdate", "Update", "CoroutineUpdate" }, global::Game.Calls);
        global::Game.Calls.Clear();
        _host.SetFocus(false);
        Assert.Equal(new[] { "Focus:False" }, global::Game.Calls);
    }

    /// <summary>The test module as a module without its "CoroutineUpdate" method.</summary>
    private sealed class WithoutCoroutineUpdate(ICodeLoader inner) : ICodeLoader
    {
        public object CreateInstance(string type) => inner.CreateInstance(type);
        public void Invoke(object instance, string method, object?[]? methodParams) => inner.Invoke(instance, method, methodParams);
        public object GetMethod(object instance, string method, int paramCount) => method == "CoroutineUpdate" ? null! : inner.GetMethod(instance, method, paramCount);
        public void InvokeCached(object instance, object? method, object?[]? methodParams) => inner.InvokeCached(instance, method, methodParams);
        public void InvokeStaticMethod(string className, string funcName) => inner.InvokeStaticMethod(className, funcName);
    }

    [Fact]
    public void A_module_without_its_routine_step_is_told_about_once_and_the_other_calls_go_on()
    {
        var lines = new List<string>();
        void OnLog(string m, string st, LogType t) => lines.Add(t + ": " + m);
        EngineLog.MessageReceived += OnLog;
        try
        {
            var game = CreateEntry();
            game.StartGameModule(new WithoutCoroutineUpdate(CodeLoader.Instance()));
            _host.Run(30);
        }
        finally { EngineLog.MessageReceived -= OnLog; }
        Assert.Single(lines, l => l.Contains("CoroutineUpdate"));
        Assert.DoesNotContain(lines, l => l.StartsWith("Exception"));
        Assert.Equal(30, global::Game.Calls.Count(c => c == "Update"));
    }

    [Fact]
    public void After_stopping_only_focus_changes_reach_the_game_module()
    {
        int steps = 0;
        // Never finishes, so the count would keep rising if loads were still advanced after the
        // stop.
        ZxResources.AddAsyncStep(() => { steps++; return false; });
        var game = CreateEntry();
        game.StartGameModule(CodeLoader.Instance());
        _host.Step(1 / 30f);
        int stepsBefore = steps;
        game.StopForwarding();
        global::Game.Calls.Clear();
        _host.Run(3);
        Assert.Empty(global::Game.Calls);
        Assert.Equal(stepsBefore, steps);
        _host.SetFocus(true);
        Assert.Equal(new[] { "Focus:True" }, global::Game.Calls);
    }

    [Fact]
    public void A_focus_change_before_the_game_module_exists_is_dropped()
    {
        CreateEntry();
        _host.SetFocus(false);
        _host.Step(1 / 30f);
        Assert.Empty(global::Game.Calls);
    }

    [Fact]
    public void A_later_entry_component_becomes_the_instance_and_skips_the_splash_listener()
    {
        var first = CreateEntry();
        // A delegate without subscribers is null, hence the fallback to zero.
        int listeners = SDKCallback.OnSplashViewCompleted?.GetInvocationList().Length ?? 0;
        Assert.Equal(1, listeners);
        first.StartGameModule(CodeLoader.Instance());
        // Destruction is given one frame to complete before Instance is expected to be null.
        EngineObject.Destroy(first.GameObject);
        _host.Step(1 / 30f);
        Assert.Null(__Game__.Instance);
        var second = CreateEntry();
        Assert.Same(second, __Game__.Instance);
        // Still one: only the first entry of a process listens (the start-up clears the first-entry
        // flag when it starts the game module).
        Assert.Equal(1, SDKCallback.OnSplashViewCompleted?.GetInvocationList().Length ?? 0);
    }

    [Fact]
    public void A_new_host_has_no_entry_and_its_first_entry_waits_for_its_own_splash_again()
    {
        var first = CreateEntry();
        new GameObject("Native").AddComponent<SDKCallback>().SplashViewCompleted("");
        first.StartGameModule(CodeLoader.Instance());
        __Game__.Release = true;

        using var next = HeadlessHost.CreateTemp();
        Assert.Null(__Game__.Instance);
        Assert.False(__Game__.Release);
        var steps = new List<string>();
        EngineLog.MessageReceived += (message, _, _) =>
        {
            if (message.StartsWith("Start-up: ", StringComparison.Ordinal)) steps.Add(message["Start-up: ".Length..]);
        };
        CodeLoader.Use(new TestAssemblyLoader());
        Engine.Resources.Register("test_fps", () => GameObject.CreateTemplate("test_fps"));
        var second = CreateEntry();
        Assert.Same(second, __Game__.Instance);
        next.Run(10);
        Assert.Equal(new[] { "service components", "frame-rate display", "waiting for the splash screen" }, steps);
    }

    [Fact]
    public void The_start_up_waits_for_the_splash_after_showing_the_frame_rate_display()
    {
        var game = CreateEntry();
        _host.Run(3);
        Assert.NotNull(game.GameObject.GetComponent<Shell.UI.ScreenAdaptManager>());
        Assert.NotNull(game.Transform.Find("test_fps"));
        var logs = new List<string>();
        // Subscribed only after the first three frames; the message must stay absent for 30 more
        // and appear as soon as the callback is made, without another frame.
        EngineLog.MessageReceived += (m, _, _) => logs.Add(m);
        _host.Run(30);
        Assert.DoesNotContain("OnSplashViewCompleted", logs);
        new GameObject("Native").AddComponent<SDKCallback>().SplashViewCompleted("");
        Assert.Contains("OnSplashViewCompleted", logs);
    }

    private sealed class Logo : Behaviour { }

    [Fact]
    public void After_the_splash_the_login_logo_is_shown()
    {
        var bg = new GameObject("LoginBg").AddComponent<Shell.Login._LoginBg>();
        var logoGo = new GameObject("Logo");
        logoGo.Transform.SetParent(bg.Transform, false);
        bg.LoginLogo = logoGo.AddComponent<Logo>();
        // Hidden beforehand, so only the start-up can account for the logo being active later.
        logoGo.SetActive(false);
        CreateEntry();
        _host.Run(5);
        Assert.False(logoGo.ActiveSelf);
        new GameObject("Native").AddComponent<SDKCallback>().SplashViewCompleted("");
        // The asset step's template is not among this test's resources: the start-up logs that and stops.
        _host.Step(1 / 30f);
        Assert.True(logoGo.ActiveSelf);
    }

    [Fact]
    public void Each_start_up_step_logs_one_line_as_it_begins_so_a_stalled_start_tells_where()
    {
        var steps = new List<string>();
        // A named local function, because unsubscribing below needs the same handler that was
        // added.
        void OnLog(string message, string stack, LogType type)
        {
            // Keeps the text after the prefix: "Start-up: service components" is stored as
            // "service components".
            if (message.StartsWith("Start-up: ", StringComparison.Ordinal)) steps.Add(message["Start-up: ".Length..]);
        }
        EngineLog.MessageReceived += OnLog;
        try
        {
            CreateEntry();
            _host.Run(10);
            // No splash-screen callback yet: the start-up waits there, and the log says so.
            Assert.Equal(new[] { "service components", "frame-rate display", "waiting for the splash screen" }, steps);
        }
        finally { EngineLog.MessageReceived -= OnLog; }
    }
}
