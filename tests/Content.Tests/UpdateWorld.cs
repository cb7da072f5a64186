using ContentBuilder;
using DevServer;
using DevServer.Update;
using Shell.App;
using Shell.Platform;
using Shell.UI;
using Shell.Base;
using TestKit;

namespace Content.Tests;

/// <summary>
/// A fresh install for the whole boot: packaged content built from the repository, a headless
/// host on its own data directory, and the development servers on loopback (any free ports)
/// serving their own hot-update root.
/// </summary>
internal sealed class UpdateWorld : IDisposable
{
    public readonly string Dir = Repo.TempDir("update-boot-");
    public readonly List<string> Log = new();
    public HeadlessHost Host = null!;
    public DevServerHost Server = null!;

    public string Streaming => Path.Combine(Dir, "streaming");
    public string Data => Path.Combine(Dir, "data");
    public string Files => Path.Combine(Dir, "files");

    /// <summary>Builds the packaged content; <paramref name="beforeHost"/> may lay files into the data directory first.</summary>
    public UpdateWorld(Action<UpdateWorld>? beforeHost = null, UpdateMode mode = UpdateMode.Auto, string? updateAnswer = null)
    {
        new ContentBuild { ContentRoot = Repo.Content, RulesFile = Repo.Rules, OutputDir = Streaming, ModulePath = Repo.Module("src/HotFix") }.Run();
        Directory.CreateDirectory(Data);
        beforeHost?.Invoke(this);
        StartHost();
        var options = new DevServerOptions { HttpPort = 0, GamePort = 0, CipherKey = ShellSettings.Get("NetCipherKey"), FilesRoot = Files };
        if (updateAnswer is not null)
        {
            // A data file whose update answer is the given JSON object.
            options.DataFile = Path.Combine(Dir, "directory.json");
            File.WriteAllText(options.DataFile, "{ \"servers\": [], \"update\": " + updateAnswer + " }");
        }
        Server = DevServerHost.Start(options);
        Server.Updates.Mode = mode;
        PointAtServer();
    }

    private void StartHost()
    {
        Host = new HeadlessHost(new HostOptions { DataDir = Data, StreamingAssetsDir = Streaming, EchoLogToConsole = false, WritePlayerLog = false });
        EngineLog.MessageReceived += OnLog;
        PlatformSdk.PlatformType = PlatformType.Local;
        // The texts are checked in English; a fresh desktop install would start in the platform's Chinese.
        if (PlayerPrefs.GetString(Shell.Base.LocalSave.Lang, "").Length == 0) PlayerPrefs.SetString(Shell.Base.LocalSave.Lang, "en");
        Engine.Resources.Register("test_fps", () => GameObject.CreateTemplate("test_fps"));
    }

    private void PointAtServer() => ShellSettings.Set("DirectoryUrl", Server.HttpBase);

    /// <summary>Ends this host and starts the next one on the same directories (the next start of the game).</summary>
    public void Restart()
    {
        EngineLog.MessageReceived -= OnLog;
        Host.Dispose();
        Log.Clear();
        StartHost();
        PointAtServer();
    }

    private void OnLog(string message, string stack, LogType type) => Log.Add(type + ": " + message);

    /// <summary>Builds the content again (before the host starts: the builder uses the engine) with the module (src/HotFix's build, or the one at <paramref name="modulePath"/>) signed by the development key and publishes it as <paramref name="version"/>.</summary>
    public string Publish(string version, Action<string>? changeBuild = null, string? moduleKeyPem = null, string? modulePath = null)
    {
        string build = Path.Combine(Dir, "build-" + version);
        string key = Path.Combine(Dir, "module-key.pem");
        File.WriteAllText(key, moduleKeyPem ?? DevServer.Update.PublishingKeys.Get(DevServer.Update.PublishingKeys.ModuleKeySetting));
        new ContentBuild { ContentRoot = Repo.Content, RulesFile = Repo.Rules, OutputDir = build, ModulePath = modulePath ?? Repo.Module("src/HotFix"), SigningKeyFile = key }.Run();
        changeBuild?.Invoke(build);
        UpdatePublisher.Publish(build, version, Files, DevServer.Update.PublishingKeys.Get(UpdatePublisher.SigningKeySetting));
        return Path.Combine(Files, version);
    }

    /// <summary>Adds a file of <paramref name="size"/> random bytes to a content build and its list.</summary>
    public static void AddFile(string build, string path, int size, int seed = 1)
    {
        var bytes = new byte[size];
        new Random(seed).NextBytes(bytes);
        string full = Path.Combine(build, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        string md5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes));
        File.AppendAllText(Path.Combine(build, "_files.txt"), $"{path}|{md5}|{size}\n");
    }

    /// <summary>Creates the boot scene's "Main" object and reports the splash as done.</summary>
    public void Boot()
    {
        var main = new GameObject("Main");
        main.SetActive(false);
        main.AddComponent<SDKCallback>();
        main.AddComponent<__Game__>().fpsCounter = "test_fps";
        main.SetActive(true);
        main.GetComponent<SDKCallback>()!.SplashViewCompleted("");
    }

    /// <summary>Runs frames in real time until <paramref name="done"/> holds; false after the time limit.</summary>
    public bool StepUntil(Func<bool> done, double seconds = 30)
    {
        Host.Step(1 / 30f); // at least one frame, as callers expect
        return Host.TryStepUntil(done, TimeSpan.FromSeconds(seconds), pause: 5);
    }

    public bool Logged(string text) => Log.Any(l => l.Contains(text, StringComparison.Ordinal));

    public static T[] Dialogs<T>() where T : class => Alert.root is { } root ? root.GameObject.GetComponentsInChildren<T>() : Array.Empty<T>();

    public static string? OkText() => Dialogs<_AlertOk>().LastOrDefault()?.AlertText?.Value;

    public static string? YesNoText() => Dialogs<_AlertYesNo>().LastOrDefault()?.AlertText?.Value;

    public static void PressOk() => Dialogs<_AlertOk>().Last()._btn!.OnClick.Invoke();

    public static void PressYes() => Dialogs<_AlertYesNo>().Last()._btnYes!.OnClick.Invoke();

    public static void PressNo() => Dialogs<_AlertYesNo>().Last()._btnNo!.OnClick.Invoke();

    public string ReadData(string relative) => File.ReadAllText(Path.Combine(Data, relative));

    public void Dispose()
    {
        EngineLog.MessageReceived -= OnLog;
        Server?.Dispose();
        Host?.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
