using System.Diagnostics;
using System.Numerics;
using ContentBuilder;
using DevServer;
using Engine.Rendering;
using Engine.UI;
using Shell.App;
using Shell.Net;
using Shell.Platform;
using Shell.Platform.Desktop;
using Shell.UI;
using Shell.Base;
using TestKit;

namespace Content.Tests.Demo;

/// <summary>
/// The default run as a player meets it, headless: the content with the game module built into
/// bundles, the boot objects, the development servers on free ports. The test plays through the
/// engine's input (pointer and keys) and reads what is shown: labels and objects of the scene.
/// </summary>
public sealed class DemoWorld : IDisposable
{
    public const float Dt = 1f / 30f;
    private static string? _streaming;

    public readonly DevServerHost Server;
    public readonly HeadlessHost Host;
    public readonly List<string> Log = new();

    /// <param name="storedLanguage">The language choice already in the settings store (null: a fresh install, which starts in the platform's language).</param>
    /// <param name="width">The screen's width in pixels.</param>
    /// <param name="height">The screen's height in pixels.</param>
    /// <param name="configure">Changes to the development servers' options before they start.</param>
    public DemoWorld(string? storedLanguage = "en", int width = 540, int height = 960, Action<DevServerOptions>? configure = null)
    {
        var key = SettingsFile.Read(SettingsFile.Find(AppContext.BaseDirectory)!, "NetCipherKey")!;
        var options = new DevServerOptions { HttpPort = 0, GamePort = 0, CipherKey = key };
        configure?.Invoke(options);
        Server = DevServerHost.Start(options);
        var dir = Repo.TempDir("demo-road-");
        Host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(dir, "data"), StreamingAssetsDir = Streaming(), EchoLogToConsole = false, WritePlayerLog = false, ScreenWidth = width, ScreenHeight = height });
        EngineLog.MessageReceived += OnLog;
        ShellSettings.Set(LocalServerQuerySource.DirectoryUrlSetting, Server.HttpBase);
        foreach (var platform in new[] { "googleplay", "googleplaynew", "tovika" }) ShellSettings.Set("MainServerUrl." + platform, Server.HttpBase);
        PlatformSdk.PlatformType = PlatformType.Local;
        if (storedLanguage is not null) PlayerPrefs.SetString(LocalSave.Lang, storedLanguage);
        LocalCredentials.Store = new DataProtectionPasswordStore(Path.Combine(dir, "data"));
        Engine.Resources.Register("demo_fps", () => GameObject.CreateTemplate("demo_fps"));
        var main = new GameObject("Main");
        main.SetActive(false);
        main.AddComponent<SDKCallback>();
        main.AddComponent<__Game__>().fpsCounter = "demo_fps";
        main.SetActive(true);
        main.GetComponent<SDKCallback>()!.SplashViewCompleted("");
        StepUntil(() => Find("LoginButton") is not null, "the login screen");
    }

    /// <summary>The content is built once per test run; every host opens it read-only.</summary>
    private static string Streaming()
    {
        if (_streaming is not null) return _streaming;
        var streaming = Path.Combine(Repo.TempDir("demo-content-"), "streaming");
        new ContentBuild { ContentRoot = Repo.Content, RulesFile = Repo.Rules, OutputDir = streaming, ModulePath = Repo.Module("src/HotFix") }.Run();
        return _streaming = streaming;
    }

    private void OnLog(string message, string stack, LogType type)
    {
        lock (Log) Log.Add(type + ": " + message);
    }

    private string[] LastLog(int n)
    {
        lock (Log) return Log.Skip(Math.Max(0, Log.Count - n)).ToArray();
    }

    public string[] Errors()
    {
        lock (Log) return Log.Where(l => l.StartsWith("Error") || l.StartsWith("Exception")).ToArray();
    }

    public void Dispose()
    {
        EngineLog.MessageReceived -= OnLog;
        Host.Dispose();
        Server.Dispose();
    }

    // ---- time ----

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Step(Dt);
    }

    public void StepFor(float seconds)
    {
        for (float t = 0; t < seconds; t += Dt)
        {
            Host.Step(Dt);
            Thread.Sleep(1);
        }
    }

    /// <summary>Frames until the condition holds; the servers answer on their own threads, so real time is allowed too (15 s).</summary>
    public void StepUntil(Func<bool> condition, string what) =>
        Host.StepUntil(condition, what, TimeSpan.FromSeconds(15), Dt, state: () =>
            $"Shown texts: {string.Join(" | ", ShownTexts())}. Log: {string.Join(" / ", LastLog(40))}. Server: accepted {Server.Game.Stats.Accepted}, logins {Server.Game.Stats.Logins}, requests {Server.Game.Stats.Requests}");

    // ---- what is shown ----

    private static IEnumerable<Transform> All(Transform t)
    {
        yield return t;
        foreach (Transform c in t)
        foreach (var d in All(c)) yield return d;
    }

    private static IEnumerable<GameObject> Roots() =>
        SceneManager.PersistentScene.GetRootGameObjects().Concat(SceneManager.ActiveScene.GetRootGameObjects());

    /// <summary>An object of that name, or a copy of the template of that name.</summary>
    private static bool Named(GameObject go, string name) => go.Name == name || go.Name == name + "(Clone)";

    /// <summary>The one shown object of that name under <paramref name="under"/> (any shown object when null); null when none is shown.</summary>
    public GameObject? Find(string name, string? under = null)
    {
        var scope = under is null ? Roots() : Roots().SelectMany(r => All(r.Transform)).Where(t => Named(t.GameObject, under) && t.GameObject.ActiveInHierarchy).Select(t => t.GameObject);
        var found = scope.SelectMany(r => All(r.Transform)).Where(t => Named(t.GameObject, name) && t.GameObject.ActiveInHierarchy).Select(t => t.GameObject).Distinct().ToList();
        if (found.Count > 1) throw new Xunit.Sdk.XunitException($"{found.Count} shown objects are named {name}{(under is null ? "" : " under " + under)}.");
        return found.SingleOrDefault();
    }

    /// <summary>Every shown object of that name, in scene order.</summary>
    public List<GameObject> FindAll(string name) =>
        Roots().SelectMany(r => All(r.Transform)).Where(t => Named(t.GameObject, name) && t.GameObject.ActiveInHierarchy).Select(t => t.GameObject).Distinct().ToList();

    public GameObject Shown(string name, string? under = null) =>
        Find(name, under) ?? throw new Xunit.Sdk.XunitException($"Nothing named {name} is shown. Shown texts: {string.Join(" | ", ShownTexts())}");

    /// <summary>The text of the shown label named <paramref name="name"/> (or the label inside that object).</summary>
    public string TextOf(string name, string? under = null)
    {
        var go = Shown(name, under);
        var text = go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>();
        return text?.Value ?? throw new Xunit.Sdk.XunitException(name + " has no label.");
    }

    public IEnumerable<Text> ShownLabels(string? under = null) =>
        (under is null ? Roots() : new[] { Shown(under) }).SelectMany(r => All(r.Transform))
            .Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.GameObject.GetComponent<Text>()).OfType<Text>().Where(t => t.Enabled);

    public IEnumerable<string> ShownTexts() => ShownLabels().Select(t => t.Value).Where(v => !string.IsNullOrWhiteSpace(v));

    public IEnumerable<string> Hints() => MessageManagerOld.Showing.Select(h => h.Text!.Value);

    /// <summary>The text of the shown OK dialog (null when none is shown).</summary>
    public string? DialogText() => Find("AlertOK")?.GetComponent<_AlertOk>()?.AlertText?.Value;

    /// <summary>The text of the shown yes/no dialog of that name (null when none is shown).</summary>
    public string? YesNoText(string name) => Find(name)?.GetComponent<_AlertYesNo>()?.AlertText?.Value;

    // ---- input ----

    /// <summary>A press and its release within one frame (a tap with no gap between them).</summary>
    public void TapAt(Vector2 p)
    {
        Input.Feed.PointerPosition(p.X, p.Y);
        Frames(1);
        Input.Feed.Button(0, true);
        Input.Feed.Button(0, false);
        Frames(2);
    }

    /// <summary>Where a UI object's centre is on the screen.</summary>
    public static Vector2 CentreOf(GameObject uiObject) => ScreenPoint(uiObject);

    /// <summary>A UI object's rectangle on the screen, in pixels from the bottom-left corner.</summary>
    public static Rect ScreenRect(GameObject uiObject)
    {
        var corners = new Vector3[4];
        ((RectTransform)uiObject.Transform).GetWorldCorners(corners);
        return Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    private static Vector2 ScreenPoint(GameObject go)
    {
        var rt = (RectTransform)go.Transform;
        var p = rt.TransformPoint(new Vector3(rt.Rect.Center, 0));
        return new Vector2(p.X, p.Y);
    }

    public void ClickAt(Vector2 p)
    {
        Input.Feed.PointerPosition(p.X, p.Y);
        Frames(1);
        Input.Feed.Button(0, true);
        Frames(1);
        Input.Feed.Button(0, false);
        Frames(2);
    }

    public void Click(string name, string? under = null) => ClickAt(ScreenPoint(Shown(name, under)));

    public void Click(GameObject uiObject) => ClickAt(ScreenPoint(uiObject));

    /// <summary>Clicks where a scene object appears through the main camera.</summary>
    public void ClickWorld(GameObject sceneObject)
    {
        var p = Camera.Main!.WorldToScreenPoint(sceneObject.Transform.Position);
        ClickAt(new Vector2(p.X, p.Y));
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Input.Feed.PointerPosition(from.X, from.Y);
        Frames(1);
        Input.Feed.Button(0, true);
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Input.Feed.PointerPosition(p.X, p.Y);
            Frames(1);
        }
        Input.Feed.Button(0, false);
        Frames(1);
    }

    public void Type(string text)
    {
        Input.Feed.Text(text);
        Frames(1);
    }

    public void Key(KeyCode key)
    {
        Input.Feed.Key(key, true);
        Frames(1);
        Input.Feed.Key(key, false);
        Frames(1);
    }

    public void Scroll(float dy)
    {
        Input.Feed.Scroll(0, dy);
        Frames(1);
        Input.Feed.Scroll(0, 0);
        Frames(1);
    }

    // ---- steps of the road ----

    /// <summary>Logs in through the local account window with the keyboard and waits for the server list.</summary>
    public void LogIn(string account = "tester", string password = "demo-pass")
    {
        Click("LoginButton");
        // A remembered account answers at once; otherwise the account window asks.
        if (Find("pfb_LocalAccount")?.GetComponent<LocalAccount>() is { } window)
        {
            Click(window.AccountField!.GameObject);
            Type(account);
            Click(window.PasswordField!.GameObject);
            Type(password);
            Click(window._btnLogin!.GameObject);
        }
        StepUntil(() => Find("Server1") is not null, "the server list");
    }

    /// <summary>Enters the game on the chosen server and waits for the map.</summary>
    public void EnterGame()
    {
        Click("EnterButton");
        StepUntil(() => Find("MapHud") is not null, "the world map");
    }

    /// <summary>Any planet of the map in view other than the home world.</summary>
    public GameObject SomePlanet()
    {
        StepUntil(() => Shown("Planets").Transform.Cast<Transform>().Any(t => t.GameObject.ActiveSelf), "planets in view");
        var cam = Camera.Main!;
        return Shown("Planets").Transform.Cast<Transform>().Select(t => t.GameObject)
            .Where(g => g.ActiveSelf)
            .OrderBy(g => Vector2.Distance(Project(cam, g), new Vector2(270, 560)))
            .First();
    }

    /// <summary>Like <see cref="SomePlanet"/>, without waiting: null when no planet is in view.</summary>
    public GameObject? SomePlanetOrNull()
    {
        var planets = Find("Planets");
        if (planets is null || Camera.Main is not { } cam) return null;
        return planets.Transform.Cast<Transform>().Select(t => t.GameObject).Where(g => g.ActiveSelf)
            .OrderBy(g => Vector2.Distance(Project(cam, g), new Vector2(270, 560))).FirstOrDefault();
    }

    private static Vector2 Project(Camera cam, GameObject g)
    {
        var p = cam.WorldToScreenPoint(g.Transform.Position);
        return new Vector2(p.X, p.Y);
    }
}
