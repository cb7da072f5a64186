using Shell.Update.Transfer;

namespace Shell.Update.Deltas;

/// <summary>
/// Picks, for each file of a hot update, a patch from the installed file when the answer's patch
/// list has one whose base is the installed file's digest and which is smaller than the file.
/// A patch list that is unreadable or not signed by the publisher's key (when one is configured)
/// is left out: the whole files are fetched.
/// </summary>
internal static class UpdatePatches
{
    public static void Choose(P_UpdateData data, List<TransferItem> items, IReadOnlyDictionary<string, HotfixMetaInfo> installed)
    {
        if (string.IsNullOrEmpty(data.patches) || items.Count == 0) return;
        string? key = ShellSettings.TryGet(FileListSignature.PublicKeySetting);
        if (!string.IsNullOrWhiteSpace(key) && (string.IsNullOrEmpty(data.patches_sign) || !FileListSignature.Verify(data.patches, data.patches_sign, key)))
        {
            EngineLog.LogWarning("The patch list is not signed by the publisher's key; the whole files are fetched.");
            return;
        }
        List<PatchEntry> patches;
        try { patches = PatchList.Parse(data.patches); }
        catch (InvalidDataException e)
        {
            EngineLog.LogWarning(e.Message + " The whole files are fetched.");
            return;
        }
        var byFile = patches.ToLookup(p => (p.Path, p.Target));
        int chosen = 0;
        long patchBytes = 0, fileBytes = 0;
        foreach (var item in items)
        {
            if (!installed.TryGetValue(item.Entry.Path, out var had)) continue;
            var patch = byFile[(item.Entry.Path, item.Entry.Md5.ToLowerInvariant())]
                .FirstOrDefault(p => string.Equals(p.Base, had.Md5, StringComparison.OrdinalIgnoreCase) && p.Size < item.Entry.Size);
            if (patch is null || BaseFile(item.Entry.Path) is not { } basePath) continue;
            item.Patch = patch;
            item.BasePath = basePath;
            chosen++;
            patchBytes += patch.Size;
            fileBytes += item.Entry.Size;
        }
        if (chosen > 0) EngineLog.Log($"Hot update: {chosen} of {items.Count} files come as patches ({patchBytes} bytes in place of {fileBytes}).");
    }

    /// <summary>The installed file the loader reads: the downloaded copy, else the packaged one (when it is a plain file).</summary>
    private static string? BaseFile(string path)
    {
        string writable = FileStrategy.WritableDir + "/" + path;
        if (File.Exists(writable)) return writable;
        string packaged = FileStrategy.ReadOnlyDir + "/" + path;
        return !packaged.Contains("://") && File.Exists(packaged) ? packaged : null;
    }
}
