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
        Gallery.GalleryScene.Register();
        EmbeddedDevServer.StartIfLocal();
        SceneManager.LoadScene(scene ?? BootScene);
    }
}
