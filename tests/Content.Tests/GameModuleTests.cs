/*
 * Builds real content bundles into a temporary folder, starts a headless host over them and checks
 * how the game module is loaded, run, unloaded and, when downloaded, verified. The first class
 * goes through the whole start-up: its Start method builds, boots the entry objects and steps
 * frames until the update check is logged, and the tests then read the collected log and the live
 * page. The other two classes leave out the boot objects and call ZxResources.AssetChecked
 * themselves before asking CodeLoader for an instance. Settings, log event and loader are reached
 * through static members, so a host must exist before they are used and each test disposes its
 * own.
 */
using System.Runtime.Loader;
using ContentBuilder;
using Engine.UI;
using Shell.App;
using Shell.Localisation;
using Shell.Platform;
using Shell.Resources;
using Shell.Update;
using Shell.Base;

namespace Content.Tests;

/// <summary>The game module as the default run meets it: built into bundles, loaded from their bytes, driven by frames.</summary>
public sealed class GameModuleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this initialiser runs once per
    /// test and the fields below start empty.
    /// </summary>
    private readonly string _dir = Repo.TempDir("module-run-");
    /// <summary>
    /// Entries have the form "Type: message", without the stack. Several assertions compare whole
    /// entries, so a change of this form breaks them.
    /// </summary>
    private readonly List<string> _log = new();
    private HeadlessHost? _host;
    /// <summary>
    /// Stays null in the test that does not go through Start, hence the conditional call in
    /// Dispose.
    /// </summary>
    private DevServer.DevServerHost? _server;

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this instance reachable and go on
        // collecting messages of later tests. Removing a handler that was never added does
        // nothing, so this also works when a test failed before subscribing.
        EngineLog.MessageReceived -= OnLog;
        _server?.Dispose();
        _host?.Dispose();
    }

    /// <summary>
    /// The name of the log type becomes the prefix, so an error "Start Game Exception" is stored as
    /// "Error: Start Game Exception".
    /// </summary>
    private void OnLog(string message, string stack, LogType type) => _log.Add(type + ": " + message);

    /// <summary>Builds the content with the module into the packaged folder of a fresh host and starts the boot objects.</summary>
    private void Start(string moduleProject)
    {
        string streaming = Path.Combine(_dir, "streaming");
        // The bundles have to be on disk before the host below is created over the same folder.
        new ContentBuild { ContentRoot = Repo.Content, RulesFile = Repo.Rules, OutputDir = streaming, ModulePath = Repo.Module(moduleProject) }.Run();
        _host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(_dir, "data"), StreamingAssetsDir = streaming, EchoLogToConsole = false, WritePlayerLog = false });
        // Subscribed before the boot objects exist, so that messages from their first callbacks
        // are collected too.
        EngineLog.MessageReceived += OnLog;
        PlatformSdk.PlatformType = PlatformType.Local; // a fresh desktop install
        // Registered under the name that fpsCounter receives below, so the name can be resolved by
        // the time the entry component is active.
        Engine.Resources.Register("test_fps", () => GameObject.CreateTemplate("test_fps"));
        var main = new GameObject("Main");
        // The object stays inactive while its components are added, so both become active together
        // and fpsCounter already has its value by then.
        main.SetActive(false);
        main.AddComponent<SDKCallback>();
        main.AddComponent<__Game__>().fpsCounter = "test_fps";
        main.SetActive(true);
        main.GetComponent<SDKCallback>()!.SplashViewCompleted("");
        // The start-up asks the update server first: a development server that answers "nothing to do".
        _server = DevServer.DevServerHost.Start(new DevServer.DevServerOptions { HttpPort = 0, GamePort = 0, CipherKey = ShellSettings.Get("NetCipherKey"), FilesRoot = Path.Combine(_dir, "files") });
        _server.Updates.Mode = DevServer.Update.UpdateMode.Nothing;
        // Port 0 lets the system pick a free port, so the address is known only once the server
        // runs. It has to be set, like the mode above, before the first frame is stepped.
        ShellSettings.Set("DirectoryUrl", _server.HttpBase);
        // The answer arrives over real HTTP, so the limit is wall-clock time and not a number of
        // frames. Each round advances the game by 1/30 s but sleeps only 5 ms, which lets game
        // time run ahead of real time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!_log.Any(l => l.Contains("Update check:")) && clock.Elapsed.TotalSeconds < 30)
        {
            _host.Step(1 / 30f);
            Thread.Sleep(5);
        }
        // The loop ends on any outcome of the check and also on the timeout; only NONE lets the
        // test go on. Another result, or none within 30 seconds, fails here and not in some later
        // assertion.
        Assert.Contains(_log, l => l.Contains("Update check: NONE"));
    }

    /// <summary>
    /// Steps at 30 frames per second of game time, so Run(10) is a third of a second. Needs the
    /// host that Start creates.
    /// </summary>
    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) _host!.Step(1 / 30f);
    }

    /// <summary>
    /// Single throws when there is no page and also when there are two, so each use checks for
    /// exactly one. The prefix match accepts a name with something appended to it.
    /// </summary>
    private static GameObject Page() =>
        SceneManager.PersistentScene.GetRootGameObjects().Single(g => g.Name.StartsWith("pfb_WelcomePage"));

    /// <summary>
    /// Takes one page from Chinese to English and back, and looks at the module's load context on
    /// the way.
    /// </summary>
    [Fact]
    public void The_module_is_loaded_from_its_bundle_into_a_collectible_context_and_its_page_follows_the_language()
    {
        Start("src/HotFix");
        Run(10);
        Assert.Contains("Log: HotFix: Game.Awake", _log);
        // Covers the start-up and the first ten frames; the button has not been pressed yet.
        Assert.DoesNotContain(_log, l => l.StartsWith("Error") || l.StartsWith("Exception"));

        var page = Page();
        var group = page.GetComponent<ObjectGroup>()!;
        // A fresh install starts in the desktop platform's configured language, and stores it.
        Assert.Equal("zh", PlayerPrefs.GetString("lang"));
        Assert.Equal("星际指挥部", group.Text("Title")!.Value);
        Assert.Equal("zh-US", LangManager.GetLangAndArea()); // the country is the platform's
        // No frame is stepped between the click and the next assertion, so the switch must rewrite
        // the title during the click itself.
        group.Button("SwitchButton")!.OnClick.Invoke();
        Assert.Equal("Star Command", group.Text("Title")!.Value);
        Assert.NotNull(group.Sprite("EmblemSprite"));
        // Compares references: the image must show the very sprite the group holds, not an equal
        // copy.
        Assert.Same(group.Sprite("EmblemSprite"), group.Image("Emblem")!.Sprite);
        var module = ((AssemblyCodeLoader)CodeLoader.Instance()).Module;
        Assert.Equal("HotFix", module.GetName().Name);
        Assert.IsType<GameModuleLoadContext>(AssemblyLoadContext.GetLoadContext(module));
        // Only a collectible context can be unloaded, which replacing the module in a running
        // process depends on.
        Assert.True(AssemblyLoadContext.GetLoadContext(module)!.IsCollectible);

        Run(20);
        // The player's page carries no developer texts: where the module came from goes to the log.
        Assert.Null(group.Text("Frames"));
        Assert.Equal("Welcome, commander!", group.Text("Body")!.Value);
        Assert.Contains("Log: HotFix: the login page was loaded from the module's asset bundle", _log);

        Assert.Equal("Current language: en", group.Text("Language")!.Value);
        // The stored value was "zh" before the click, so the button changes the saved choice and
        // not just the visible texts.
        Assert.Equal("en", PlayerPrefs.GetString("lang"));
        group.Button("SwitchButton")!.OnClick.Invoke();
        // Chinese is the source language: the terms themselves are the texts.
        Assert.Equal("星际指挥部", group.Text("Title")!.Value);
    }

    /// <summary>
    /// Follows the module's companion assembly from the bundle on disk, through the module's
    /// reference to it, into the context where it is loaded.
    /// </summary>
    [Fact]
    public void The_sample_map_travels_in_the_module_bundle_and_resolves_into_the_module_context()
    {
        Start("src/HotFix");
        Run(2);
        var bundle = Path.Combine(_dir, "streaming", "AssetBundle", ContentCollector.ModuleBundle);
        // The first argument is the required subset: the bundle may hold further assets, but these
        // four must be among them.
        Assert.Superset(new HashSet<string> { "HotFix", "HotFix.pdb", "SampleMap.dll", "SampleMap.pdb" }, AssetBundle.AssetNamesInFile(bundle, 0).ToHashSet());

        var module = ((AssemblyCodeLoader)CodeLoader.Instance()).Module;
        // Asserts the exact type and returns the context already cast for the checks below.
        var context = Assert.IsType<GameModuleLoadContext>(AssemblyLoadContext.GetLoadContext(module));
        Assert.Contains("SampleMap", module.GetReferencedAssemblies().Select(a => a.Name));
        Assert.Equal(["SampleMap"], context.CompanionNames);
        var map = context.LoadFromAssemblyName(new System.Reflection.AssemblyName("SampleMap"));
        Assert.Same(context, AssemblyLoadContext.GetLoadContext(map));
        // Asking twice must give the same Assembly object. Two loads would produce types with
        // equal names that cannot be cast to each other.
        Assert.Same(map, context.LoadFromAssemblyName(new System.Reflection.AssemblyName("SampleMap")));
        Assert.NotNull(map.GetType("SampleMap.MapBuild"));
        // The host process does not carry the map: only the module's context has it.
        Assert.DoesNotContain(AssemblyLoadContext.Default.Assemblies, a => a.GetName().Name == "SampleMap");
    }

    /// <summary>
    /// Uses a module whose Awake throws and checks that the failure ends up in the log while the
    /// frame callbacks keep coming.
    /// </summary>
    [Fact]
    public void A_module_that_fails_in_Awake_is_logged_and_its_per_frame_method_still_runs()
    {
        Start("tests/ThrowingModule");
        Run(5);
        // The error line is fixed and matched whole; the exception's own text is looked for as a
        // part of an entry.
        Assert.Contains("Error: Start Game Exception", _log);
        Assert.Contains(_log, l => l.Contains("the module failed in Awake"));
        Assert.Contains("Log: ThrowingModule: Update", _log);
        // A throw from the per-frame routine's call is logged and the routine calls again next frame.
        Assert.Contains("Log: ThrowingModule: CoroutineUpdate 3", _log);
        Assert.Contains(_log, l => l.StartsWith("Exception") && l.Contains("failed in CoroutineUpdate"));
        // The welcome page must be absent here; the first test finds exactly one with the HotFix
        // module.
        Assert.DoesNotContain(SceneManager.PersistentScene.GetRootGameObjects(), g => g.Name.StartsWith("pfb_WelcomePage"));
    }

    [Fact]
    public void Without_the_module_in_the_content_the_start_up_takes_the_repair_path()
    {
        // No build writes to this folder, so the host starts without any packaged bundle and the
        // module cannot be found.
        string streaming = Path.Combine(_dir, "streaming");
        _host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(_dir, "data"), StreamingAssetsDir = streaming, EchoLogToConsole = false, WritePlayerLog = false });
        EngineLog.MessageReceived += OnLog;
        // Called directly because this test creates no boot objects that would run the start-up.
        ZxResources.AssetChecked();
        var e = Assert.Throws<InvalidOperationException>(() => CodeLoader.Instance());
        Assert.Contains("HotFix", e.Message);
        // A failed creation stores nothing: the next call tries again (and fails the same way).
        Assert.Throws<InvalidOperationException>(() => CodeLoader.Instance());
    }

    /// <summary>
    /// Two entry objects overlap: the newer one takes over the static instance, then the older one
    /// is destroyed, and its removal must not clear what the newer one has set.
    /// </summary>
    [Fact]
    public void A_later_entry_object_starts_no_second_game_and_keeps_the_instance_when_the_older_one_goes()
    {
        Start("src/HotFix");
        Run(5);
        var first = __Game__.Instance!;
        var second = new GameObject("Main2").AddComponent<__Game__>();
        second.fpsCounter = "test_fps";
        // Checked before any frame is stepped, so the instance must change hands while the
        // component is being added.
        Assert.Same(second, __Game__.Instance);
        Engine.EngineObject.Destroy(first.GameObject);
        // Gives the destroyed object three frames to finish its removal before the instance is
        // read again.
        Run(3);
        Assert.Same(second, __Game__.Instance);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Start has already logged one finished check, so the second entry object's own check
        // brings the count to 2.
        while (_log.Count(l => l.Contains("Update check: NONE")) < 2 && clock.Elapsed.TotalSeconds < 20)
        {
            _host!.Step(1 / 30f);
            Thread.Sleep(5);
        }
        // With a few more frames a surplus start would show up in the log before the exact counts
        // below are taken.
        Run(3);
        // The later entry object checks for updates, then starts the module's entry object again (its own), once.
        Assert.Equal(2, _log.Count(l => l.Contains("Update check: NONE")));
        Assert.Equal(2, _log.Count(l => l == "Log: HotFix: Game.Awake"));
    }

    /// <summary>
    /// Start brings the module into the process first; after that the constructor alone must throw,
    /// without any call on the loader.
    /// </summary>
    [Fact]
    public void The_reflection_loader_refuses_a_process_that_has_the_module_already()
    {
        Start("tests/ThrowingModule");
        Run(2);
        var e = Assert.Throws<InvalidOperationException>(() => new ReflectionCodeLoader());
        Assert.Contains("already loaded", e.Message);
    }
}

/// <summary>
/// Works on CodeLoader directly, without boot objects. An instance, delegate or type of the module
/// that is still reachable from anywhere keeps its collectible context alive and fails the last
/// assertion.
/// </summary>
public sealed class ModuleReplacementTests : IDisposable
{
    private readonly string _dir = Repo.TempDir("module-swap-");
    private HeadlessHost? _host;

    public void Dispose() => _host?.Dispose();

    [Fact]
    public void After_unloading_the_next_load_reads_the_module_bytes_again_into_a_new_context_and_the_old_one_is_collected()
    {
        string streaming = Path.Combine(_dir, "streaming");
        new ContentBuild { ContentRoot = Repo.Content, RulesFile = Repo.Rules, OutputDir = streaming, ModulePath = Repo.Module("tests/ThrowingModule") }.Run();
        _host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(_dir, "data"), StreamingAssetsDir = streaming, EchoLogToConsole = false, WritePlayerLog = false });
        ZxResources.AssetChecked();

        var first = LoadAndCall();
        // The first loader has to be given up before the next call, which must then build a new
        // one instead of returning the one in use.
        CodeLoader.Unload();
        var second = LoadAndCall();
        // If the first context has already been collected its target is null, which still differs
        // from the second one, as that is loaded at this point.
        Assert.False(SameTarget(first, second));

        CodeLoader.Unload();
        // Unloading a context only begins the process; it ends once the garbage collector finds no
        // more references. That can take several collections with finalizers run between them, so
        // up to 20 rounds are tried, stopping as soon as the weak reference is dead.
        for (int i = 0; i < 20 && first.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(first.IsAlive, "the first module's load context was not collected");
    }

    // In a method of its own so that no strong reference to the first context stays on the test's stack.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool SameTarget(WeakReference a, WeakReference b) => ReferenceEquals(a.Target, b.Target);

    /// <summary>Loads the module, calls its Update once and gives back only a weak reference to its load context.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndCall()
    {
        // The loader and the game object are strong references into the context. They live only in
        // this method's frame, which is gone when it returns; inlined into the test, they could
        // survive there and block the collection.
        var loader = CodeLoader.Instance();
        var game = loader.CreateInstance("Game");
        // Update is looked up with 0 parameters and called with an empty array to match. The
        // module has thus really executed before it is unloaded, not merely been loaded.
        loader.InvokeCached(game, loader.GetMethod(game, "Update", 0), Array.Empty<object>());
        return new WeakReference(AssemblyLoadContext.GetLoadContext(((AssemblyCodeLoader)loader).Module));
    }
}

/// <summary>A module downloaded into the writable directory runs only with the publisher's signature.</summary>
public sealed class DownloadedModuleTests : IDisposable
{
    private readonly string _dir = Repo.TempDir("module-signed-");
    private HeadlessHost? _host;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// The private half, in PKCS#8 form, goes into the key file for the signing build; the public
    /// half goes into the settings that the check reads.
    /// </summary>
    private static string Pem(System.Security.Cryptography.RSA key, bool privatePart) =>
        privatePart ? key.ExportPkcs8PrivateKeyPem() : key.ExportSubjectPublicKeyInfoPem();

    /// <summary>Packs the module into the packaged folder, and (signed with <paramref name="signer"/>, or not) into the writable one.</summary>
    private void Prepare(System.Security.Cryptography.RSA? signer, string? configuredKey, bool download = true)
    {
        string streaming = Path.Combine(_dir, "streaming");
        string data = Path.Combine(_dir, "data");
        // The packaged copy is present in each case and is built without a signing key. A refused
        // download therefore has an intact module beside it, and the tests expect an exception,
        // not a silent return to that copy.
        new ContentBuild { ContentRoot = Repo.Content, RulesFile = Repo.Rules, OutputDir = streaming, ModulePath = Repo.Module("tests/ThrowingModule") }.Run();
        if (download)
        {
            // Stays null without a signer, and the build below then produces an unsigned module.
            string? keyFile = null;
            if (signer is not null)
            {
                keyFile = Path.Combine(_dir, "publisher.pem");
                File.WriteAllText(keyFile, Pem(signer, true));
            }
            var downloaded = Path.Combine(_dir, "downloaded");
            new ContentBuild { ContentRoot = Repo.Content, RulesFile = Repo.Rules, OutputDir = downloaded, ModulePath = Repo.Module("tests/ThrowingModule"), SigningKeyFile = keyFile }.Run();
            var target = Path.Combine(data, "AssetBundle", ContentCollector.ModuleBundle);
            // File.Copy does not create folders. This one call also creates the AssetBundle folder
            // above the target, which the copy of the lookup needs.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(downloaded, "AssetBundle", ContentCollector.ModuleBundle), target);
            // The downloaded lookup lists the signature asset.
            File.Copy(Path.Combine(downloaded, "AssetBundle", "lookup.abf"), Path.Combine(data, "AssetBundle", "lookup.abf"));
        }
        _host = new HeadlessHost(new HostOptions { DataDir = data, StreamingAssetsDir = streaming, EchoLogToConsole = false, WritePlayerLog = false });
        // Null leaves the setting as the host has it, while an empty string is written and
        // replaces it; the refusal test relies on that difference.
        if (configuredKey is not null) ShellSettings.Set(ModuleSignature.SettingKey, configuredKey);
        ZxResources.AssetChecked();
    }

    [Fact]
    public void A_downloaded_module_signed_by_the_publisher_loads()
    {
        using var publisher = System.Security.Cryptography.RSA.Create(2048);
        Prepare(publisher, Pem(publisher, false));
        // Shows that the writable copy is the one found. Without this the test could pass by
        // loading the packaged module.
        Assert.True(ZxResources.IsDownloaded("HotFix"));
        var game = CodeLoader.Instance().CreateInstance("Game");
        Assert.Equal("Game", game.GetType().Name);
    }

    /// <summary>
    /// Each row holds a label, whether the download is signed, whether the publisher's own key
    /// signs it, and a part of the expected message. In the first row the third value has no
    /// effect, as nothing is signed.
    /// </summary>
    public static TheoryData<string, bool, bool, string> Refused => new()
    {
        { "unsigned", false, true, "carries no signature" },
        { "signed by another key", true, false, "does not match" },
        { "no key configured", true, true, "no publisher key" },
    };

    /// <summary>
    /// The label only makes the test name readable. Traced for "signed by another key": signed is
    /// true and sameKey false, so the stranger signs while the publisher's public key is
    /// configured, and the message must contain "does not match".
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_downloaded_module_without_a_valid_signature_is_refused(string _, bool signed, bool sameKey, string reason)
    {
        using var publisher = System.Security.Cryptography.RSA.Create(2048);
        using var stranger = System.Security.Cryptography.RSA.Create(2048);
        // An empty key stands for none: the shipped settings trust the development key.
        string? configured = reason.StartsWith("no publisher") ? "" : Pem(publisher, false);
        Prepare(signed ? (sameKey ? publisher : stranger) : null, configured);
        var e = Assert.Throws<InvalidOperationException>(() => CodeLoader.Instance());
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// These texts are also the selector: the test compares its argument with "the module HotFix"
    /// and takes any other value as the companion.
    /// </summary>
    public static TheoryData<string> Alterations => new() { "the companion SampleMap.dll", "the module HotFix" };

    /// <summary>The game module with its companion, signed, downloaded; then one assembly in the downloaded bundle changed (the signature kept).</summary>
    [Theory]
    [MemberData(nameof(Alterations))]
    public void A_downloaded_bundle_whose_companion_or_module_was_altered_is_refused(string altered)
    {
        using var publisher = System.Security.Cryptography.RSA.Create(2048);
        var keyFile = Path.Combine(_dir, "publisher.pem");
        File.WriteAllText(keyFile, Pem(publisher, true));
        string streaming = Path.Combine(_dir, "streaming"), data = Path.Combine(_dir, "data"), downloaded = Path.Combine(_dir, "downloaded");
        new ContentBuild { ContentRoot = Repo.Content, RulesFile = Repo.Rules, OutputDir = streaming, ModulePath = Repo.Module("src/HotFix") }.Run();
        new ContentBuild { ContentRoot = Repo.Content, RulesFile = Repo.Rules, OutputDir = downloaded, ModulePath = Repo.Module("src/HotFix"), SigningKeyFile = keyFile }.Run();
        var target = Path.Combine(data, "AssetBundle", ContentCollector.ModuleBundle);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(Path.Combine(downloaded, "AssetBundle", ContentCollector.ModuleBundle), target);
        File.Copy(Path.Combine(downloaded, "AssetBundle", "lookup.abf"), Path.Combine(data, "AssetBundle", "lookup.abf"));
        string asset = altered == "the module HotFix" ? "HotFix" : "SampleMap.dll";
        // Runs on the copy in the writable folder, after signing. Every asset passes through the
        // callback, but only the chosen one comes back changed.
        ModuleBuilds.RewriteBundle(target, ContentCollector.ModuleBundle, (name, bytes) => name == asset ? Altered(bytes) : bytes);

        _host = new HeadlessHost(new HostOptions { DataDir = data, StreamingAssetsDir = streaming, EchoLogToConsole = false, WritePlayerLog = false });
        ShellSettings.Set(ModuleSignature.SettingKey, Pem(publisher, false));
        ZxResources.AssetChecked();
        Assert.True(ZxResources.IsDownloaded("HotFix"));
        var e = Assert.Throws<InvalidOperationException>(() => CodeLoader.Instance());
        // The whole message is compared and is the same for both rows, so the signature must cover
        // the companion just as it covers the module.
        Assert.Equal("The downloaded game module is not loaded: its signature does not match the publisher's key.", e.Message);
    }

    /// <summary>
    /// Gives the packaged and the downloaded companion different texts, so the result tells which
    /// of the two was loaded.
    /// </summary>
    [Fact]
    public void A_downloaded_module_with_its_companion_signed_by_the_publisher_loads_both_from_the_download()
    {
        using var publisher = System.Security.Cryptography.RSA.Create(2048);
        var keyFile = Path.Combine(_dir, "publisher.pem");
        File.WriteAllText(keyFile, Pem(publisher, true));
        string streaming = Path.Combine(_dir, "streaming"), data = Path.Combine(_dir, "data"), downloaded = Path.Combine(_dir, "downloaded");
        new ContentBuild { ContentRoot = Repo.Content, RulesFile = Repo.Rules, OutputDir = streaming, ModulePath = Repo.Module("src/HotFix") }.Run();
        // The download's map differs from the packaged one in one text.
        var changed = ModuleBuilds.CopyWithSampleMap(Path.Combine(_dir, "changed-build"), map => ModuleBuilds.ReplaceLiteral(map, "ground quad", "GROUND QUAD"));
        // The map is changed before this build signs the bundle, so the signature matches the
        // changed bytes.
        new ContentBuild { ContentRoot = Repo.Content, RulesFile = Repo.Rules, OutputDir = downloaded, ModulePath = changed, SigningKeyFile = keyFile }.Run();
        var target = Path.Combine(data, "AssetBundle", ContentCollector.ModuleBundle);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(Path.Combine(downloaded, "AssetBundle", ContentCollector.ModuleBundle), target);
        File.Copy(Path.Combine(downloaded, "AssetBundle", "lookup.abf"), Path.Combine(data, "AssetBundle", "lookup.abf"));

        _host = new HeadlessHost(new HostOptions { DataDir = data, StreamingAssetsDir = streaming, EchoLogToConsole = false, WritePlayerLog = false });
        ShellSettings.Set(ModuleSignature.SettingKey, Pem(publisher, false));
        ZxResources.AssetChecked();
        var loader = (HybridCodeLoader)CodeLoader.Instance();
        Assert.Equal(ModuleCopy.Downloaded, loader.Copy);
        // The line above speaks for the module, this one for its companion: a map taken from the
        // packaged folder would answer "ground quad" in lower case.
        Assert.Equal("GROUND QUAD", GroundQuadName(loader));
    }

    /// <summary>The name of the mesh the module's sample map makes for a ground quad (a text of the map's code).</summary>
    internal static string GroundQuadName(HybridCodeLoader loader)
    {
        // Resolved through the loader's own context, so the answer comes from the map this module
        // uses.
        var map = loader.Context.LoadFromAssemblyName(new System.Reflection.AssemblyName("SampleMap"));
        // The flags accept a public or a non-public static method, so its visibility can change
        // without breaking the lookup.
        var make = map.GetType("SampleMap.MapArt")!.GetMethod("GroundQuad", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)!;
        return ((Engine.Rendering.Mesh)make.Invoke(null, null)!).Name;
    }

    /// <summary>
    /// Works on a clone and flips the lowest bit of the middle byte: with 1000 bytes, byte 500
    /// changes, for example from 0x4C to 0x4D. The length stays the same. An empty array would fail
    /// on the index.
    /// </summary>
    private static byte[] Altered(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        copy[copy.Length / 2] ^= 0x01;
        return copy;
    }

    /// <summary>
    /// Neither a download nor a key is prepared, and the key setting is left alone; IsDownloaded
    /// being false is what sets this case apart from the refused ones.
    /// </summary>
    [Fact]
    public void The_packaged_module_needs_no_signature()
    {
        Prepare(null, null, download: false);
        Assert.False(ZxResources.IsDownloaded("HotFix"));
        Assert.NotNull(CodeLoader.Instance().CreateInstance("Game"));
    }

    /// <summary>
    /// Both builds sign with one key, so the signatures have to repeat as well; a scheme with
    /// random padding would give different bytes each time.
    /// </summary>
    [Fact]
    public void Signed_builds_stay_byte_for_byte_the_same()
    {
        using var publisher = System.Security.Cryptography.RSA.Create(2048);
        var keyFile = Path.Combine(_dir, "publisher.pem");
        File.WriteAllText(keyFile, Pem(publisher, true));
        var a = Path.Combine(_dir, "a");
        var b = Path.Combine(_dir, "b");
        foreach (var output in new[] { a, b })
            new ContentBuild { ContentRoot = Repo.Content, RulesFile = Repo.Rules, OutputDir = output, ModulePath = Repo.Module("src/HotFix"), SigningKeyFile = keyFile }.Run();
        // The lists carry a digest and a size for each path, so equal lists stand for equal
        // contents of the listed files.
        Assert.Equal(File.ReadAllText(Path.Combine(a, "_files.txt")), File.ReadAllText(Path.Combine(b, "_files.txt")));
    }
}
