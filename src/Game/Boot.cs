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
        Application.ProductName = "Space Shell";
        Gallery.GalleryScene.Register();
        var name = SceneCatalog.Resolve(scene ?? BootScene);
        EngineLog.Log("Scene: " + name);
        SceneManager.LoadScene(name);
    }
}
