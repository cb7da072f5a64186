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

    /// <summary>When the own build was last written (UTC); null when there is none.</summary>
    public static DateTime? BuiltAtUtc => Exists ? File.GetLastWriteTimeUtc(OutputPath!) : null;

    /// <summary>The own build's bytes and its symbols (null when there are none beside it).</summary>
    public static (byte[] Module, byte[]? Symbols) Read()
    {
        var module = File.ReadAllBytes(OutputPath!);
        var pdb = Path.ChangeExtension(OutputPath!, ".pdb");
        byte[]? symbols = null;
        try { if (File.Exists(pdb)) symbols = File.ReadAllBytes(pdb); }
        catch (IOException) { }
        return (module, symbols);
    }
}
