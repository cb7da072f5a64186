namespace Shell.Update;

/// <summary>The update server's answer; the JSON keys are the field names.</summary>
public sealed class P_UpdateData
{
    #pragma warning disable IDE1006 // JSON keys of the update server's answer
    public int type;
    public string newver = "";
    public string url = "";
    public string url_hotfix = "";
    /// <summary>1 = compulsory; an answer without the key counts as compulsory.</summary>
    public int force = 1;
    public int mode;
    /// <summary>The new file list in its text form ("path|md5|size" lines).</summary>
    public string data = "";
    /// <summary>Base64 signature of <see cref="data"/> by the publisher's key (see <see cref="FileListSignature"/>); empty from servers that do not sign.</summary>
    public string sign = "";
    /// <summary>Further base URLs of the same files, tried in order when the ones before fail (see <see cref="Transfer.FileHosts"/>).</summary>
    public string[]? url_hotfix_more;
    /// <summary>The version's patch list (see <see cref="Deltas.PatchList"/>); empty when the server offers no patches.</summary>
    public string patches = "";
    /// <summary>Base64 signature of <see cref="patches"/> by the publisher's list key.</summary>
    public string patches_sign = "";
    #pragma warning restore IDE1006
}
