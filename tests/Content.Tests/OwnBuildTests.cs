/*
 * Runs one theory four times, each time with a signed module bundle in the data directory, a
 * packaged one in the streaming directory and a loose HotFix.dll whose file time is set against
 * the download. The host starts on those directories, the development output path and the setting
 * are applied, and ZxResources.AssetChecked runs before the code loader is asked which copy it
 * took. The log collected on the way must agree with that choice.
 */
using ContentBuilder;
using Shell.App;
using Shell.Resources;
using Shell.Update;
using Shell.Base;

namespace Content.Tests;

/// <summary>
/// In a development build the developer's own build of the module wins over a downloaded module
/// that is older than it; the setting turns this off and release builds (no build output known)
/// keep the update rules.
/// </summary>
public sealed class OwnBuildTests : IDisposable
{
    private readonly string _dir = Repo.TempDir("module-own-");
    private readonly List<string> _log = new();
    private HeadlessHost? _host;

    /// <summary>
    /// The log event is static, so the handler must come off or later tests would keep filling this
    /// list. The host is null when a content build failed before it was started.
    /// </summary>
    public void Dispose()
    {
        EngineLog.MessageReceived -= OnLog;
        _host?.Dispose();
    }

    private void OnLog(string message, string stack, LogType type) => _log.Add(message);

    /// <summary>
    /// The minutes are added to the download's time: with +5 the own build is newer and wins, with
    /// -5 it is older and loses. A null setting leaves the default in force.
    /// </summary>
    public static TheoryData<string, bool, int, string?, ModuleCopy> Cases => new()
    {
        // what, development build, own build's age against the download (minutes), setting, copy that runs
        { "newer own build", true, +5, null, ModuleCopy.OwnBuild },
        { "newer own build, rule turned off", true, +5, "false", ModuleCopy.Downloaded },
        { "own build older than the download", true, -5, null, ModuleCopy.Downloaded },
        { "release build", false, +5, null, ModuleCopy.Downloaded },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Which_copy_of_the_module_runs(string _, bool development, int ownBuildMinutes, string? setting, ModuleCopy expected)
    {
        string streaming = Path.Combine(_dir, "streaming"), data = Path.Combine(_dir, "data");
        new ContentBuild { ContentRoot = Repo.Content, RulesFile = Repo.Rules, OutputDir = streaming, ModulePath = Repo.Module("tests/ThrowingModule") }.Run();
        var keyFile = Path.Combine(_dir, "publisher.pem");
        File.WriteAllText(keyFile, DevServer.Update.PublishingKeys.Get(DevServer.Update.PublishingKeys.ModuleKeySetting));
        var downloaded = Path.Combine(_dir, "downloaded");
        new ContentBuild { ContentRoot = Repo.Content, RulesFile = Repo.Rules, OutputDir = downloaded, ModulePath = Repo.Module("tests/ThrowingModule"), SigningKeyFile = keyFile }.Run();
        var target = Path.Combine(data, "AssetBundle", ContentCollector.ModuleBundle);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The module bundle and lookup.abf come from the same signed build, so the data directory
        // holds a matching pair.
        File.Copy(Path.Combine(downloaded, "AssetBundle", ContentCollector.ModuleBundle), target);
        File.Copy(Path.Combine(downloaded, "AssetBundle", "lookup.abf"), Path.Combine(data, "AssetBundle", "lookup.abf"));
        // The developer's build output: a copy of the module with a chosen time.
        var own = Path.Combine(_dir, "bin", "HotFix.dll");
        Directory.CreateDirectory(Path.GetDirectoryName(own)!);
        File.Copy(Repo.Module("tests/ThrowingModule"), own);
        // An hour back keeps both times in the past: +5 puts the own build 55 minutes ago, -5 puts
        // it 65 minutes ago.
        var downloadedAt = DateTime.UtcNow.AddHours(-1);
        File.SetLastWriteTimeUtc(target, downloadedAt);
        File.SetLastWriteTimeUtc(own, downloadedAt.AddMinutes(ownBuildMinutes));

        _host = new HeadlessHost(new HostOptions { DataDir = data, StreamingAssetsDir = streaming, EchoLogToConsole = false, WritePlayerLog = false });
        EngineLog.MessageReceived += OnLog;
        // Without this path no build output is known, which is how the release case is made
        // although the newer file exists on disk.
        if (development) ModuleDevBuild.OutputPath = own;
        if (setting is not null) ShellSettings.Set(ModuleDevBuild.OwnBuildWinsSetting, setting);
        ZxResources.AssetChecked();

        var loader = (HybridCodeLoader)CodeLoader.Instance();
        Assert.Equal(expected, loader.Copy);
        Assert.NotNull(loader.CreateInstance("Game"));
        // A single log line has to name the winner, the loser and the setting that turns the rule
        // off. The comparison below also fails if that line appears when the download runs.
        bool said = _log.Any(l => l.Contains("own build of the game module") && l.Contains("instead of the downloaded one") && l.Contains(ModuleDevBuild.OwnBuildWinsSetting));
        Assert.Equal(expected == ModuleCopy.OwnBuild, said);
    }
}
