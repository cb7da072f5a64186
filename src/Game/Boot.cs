using Engine;
using Shell.Platform;

namespace Game;

/// <summary>Opens the first scene of the desktop build.</summary>
internal static class Boot
{
    public const string BootScene = "Boot";

    public static void Start(string? scene)
    {
        PlatformSdk.PlatformType = PlatformType.Local;
        Application.ProductName = "Space Shell";
        // The built-in hex outline pieces, under the asset paths the outline component loads.
        Shell.Effects.HexGridPieces.Register();
        Gallery.GalleryScene.Register();
        ShellGallery.ShellGalleryScene.Register();
        Showcase.EffectsScene.Register();
        Showcase.RichTextScene.Register();
        WorldMap.WorldMapScene.Register();
        EmbeddedDevServer.StartIfLocal();
        SceneManager.LoadScene(scene ?? BootScene);
        Shell.Platform.Desktop.DesktopSplash.ReportAtStartUp();
    }
}
