using Engine;
using Shell.Platform;

namespace Game;

/// <summary>Opens the first scene of the desktop build.</summary>
internal static class Boot
{
    public const string BootScene = "Boot";

    /// <summary>Opens the scene (the boot scene when null); an unknown name throws <see cref="UnknownSceneException"/>.</summary>
    public static void Start(string? scene)
    {
        PlatformSdk.PlatformType = PlatformType.Local;
        DevelopmentBuild.Apply();
        Application.ProductName = "Space Shell";
        // The built-in hex outline pieces, under the asset paths the outline component loads.
        Shell.Effects.HexGridPieces.Register();
        RegisterScenes();
        var name = SceneCatalog.Resolve(scene ?? BootScene);
#if !SHELL_RELEASE
        EmbeddedDevServer.StartIfLocal();
#endif
        EngineLog.Log("Scene: " + name);
        SceneManager.LoadScene(name);
        Shell.Platform.Desktop.DesktopSplash.ReportAtStartUp();
    }

    /// <summary>The scenes built in code (<see cref="CommandLine.Help"/> names them with the scene templates).</summary>
    public static void RegisterScenes()
    {
        Gallery.GalleryScene.Register();
        ShellGallery.ShellGalleryScene.Register();
        Showcase.EffectsScene.Register();
        Showcase.RichTextScene.Register();
        WorldMap.WorldMapScene.Register();
    }
}
