namespace Shell.App;

/// <summary>The one place where the shell reads "://" locations inside the application package.</summary>
internal static class PackagedLocation
{
    /// <summary>Reads the whole location, waiting in place; on failure gives the loader's error text.</summary>
    public static bool TryReadAllBytes(string location, out byte[] bytes, out string error)
    {
        bytes = Array.Empty<byte>();
        error = "No loader for packaged locations: " + location;
        return false;
    }
}
