namespace Shell.Update;

/// <summary>
/// The developer's own build of the game module, known in development builds only: the program
/// sets <see cref="OutputPath"/> (the module project's HotFix.dll) when it was built in the Debug
/// configuration; release builds leave it empty and keep the update rules.
/// </summary>
public static class ModuleDevBuild
{
    /// <summary>Setting: "false" keeps a downloaded module even when the developer's own build is newer.</summary>
    public const string OwnBuildWinsSetting = "DevModuleOwnBuildWins";

    /// <summary>Setting: "false" turns off reload in place (the watch of the build output and F5).</summary>
    public const string ReloadSetting = "DevModuleReload";

    /// <summary>The module's build output in a development build; null in release builds.</summary>
    public static string? OutputPath { get => S.OutputPath; set => S.OutputPath = value; }

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal string? OutputPath;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    public static bool IsDevelopmentBuild => !string.IsNullOrEmpty(OutputPath);

    public static bool OwnBuildWins => IsDevelopmentBuild && On(OwnBuildWinsSetting);

    public static bool ReloadEnabled => IsDevelopmentBuild && On(ReloadSetting);

    private static bool On(string setting) => !string.Equals(ShellSettings.TryGet(setting)?.Trim(), "false", StringComparison.OrdinalIgnoreCase);

    public static bool Exists => IsDevelopmentBuild && File.Exists(OutputPath);

    /// <summary>When the own build (the module or one of its companions) was last written (UTC); null when there is none.</summary>
    public static DateTime? BuiltAtUtc => Exists ? Stamp().WrittenUtc : null;

    /// <summary>
    /// The latest write time and the total size of the module's build output and its companions, so
    /// a build that changed only a companion counts as new; default when there is no own build.
    /// </summary>
    public static (DateTime WrittenUtc, long Size) Stamp()
    {
        if (!Exists) return default;
        try
        {
            var module = new FileInfo(OutputPath!);
            if (!module.Exists) return default;
            var files = Companions().Select(f => new FileInfo(f)).Where(f => f.Exists).Prepend(module).ToArray();
            return (files.Max(f => f.LastWriteTimeUtc), files.Sum(f => f.Length));
        }
        catch (IOException) { return default; }
    }

    // A build that is not a module (half written, a failed link) has no companions to name: it is new all the same.
    private static IReadOnlyList<string> Companions()
    {
        try { return ModuleCode.CompanionFiles(OutputPath!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException) { return []; }
    }

    /// <summary>The own build's bytes with its symbols and companions (<see cref="ModuleCode.FromBuildOutput"/>).</summary>
    public static ModuleCode Read() => ModuleCode.FromBuildOutput(OutputPath!);
}
