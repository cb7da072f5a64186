using Engine;

namespace Game;

/// <summary>The first lines of a run in the console and the player log: what runs and where it keeps its files (the scene, window and renderer follow as they open).</summary>
internal static class StartupReport
{
    public static void Log()
    {
        EngineLog.Log($"{Application.ProductName} {GameVersion.Text}");
        EngineLog.Log("Data directory: " + Application.PersistentDataPath);
    }
}
