using System.Reflection;
using Engine;
using Shell.Update;

namespace Game;

/// <summary>
/// A Debug build of the program carries the path of the game module's build output (an assembly
/// attribute written by the project file); with it the shell lets the developer's own build win
/// over a downloaded module and reloads the module in place when it is rebuilt. Release builds
/// carry no path and keep the update rules.
/// </summary>
internal static class DevelopmentBuild
{
    public const string ModuleOutputKey = "GameModuleBuildOutput";

    public static string? ModuleOutput =>
        typeof(DevelopmentBuild).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == ModuleOutputKey)?.Value;

    public static void Apply()
    {
        ModuleDevBuild.OutputPath = ModuleOutput;
        if (ModuleDevBuild.IsDevelopmentBuild)
            EngineLog.Log($"Development build: the game module's own build is {ModuleDevBuild.OutputPath}" +
                          (ModuleDevBuild.ReloadEnabled ? $" (watched; F5 reloads)." : $" (reload off: setting {ModuleDevBuild.ReloadSetting})."));
    }
}
