namespace Shell.Resources;

/// <summary>
/// A data asset naming bundles that no other bundle depends on. <see cref="ZxResources"/> computes
/// its own set from the manifest; this asset is offered to the game module.
/// </summary>
public sealed class AbUnloadInfo : DataAsset
{
    public string[]? List;

    private HashSet<string> _set = new(StringComparer.Ordinal);

    /// <summary>Copies <see cref="List"/> into the set and drops the list.</summary>
    public void Init()
    {
        if (List is not null) _set = new HashSet<string>(List, StringComparer.Ordinal);
        List = null;
    }

    public bool IsUnloadAb(string name) => _set.Contains(name);
}
