namespace Shell.Update.Transfer;

/// <summary>
/// The base URLs a hot update's files may come from, in order of preference. A host that failed
/// (no answer, reset, time-out, 5xx, a file with the wrong digest) is left for the rest of the
/// update; the files still to come go to the next one. Safe from any thread.
/// </summary>
public sealed class FileHosts
{
    /// <summary>Further file hosts (base URLs of the hot-update root, blank- or comma-separated); the version folder is appended.</summary>
    public const string Setting = "HotUpdateFileHosts";

    private readonly string[] _urls;
    private readonly bool[] _failed;

    public FileHosts(IEnumerable<string> urls)
    {
        _urls = urls.Select(u => u.Trim().TrimEnd('/')).Where(u => u.Length > 0).Distinct(StringComparer.Ordinal).ToArray();
        _failed = new bool[_urls.Length];
    }

    /// <summary>The answer's "url_hotfix", then its "url_hotfix_more", then the hosts of the setting with "/newver" appended.</summary>
    public static FileHosts For(P_UpdateData answer)
    {
        var urls = new List<string> { answer.url_hotfix };
        if (answer.url_hotfix_more is { } more) urls.AddRange(more.Where(u => u is not null));
        string? extra = ShellSettings.TryGet(Setting);
        if (!string.IsNullOrWhiteSpace(extra) && answer.newver.Length > 0)
            foreach (var root in extra.Split([' ', ',', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries))
                urls.Add(root.TrimEnd('/') + "/" + answer.newver);
        return new FileHosts(urls);
    }

    public int Count => _urls.Length;

    public string this[int index] => _urls[index];

    /// <summary>The first host not failed and not in <paramref name="skip"/>; -1 when none is left.</summary>
    public int FirstAlive(IReadOnlySet<int>? skip = null)
    {
        lock (_failed)
            for (int i = 0; i < _urls.Length; i++)
                if (!_failed[i] && skip?.Contains(i) != true) return i;
        return -1;
    }

    /// <summary>Leaves the host out from now on; true the first time.</summary>
    public bool Fail(int index)
    {
        lock (_failed)
        {
            if (_failed[index]) return false;
            _failed[index] = true;
            return true;
        }
    }
}
