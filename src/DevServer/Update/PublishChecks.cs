namespace DevServer.Update;

/// <summary>
/// What publishing refuses: a version that is already published (clients on it would never get
/// the change) unless forced, and a version lower than the latest (it would become the latest
/// and move clients backwards), forced or not.
/// </summary>
public static class PublishChecks
{
    /// <summary>Why <paramref name="version"/> may not be published under <paramref name="versions"/>; null when it may.</summary>
    public static string? Refusal(PublishedVersions versions, string version, bool force)
    {
        string dir = versions.VersionDir(version);
        string? latest = versions.Latest();
        if (latest is not null && Compare(version, latest) < 0)
            return $"{version} is lower than the latest published version {latest}: it would become the latest and move clients backwards. Publish a version above {latest}.";
        if (Directory.Exists(dir) && !force)
            return $"{version} is already published: clients on {version} would never get the change. Publish a higher version, or pass --force to replace {version}.";
        return null;
    }

    /// <summary>Compares two versions of four dot-separated numbers part by part.</summary>
    public static int Compare(string a, string b)
    {
        var x = a.Split('.').Select(long.Parse).ToArray();
        var y = b.Split('.').Select(long.Parse).ToArray();
        for (int i = 0; i < Math.Min(x.Length, y.Length); i++)
            if (x[i] != y[i]) return x[i].CompareTo(y[i]);
        return x.Length.CompareTo(y.Length);
    }
}
