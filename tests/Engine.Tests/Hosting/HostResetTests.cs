/*
 * Checks that state kept in statics by the engine's subsystems doesn't leak from one host to the
 * next. The tests follow one pattern: run a first host, change or create something, dispose it,
 * then start a second host and look again. The cleanup belongs to the start of the new host, not
 * to the disposal of the old one, so what the first host left can still be seen between the two.
 * The hosts share one temporary directory, which is removed after the test.
 */
using Engine.Networking;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Hosting;

/// <summary>What a new host finds of the subsystems the last host used: closed, stopped, emptied, set back.</summary>
public sealed class HostResetTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "host-reset-" + Guid.NewGuid().ToString("N"));

    public HostResetTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Must come before the delete: a bundle stays open after its host is disposed, and an open
        // file in the directory can make the delete fail on Windows. Starting one more host
        // triggers the reset that closes it.
        using (HeadlessHost.CreateTemp()) { } // closes what a test's last host left open
        Directory.Delete(_dir, true);
    }

    /// <summary>A host that chooses no audio device of its own, so what the reset leaves in place shows.</summary>
    private sealed class BareHost : EngineHost
    {
        public BareHost(string dir) : base(new HostOptions { DataDir = dir, EchoLogToConsole = false, WritePlayerLog = false }, simulatedClock: true) { }
    }

    /// <summary>
    /// Does nothing when called; the audio device setting needs no more than an instance that
    /// differs from the silent default.
    /// </summary>
    private sealed class NamedDevice : IAudioDevice
    {
        public string Name => "test device";
        public bool IsSilent => false;
        public void Start(AudioSource source) { }
        public void Restart(AudioSource source) { }
        public void Pause(AudioSource source) { }
        public void Resume(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public void Apply(AudioSource source) { }
        public void ReleaseSource(AudioSource source) { }
        public void ReleaseClip(AudioClip clip) { }
    }

    [Fact]
    public void Bundles_the_last_host_opened_are_closed_and_no_longer_listed()
    {
        string path = Path.Combine(_dir, "kept.abf");
        var writer = new AssetBundleWriter("kept.abf");
        writer.Add("blob", BundleAssetKind.Binary, new byte[] { 1, 2, 3 });
        File.WriteAllBytes(path, writer.ToArray());

        AssetBundle bundle;
        using (new BareHost(_dir))
        {
            bundle = AssetBundle.LoadFromFile(path)!;
            Assert.Equal(new byte[] { 1, 2, 3 }, bundle.ReadAssetBytes("blob"));
        }
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles(), bundle); // open until the next host starts
        using (new BareHost(_dir))
        {
            Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
            // Leaving the list isn't enough: the old object must refuse reads too, which shows
            // that it was really closed.
            Assert.Throws<ObjectDisposedException>(() => bundle.ReadAssetBytes("blob"));
            // The same path can be loaded again, so no record of the earlier load blocks it.
            var again = AssetBundle.LoadFromFile(path)!;
            Assert.Single(AssetBundle.GetAllLoadedAssetBundles(), again);
        }
    }

    [Fact]
    public void Tweens_of_the_last_host_are_killed_without_their_kill_callbacks_and_the_next_host_does_not_run_them()
    {
        float value = 0f;
        var calls = new List<string>();
        Tween single, sequence, inside;
        using (var first = new BareHost(_dir))
        {
            single = Tweens.To(() => value, v => value = v, 1f, 10f).OnKill(() => calls.Add("single killed"));
            inside = Tweens.To(() => value, v => value = v, 1f, 10f);
            sequence = Tweens.Sequence().Append(inside).OnKill(() => calls.Add("sequence killed"));
            first.Run(3);
            // Three tweens exist but the count is 2, because the appended one is run by its
            // sequence and isn't counted on its own.
            Assert.Equal(2, TweenRunner.Count);
        }
        // Taken after the first host ended, part of the way through the 10-second tweens. If one
        // of them were still run by the next host, the value would move away from this number.
        float left = value;
        using (var next = new BareHost(_dir))
        {
            Assert.Equal(0, TweenRunner.Count);
            // The inner tween is checked as well, since killing a sequence has to reach what it
            // contains.
            Assert.All(new[] { single, sequence, inside }, t => Assert.False(t.IsActive));
            Assert.Empty(calls);
            next.Run(3);
            Assert.Equal(left, value);

            // Shows that the runner still works after the reset. The six frames cover the 0.1
            // seconds, so the value lands on 5 exactly, and auto-kill then makes the tween
            // inactive.
            var fresh = Tweens.To(() => value, v => value = v, 5f, 0.1f);
            next.Run(6);
            Assert.Equal(5f, value);
            Assert.False(fresh.IsActive);
        }
    }

    [Fact]
    public void Audio_sources_that_played_are_forgotten()
    {
        using (var first = new BareHost(_dir))
        {
            var source = new GameObject("Speaker").AddComponent<AudioSource>();
            source.Clip = AudioClip.Create("clip", new short[10_000], 1, 1000);
            // A source is tracked once it has played, so without this call there would be nothing
            // for the reset to forget.
            source.Play();
            first.Run(2);
            Assert.Equal(1, AudioOutput.TrackedCount);
        }
        using (new BareHost(_dir)) Assert.Equal(0, AudioOutput.TrackedCount);
    }

    [Fact]
    public void Canvases_of_the_last_host_leave_the_drawing_lists_and_the_next_host_draws_its_own()
    {
        Canvas old;
        using (var first = new BareHost(_dir))
        {
            old = new GameObject("Old canvas").AddComponent<Canvas>();
            first.Run(1);
            Assert.Contains(old, CanvasUpdateSystem.SortedCanvases);
            // Added after the last frame on purpose: no further frame takes it up, so the changed
            // flag is still set when the host ends. The next host must clear this pending flag as
            // well as the sorted list.
            new GameObject("Late").AddComponent<Canvas>();
            Assert.True(CanvasUpdateSystem.MembershipChanged);
        }
        using (var next = new BareHost(_dir))
        {
            Assert.Empty(CanvasUpdateSystem.SortedCanvases);
            Assert.False(CanvasUpdateSystem.MembershipChanged);
            var fresh = new GameObject("New canvas").AddComponent<Canvas>();
            next.Run(1);
            // Compares the whole list, so a leftover from the first host, such as "Old canvas" or
            // "Late", would fail the test.
            Assert.Equal(new[] { fresh }, CanvasUpdateSystem.SortedCanvases);
        }
    }

    /// <summary>
    /// One row per setting: how to change it, how to read it, and the value a new host must show.
    /// Change has to give a value that differs from Default, or the test fails before it reaches
    /// the second host. The loader row can compare against a newly made delegate because delegates
    /// are equal when their method and target are. To cover another setting, add a row here; the
    /// theory picks it up by its key.
    /// </summary>
    private static readonly Dictionary<string, (Action Change, Func<object> Read, object Default)> Settings = new()
    {
        ["blocking wait of a web request"] = (() => WebRequest.BlockingTimeoutSeconds = 3, () => WebRequest.BlockingTimeoutSeconds, WebRequest.DefaultBlockingTimeoutSeconds),
        ["time limit of a web request"] = (() => WebRequest.DefaultTimeoutSeconds = 4, () => WebRequest.DefaultTimeoutSeconds, WebRequest.DefaultTimeoutSecondsValue),
        ["ease of new tweens"] = (() => Tweens.DefaultEase = Ease.Linear, () => Tweens.DefaultEase, Ease.OutQuad),
        ["auto-kill of new tweens"] = (() => Tweens.DefaultAutoKill = false, () => Tweens.DefaultAutoKill, true),
        ["audio device"] = (() => AudioOutput.Use(new NamedDevice()), () => AudioOutput.Device, SilentAudioDevice.Instance),
        ["scene fallback loader"] = (() => SceneManager.FallbackLoader = _ => false, () => SceneManager.FallbackLoader!, (Func<string, bool>)TemplateScenes.TryLoad),
        ["vertical sync"] = (() => QualitySettings.VSyncCount = 0, () => QualitySettings.VSyncCount, 1),
        ["target frame rate"] = (() => Application.TargetFrameRate = 30, () => Application.TargetFrameRate, -1),
        ["window focus"] = (() => Application.IsFocused = false, () => Application.IsFocused, true),
        ["quit requested"] = (Application.Quit, () => Application.QuitRequested, false),
        ["platform"] = (() => Application.OverridePlatform(RuntimePlatform.Android), () => Application.Platform,
            OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer),
    };

    /// <summary>
    /// Hands xUnit just the keys, because plain strings can be listed and shown as separate cases
    /// while delegates can't be serialized; the test looks the row up again.
    /// </summary>
    public static TheoryData<string> SettingNames => new(Settings.Keys);

    [Theory]
    [MemberData(nameof(SettingNames))]
    public void A_setting_changed_in_the_last_host_is_back_at_its_default(string setting)
    {
        var (change, read, expected) = Settings[setting];
        using (new BareHost(_dir))
        {
            // Checked before the change too, so a wrong expected value is told apart from a failed
            // reset.
            Assert.Equal(expected, read());
            change();
            // Without this, a change that had no effect would let the last check pass for nothing.
            Assert.NotEqual(expected, read());
        }
        using (new BareHost(_dir)) Assert.Equal(expected, read());
    }

    [Fact]
    public void Log_listeners_and_quit_handlers_of_the_last_host_hear_nothing_from_the_next_one()
    {
        var heard = new List<string>();
        using (new BareHost(_dir))
        {
            EngineLog.MessageReceived += (message, _, _) => heard.Add("old listener: " + message);
            Application.Quitting += () => heard.Add("old quit handler");
            EngineLog.Log("first");
        }
        // The quit handler is missing from the list: disposing a host on which Quit wasn't called
        // doesn't raise Quitting.
        Assert.Equal(new[] { "old listener: first" }, heard);
        using (new BareHost(_dir))
        {
            EngineLog.MessageReceived += (message, _, _) => heard.Add("new listener: " + message);
            Application.Quitting += () => heard.Add("new quit handler");
            EngineLog.Log("second");
            Application.Quit();
        }
        // Checked after the host is disposed, so it doesn't matter whether Quitting is raised
        // inside Quit or while the host closes. The exact list also shows that the old listener
        // missed "second" and that the new handler ran once.
        Assert.Equal(new[] { "old listener: first", "new listener: second", "new quit handler" }, heard);
    }

    [Fact]
    public void The_device_id_is_read_from_the_writable_directory_of_the_running_host()
    {
        string other = Path.Combine(_dir, "other");
        Directory.CreateDirectory(other);
        // A ready-made id of 32 characters, recognisable at sight, so the test can tell an id read
        // from this file from a newly generated one.
        File.WriteAllText(Path.Combine(other, "device.id"), new string('b', 32));
        string first;
        using (new BareHost(_dir))
        {
            first = SystemInfo.DeviceUniqueIdentifier;
            Assert.Equal(32, first.Length);
            // The directory had no id file, so the first read has to make an id and store it for
            // later runs.
            Assert.Equal(first, File.ReadAllText(Path.Combine(_dir, "device.id")));
        }
        using (new BareHost(other)) Assert.Equal(new string('b', 32), SystemInfo.DeviceUniqueIdentifier);
        // Going back to the first directory must give its id again. A value cached from the host
        // in between would return the row of b's.
        using (new BareHost(_dir)) Assert.Equal(first, SystemInfo.DeviceUniqueIdentifier);
    }
}
