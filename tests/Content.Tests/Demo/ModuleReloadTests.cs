using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Engine.Rendering;
using Shell.App;
using Shell.Update;

namespace Content.Tests.Demo;

/// <summary>
/// Reload in place as a developer meets it: the demo on the map, the module's build output
/// loaded again into a new context while the shell's connection, login and clock stay; the old
/// contexts are collected.
/// </summary>
public sealed class ModuleReloadTests : IDisposable
{
    private readonly DemoWorld _w = new();
    private readonly ModuleReloader _reloader;

    private readonly string _build = Path.Combine(Repo.TempDir("module-build-"), "HotFix.dll");

    public ModuleReloadTests()
    {
        // The module's build output, as a developer's build writes it: a copy the tests may rewrite,
        // with the companion assemblies the build puts beside it.
        File.Copy(Repo.Module("src/HotFix"), _build);
        foreach (var companion in ModuleCode.CompanionFiles(Repo.Module("src/HotFix")))
            File.Copy(companion, Path.Combine(Path.GetDirectoryName(_build)!, Path.GetFileName(companion)));
        ModuleDevBuild.OutputPath = _build;
        _reloader = GameObject.Find("Main")!.AddComponent<ModuleReloader>();
    }

    public void Dispose() => _w.Dispose();

    // No strong reference to the old context may stay on the test's stack.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference Reload()
    {
        var count = _reloader.Reloads;
        var before = ((HybridCodeLoader)CodeLoader.Current!).Context;
        var weak = new WeakReference(before);
        Assert.True(_reloader.Reload("test"));
        Assert.Equal(count + 1, _reloader.Reloads);
        Assert.NotSame(before, ((HybridCodeLoader)CodeLoader.Current!).Context);
        Assert.Equal(ModuleCopy.OwnBuild, ((HybridCodeLoader)CodeLoader.Current!).Copy);
        return weak;
    }

    /// <summary>Null when every context was collected; else what still holds one (paths from the shell's static fields).</summary>
    private string? NotCollected(IReadOnlyList<WeakReference> contexts)
    {
        for (int i = 0; i < 20 && contexts.Any(c => c.IsAlive); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        var alive = contexts.Select(c => c.Target).OfType<System.Runtime.Loader.AssemblyLoadContext>().ToList();
        if (alive.Count == 0) return null;
        var current = ((HybridCodeLoader)CodeLoader.Current!).Context;
        if (alive.Contains(current)) return "the running module's context is among the old ones";
        var holders = Shell.DevTools.ModuleLeakFinder.Find(alive[0].Assemblies.First(), new (object, string)[] { (_w, "test world") });
        return $"{alive.Count} of {contexts.Count} old load contexts were not collected; held by: {(holders.Count == 0 ? "(no path from a static field found)" : string.Join("; ", holders))}";
    }

    [Fact]
    public void Reloading_twice_on_the_map_comes_back_on_the_map_on_the_same_connection_and_the_old_modules_are_collected()
    {
        _w.LogIn();
        _w.EnterGame();
        _w.Drag(new Vector2(200, 450), new Vector2(320, 450));
        _w.StepFor(1.5f);
        var camera = Camera.Main!.Transform.Position;
        string server = _w.TextOf("Server");

        // The language switched from the module's settings dialog, which is still open at the reload.
        _w.Click("SettingsButton");
        _w.Click("ChineseButton");
        var first = Reload();
        _w.Frames(3);
        Assert.Equal("设置", _w.TextOf("SettingsButton"));
        Assert.Null(_w.Find("SettingsDialog"));
        _w.Click("SettingsButton");
        _w.Click("EnglishButton");
        _w.Click("CloseButton", "SettingsDialog");
        var second = Reload();
        _w.Frames(3);

        // The same page, the same view, the same login: no second connection, no second login.
        Assert.Equal(server, _w.TextOf("Server"));
        Assert.Matches(@"^Server time \d\d:\d\d:\d\d$", _w.TextOf("Clock"));
        Assert.Equal(camera, Camera.Main!.Transform.Position);
        Assert.Null(_w.Find("LoginButton"));
        Assert.Equal(1, _w.Server.Game.Stats.Logins);
        Assert.Equal(1, _w.Server.Game.Stats.Accepted);
        // Exactly one copy of each page: the old module's objects are gone.
        Assert.Single(SceneManager.PersistentScene.GetRootGameObjects(), g => g.Name == "MapHud");

        // The new module calls the server and takes its push on the kept connection.
        var planet = _w.SomePlanet();
        _w.ClickWorld(planet);
        string target = Regex.Match(_w.TextOf("Coordinate"), @"\[\d+,\d+\]").Value;
        _w.Click("SendFleetButton");
        _w.StepUntil(() => _w.Hints().Contains("Fleet arrived at " + target), "the arrival push after the reloads");

        _w.Frames(2);
        var notCollected = NotCollected(new[] { first, second });
        Assert.True(notCollected is null, notCollected);
        Assert.Empty(_w.Errors());
        // The module's own unload took everything away: the shell's sweep found nothing left.
        lock (_w.Log) Assert.DoesNotContain(_w.Log, l => l.Contains("of its components in the scene") || l.Contains("does not implement IModuleHandOff"));
    }

    [Fact]
    public void A_reload_on_the_login_screen_after_the_map_leaves_the_old_module_collectable()
    {
        // The map's objects were drawn by a camera the login screen does not have: nothing of the
        // last frame that showed them may keep them (and so the old module) after the reload.
        _w.LogIn();
        _w.EnterGame();
        _w.StepFor(1f);
        _w.Click("LogoutButton");
        _w.StepUntil(() => _w.Find("LoginButton") is not null && _w.Find("MapHud") is null, "the login screen");
        var old = Reload();
        _w.Frames(3);
        Assert.NotNull(_w.Find("LoginButton"));
        var notCollected = NotCollected(new[] { old });
        Assert.True(notCollected is null, notCollected);
        Assert.Empty(_w.Errors());
    }

    [Fact]
    public void A_new_build_written_to_the_output_is_started_F5_reloads_and_a_broken_build_leaves_the_running_module()
    {
        _w.LogIn();
        _w.StepFor(1f);
        Assert.Equal(0, _reloader.Reloads);

        // A new build: the same bytes written again (a new time) start it, once.
        File.WriteAllBytes(_build, File.ReadAllBytes(Repo.Module("src/HotFix")));
        _w.StepUntil(() => _reloader.Reloads == 1, "the reload of the new build");
        _w.StepFor(1f);
        Assert.Equal(1, _reloader.Reloads);
        lock (_w.Log) Assert.Contains(_w.Log, l => l.StartsWith("Log: Reload (new build "));
        _w.StepUntil(() => _w.Find("Server1") is not null, "the server list after the reload");

        _w.Key(ModuleReloader.ReloadKey);
        Assert.Equal(2, _reloader.Reloads);
        lock (_w.Log) Assert.Contains("Log: Reload (F5).", _w.Log);

        // A build that is not a module (a half-written file, a failed link): the running module stays.
        var running = CodeLoader.Current;
        File.WriteAllBytes(_build, new byte[] { 0x4d, 0x5a, 1, 2, 3 });
        _w.StepFor(1.5f);
        Assert.Equal(2, _reloader.Reloads);
        Assert.Same(running, CodeLoader.Current);
        lock (_w.Log) Assert.Contains(_w.Log, l => l.StartsWith("Warning: Reload (new build ") && l.Contains("the running one stays"));
        _w.Frames(3);
        _w.StepUntil(() => _w.Find("Server1") is not null, "the server list, still there");
        Assert.Empty(_w.Errors());
    }

    [Fact]
    public void Twenty_reloads_leave_no_old_module_in_memory_and_no_undo_steps_behind()
    {
        _w.LogIn();
        int steps = ModuleScope.Count;
        var contexts = new List<WeakReference>();
        for (int i = 0; i < 20; i++)
        {
            contexts.Add(Reload());
            // The old pages go at the end of the frame.
            _w.Frames(2);
            // Back on the server list each time (the new module fetches it again).
            _w.StepUntil(() => _w.Find("Server1") is not null, "the server list after reload " + (i + 1));
        }
        // With the steps of one module only.
        Assert.Equal(steps, ModuleScope.Count);
        var notCollected = NotCollected(contexts);
        Assert.True(notCollected is null, notCollected);
        Assert.Empty(_w.Errors());
    }
}
