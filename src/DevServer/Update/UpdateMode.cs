namespace DevServer.Update;

/// <summary>What the update query answers.</summary>
public enum UpdateMode
{
    /// <summary>The latest published version as a hot update to clients on another version; else the data file's answer.</summary>
    Auto = 0,
    /// <summary>"Nothing to do" to everyone.</summary>
    Nothing = 1,
    /// <summary>A package update (the data file's "package_url", or a placeholder address).</summary>
    Package = 2,
    /// <summary>The data file's "update" object as it stands.</summary>
    DataFile = 3,
}
