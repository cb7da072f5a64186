namespace Engine;

/// <summary>The writable directory a host starts with: made when missing, and checked before anything is written there.</summary>
public static class DataDirectory
{
    /// <summary>The per-user application directory used when no directory is given.</summary>
    public static string Default => Application.DefaultPersistentPath("vornsoft", "spaceshell");

    /// <summary>
    /// The directory a host runs in: made when missing and possible. One that cannot be written
    /// is still used (the settings store then keeps its defaults and says so); a file is refused.
    /// </summary>
    public static string Open(string path)
    {
        string full = Path.GetFullPath(path);
        if (File.Exists(full)) throw new DataDirectoryException($"The data directory '{full}' is a file, not a directory.");
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryException($"The data directory '{full}' cannot be made: {e.Message}");
        }
        return full;
    }

    /// <summary>Makes the directory when missing and checks it can be written; throws <see cref="DataDirectoryException"/> saying why not.</summary>
    public static string Prepare(string path)
    {
        string full = Path.GetFullPath(path);
        if (File.Exists(full)) throw new DataDirectoryException($"The data directory '{full}' is a file, not a directory.");
        try
        {
            Directory.CreateDirectory(full);
            string probe = Path.Combine(full, ".write-check-" + Environment.ProcessId);
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryException($"The data directory '{full}' cannot be written: {e.Message}");
        }
        return full;
    }
}

/// <summary>The data directory cannot be used; the message names it and says why.</summary>
public sealed class DataDirectoryException : Exception
{
    public DataDirectoryException(string message) : base(message) { }
}
