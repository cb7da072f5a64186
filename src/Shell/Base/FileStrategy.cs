namespace Shell.Base;

/// <summary>Where the shell keeps its files: the writable and the read-only root and the paths under them.</summary>
public static class FileStrategy
{
    public const string AssetBundleExtName = ".abf";
    public const string HotFixListFile = "_files.txt";
    public const string HotFixSciptsDir = "Assets/Scripts/";

    /// <summary>The engine's per-application persistent data directory.</summary>
    public static string WritableDir => Application.PersistentDataPath;

    /// <summary>The packaged streaming-assets directory; may be a "://" location inside the package.</summary>
    public static string ReadOnlyDir => Application.StreamingAssetsPath;

    public static string StreamAssetBundleZipPath => ReadOnlyDir + "/AssetBundle.zip";
    public static string PersistentAssetBundleZipPath => WritableDir + "/AssetBundle.zip";
    public static string ReadOnlyAssetBundleDir => ReadOnlyDir + "/AssetBundle";
    public static string WritableAssetBundleDir => WritableDir + "/AssetBundle";

    /// <summary>Name of the game module, also the name of the asset holding its code bytes.</summary>
    public static string HotFixDll => "HotFix";

    /// <summary>
    /// Code modules whose supplementary metadata is loaded before the game module, in loading order.
    /// Each name is also the name of the asset that holds that module's metadata bytes.
    /// </summary>
    public static IReadOnlyList<string> AotDllList { get; } = new[]
    {
        "Engine.Tweening",
        "FrameConfig",
        "ScriptsMain",
        "System.Core",
        "Engine.Core",
        "Engine.UI",
        "System.Private.CoreLib",
    };

    /// <summary>
    /// Returns the path of the database file in the writable directory, copying the packaged one
    /// there first if it is not there yet. A copy that exists is never replaced here.
    /// </summary>
    public static string FindOrCopyDB(string dbName)
    {
        string destination = WritableDir + "/" + dbName;
        string source = ReadOnlyDir + "/" + dbName;
        if (File.Exists(destination)) return destination;
        EngineLog.Log("Database not in Persistent path");
        Directory.CreateDirectory(WritableDir);
        // Write to a temporary file first so that a failed read never leaves an empty or partial
        // database behind, which would then be taken for a good copy on every later run.
        string temp = destination + ".part";
        try
        {
            if (source.Contains("://"))
            {
                File.WriteAllBytes(temp, PackagedFileReader.ReadAllBytes(source));
            }
            else
                File.Copy(source, temp, overwrite: true);
            File.Move(temp, destination, overwrite: false);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        return destination;
    }
}
