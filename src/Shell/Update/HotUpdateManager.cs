using System.Globalization;
using System.Security.Cryptography;
using Shell.Localisation;
using Shell.UI;
using Shell.Platform;
using Shell.Update.Deltas;
using Shell.Update.Transfer;

namespace Shell.Update;

/// <summary>
/// Compares the new file list with the current one, asks for consent on mobile data, downloads
/// what differs into the writable directory and then stores the merged list and the new version.
/// Each file arrives in its partial file and is checked (size and MD5); only when every file has
/// arrived and passed are they moved into place, so a failure or a kill never leaves a mix of
/// old and new content where the loader reads it.
/// </summary>
public sealed class HotUpdateManager
{
    /// <summary>Updates at or above this many bytes ask before downloading on mobile data.</summary>
    public const long MobileConsentBytes = 2_400_000;

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal HotUpdateManager? Instance;
    }

    public static HotUpdateManager Instance
    {
        get
        {
            var s = HostState<HostStatics>.Current;
            return s.Instance ??= new HotUpdateManager();
        }
    }

    /// <summary>The current list: the writable "_files.txt", else the packaged one.</summary>
    public static string CurrentListText()
    {
        string writable = FileStrategy.WritableDir + "/" + VersionManager.FileListName;
        if (File.Exists(writable)) return File.ReadAllText(writable);
        return GLobal.LoadFileTextFromStreamingAssets(VersionManager.FileListName, true) ?? "";
    }

    /// <summary>The entries to fetch and the merged list text (old order, replaced entries in place, new paths appended).</summary>
    public static (List<HotfixMetaInfo> Updates, string MergedList) GetUpdateList(string newListData)
    {
        var fresh = HotfixMetaInfo.ToList(newListData);
        var old = HotfixMetaInfo.ToDictionary(CurrentListText());
        var updates = new List<HotfixMetaInfo>();
        foreach (var e in fresh)
        {
            if (old.TryGetValue(e.Path, out var had) && had.Md5 == e.Md5) continue;
            old[e.Path] = e;
            updates.Add(e);
        }
        return (updates, HotfixMetaInfo.ToString(old));
    }

    /// <summary><paramref name="onUpdateFinish"/>(error or empty, isForce) runs once, unless the user quits.</summary>
    /// <exception cref="InvalidDataException">The list is unreadable, refused (a path) or its signature is missing or wrong; nothing was downloaded.</exception>
    public void HotUpdate(P_UpdateData data, Action<string, bool> onUpdateFinish)
    {
        bool isForce = data.force == 1;
        FileListSignature.Check(data.data, data.sign);
        FileListPath.CheckAll(HotfixMetaInfo.ToList(data.data));
        var current = HotfixMetaInfo.ToDictionary(CurrentListText());
        var (updates, merged) = GetUpdateList(data.data);
        if (updates.Count == 0)
        {
            VersionManager.SetVersion(data.newver);
            onUpdateFinish("", isForce);
            return;
        }
        string root = FileStrategy.WritableDir;
        // Files that an interrupted attempt already fetched and checked in full are not fetched again.
        var items = updates.Where(u => Check(u, PartPath(root, u)).Length > 0)
            .Select(u => new TransferItem { Entry = u, PartPath = PartPath(root, u) }).ToList();
        UpdatePatches.Choose(data, items, current);
        long total = items.Sum(i => i.Patch?.Size ?? i.Entry.Size);
        if (Reachability.Current == NetworkReachability.ReachableViaLocalAreaNetwork || total < MobileConsentBytes)
        {
            Download(data, updates, items, merged, isForce, onUpdateFinish);
            return;
        }
        var ask = Alert.YesNo(string.Format(CultureInfo.InvariantCulture, Lang.Get("发现新版本: {0}\n更新包数量: {1}\n更新包大小: {2}B"),
            data.newver, updates.Count, GLobal.NumFormat_3(total)));
        if (ask is null) return;
        if (ask.AlertText is not null) ask.AlertText.Alignment = Engine.UI.TextAnchor.MiddleLeft;
        ask.SetYesButonText(Lang.Get("更新"));
        ask.SetNoButonText(Lang.Get("退出"));
        ask.SetYesCallback(() => { ask.Close(); Download(data, updates, items, merged, isForce, onUpdateFinish); });
        ask.SetNoCallback(() => onUpdateFinish("user cancel", isForce));
        ask.SetCloseCallback(() => onUpdateFinish("user cancel", isForce));
    }

    private void Download(P_UpdateData data, List<HotfixMetaInfo> updates, List<TransferItem> items, string merged, bool isForce, Action<string, bool> onUpdateFinish)
    {
        string root = FileStrategy.WritableDir;
        var fetched = items.Select(i => i.Entry).ToHashSet();
        // Files fetched in this run were checked as they arrived; those left by an earlier attempt are checked again at the move.
        TransferOutcome Install() => InstallAll(root, updates, fetched, merged);
        Action<TransferOutcome> finished = outcome => AllFinished(outcome, data, isForce, onUpdateFinish);
        if (items.Count == 0)
        {
            finished(Install());
            return;
        }
        ShellUiArt.EnsureRegistered();
        var go = Engine.Resources.Load<GameObject>(Downloader.TemplateName) is { } template
            ? GameObject.Instantiate(template)
            : throw new InvalidOperationException($"The built-in template '{Downloader.TemplateName}' is missing.");
        var downloader = go.GetComponentInChildren<Downloader>()
                         ?? throw new InvalidOperationException($"The template '{Downloader.TemplateName}' has no Downloader.");
        downloader.Run(new UpdateTransfer(FileHosts.For(data), items, Downloader.Parallel, Install), finished);
    }

    private static string PartPath(string root, HotfixMetaInfo entry) => root + "/" + entry.Path + PartFileHandler.Suffix;

    /// <summary>
    /// Moves every partial file into place once all passed: the new list is written to its
    /// temporary file first (so a full disk stops the install before anything moved), a new game
    /// module must carry the publisher's signature, then the files move and the list follows.
    /// </summary>
    private static TransferOutcome InstallAll(string root, List<HotfixMetaInfo> updates, HashSet<HotfixMetaInfo> checkedInRun, string merged)
    {
        string list = root + "/" + VersionManager.FileListName;
        string temp = list + ".tmp";
        try
        {
            File.WriteAllText(temp, merged);
            foreach (var u in updates)
            {
                if (u.Path != ModuleInstallCheck.ListPath) continue;
                string part = PartPath(root, u);
                string error = checkedInRun.Contains(u) ? "" : Check(u, part);
                if (error.Length == 0) error = ModuleInstallCheck.Check(part);
                if (error.Length == 0) continue;
                Delete(part);
                Delete(temp);
                return new TransferOutcome(200, error);
            }
            foreach (var u in updates)
            {
                string error = Install(u, PartPath(root, u), root + "/" + u.Path, checkedAlready: checkedInRun.Contains(u));
                if (error.Length > 0) return new TransferOutcome(200, error);
            }
            File.Move(temp, list, overwrite: true);
            return TransferOutcome.Success;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Delete(temp);
            return new TransferOutcome(200, e.Message, DiskSpace.IsFull(e));
        }
    }

    /// <summary>Checks the partial file against its entry (size, then MD5); the error text, or empty.</summary>
    internal static string Check(HotfixMetaInfo entry, string partPath, string? knownMd5 = null)
    {
        try
        {
            if (!File.Exists(partPath)) return $"{entry.Path}: not downloaded";
            long length = new FileInfo(partPath).Length;
            if (length != entry.Size) return $"{entry.Path}: received {length} bytes, the list says {entry.Size}";
            string md5 = knownMd5 ?? Md5Of(partPath);
            return string.Equals(md5, entry.Md5, StringComparison.OrdinalIgnoreCase)
                ? ""
                : $"{entry.Path}: the MD5 digest {md5} differs from the list's {entry.Md5}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.ToString();
        }
    }

    private static string Md5Of(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }

    /// <summary>Checks the partial file (its size only when it was checked in full before) and moves it over the target; the error text, or empty.</summary>
    internal static string Install(HotfixMetaInfo entry, string partPath, string target, bool checkedAlready = false)
    {
        string error = checkedAlready
            ? (File.Exists(partPath) && new FileInfo(partPath).Length == entry.Size ? "" : $"{entry.Path}: the checked download changed before it was moved into place")
            : Check(entry, partPath);
        if (error.Length > 0) return error;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(partPath, target, overwrite: true);
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.ToString();
        }
    }

    private static void Delete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private void AllFinished(TransferOutcome outcome, P_UpdateData data, bool isForce, Action<string, bool> onUpdateFinish)
    {
        if (outcome.Succeeded)
        {
            VersionManager.SetVersion(data.newver);
            PlayerPrefs.Save();
            Base.StartupSteps.Begin("hot update written; waiting for the player to confirm \"Update complete\"");
            var done = Alert.Ok(Lang.Get("更新成功"));
            if (done is null) onUpdateFinish("", isForce);
            else done.SetCallback(() => onUpdateFinish("", isForce));
            return;
        }
        if (outcome.NoSpace)
        {
            NoSpaceDialog.Show(outcome.Error, retry: () =>
            {
                try { HotUpdate(data, onUpdateFinish); }
                catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException) { onUpdateFinish(e.Message, isForce); }
            }, cancel: error => onUpdateFinish(error, isForce));
            return;
        }
        if (outcome.Status == 200)
        {
            string message = string.Format(CultureInfo.InvariantCulture, "http status code = {0}, error = {1}", 200, outcome.Error);
            EngineLog.LogError("hot update error: " + message);
            CrashReporter.ReportException(new InvalidDataException(message), "hot update error");
            onUpdateFinish(message, isForce);
        }
        else if (outcome.Status == 0) onUpdateFinish("request timeout", isForce);
        else onUpdateFinish("http status code = " + outcome.Status.ToString(CultureInfo.InvariantCulture), isForce);
    }
}
