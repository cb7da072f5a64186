using Shell.App;
using Shell.Resources;

namespace Shell.Update;

/// <summary>
/// A downloaded bundle that fails its check when it is loaded (it does not open, an asset in it
/// fails its checksum) is marked for repair: its entry leaves the writable file list, the file
/// goes (this run falls back to the packaged copy), and the version record returns to the
/// package's, so the next start's update check offers the published version again and the hot
/// update fetches that file anew (the others still match the list and stay).
/// </summary>
public static class ContentRepair
{
    /// <summary>Lets the resource loader report damaged downloads here (done by the update check).</summary>
    public static void Install()
    {
        ZxResources.DamagedDownload = MarkForRepair;
        CheckDownloadedFilesExist();
    }

    /// <summary>
    /// Every entry of the writable list that differs from the packaged list was downloaded: one
    /// whose file is missing or of another size is marked for repair before the update check runs,
    /// so that check fetches it again.
    /// </summary>
    public static void CheckDownloadedFilesExist()
    {
        string listPath = FileStrategy.WritableDir + "/" + VersionManager.FileListName;
        if (!File.Exists(listPath)) return;
        try
        {
            var packaged = HotfixMetaInfo.ToDictionary(GLobal.LoadFileTextFromStreamingAssets(VersionManager.FileListName, true) ?? "");
            foreach (var e in HotfixMetaInfo.ToList(File.ReadAllText(listPath)))
            {
                if (!e.Path.StartsWith("AssetBundle/", StringComparison.Ordinal)) continue;
                if (packaged.TryGetValue(e.Path, out var p) && p.Md5 == e.Md5) continue;
                var file = new FileInfo(FileStrategy.WritableDir + "/" + e.Path);
                if (file.Exists && file.Length == e.Size) continue;
                MarkForRepair(e.Path["AssetBundle/".Length..], file.Exists ? $"{file.Length} bytes instead of {e.Size}" : "the file is missing");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            EngineLog.LogWarning("The downloaded files could not be checked: " + e.Message);
        }
    }

    /// <summary>Marks the downloaded bundle for repair; never throws (a repair that cannot be recorded is logged).</summary>
    public static void MarkForRepair(string bundleName, string why)
    {
        string listPath = FileStrategy.WritableDir + "/" + VersionManager.FileListName;
        string entryPath = "AssetBundle/" + bundleName;
        EngineLog.LogWarning($"The downloaded bundle {bundleName} is damaged ({why}); the packaged copy is used and the file is fetched again at the next start.");
        try
        {
            if (File.Exists(listPath))
            {
                var entries = HotfixMetaInfo.ToDictionary(File.ReadAllText(listPath));
                if (entries.Remove(entryPath))
                {
                    string temp = listPath + ".part";
                    File.WriteAllText(temp, HotfixMetaInfo.ToString(entries));
                    File.Move(temp, listPath, overwrite: true);
                }
            }
            string file = FileStrategy.WritableAssetBundleDir + "/" + bundleName;
            if (File.Exists(file)) File.Delete(file);
            VersionManager.SetVersion(VersionManager.VERSION);
            PlayerPrefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            EngineLog.LogWarning($"The repair of {bundleName} could not be recorded: {e.Message}");
        }
    }
}
