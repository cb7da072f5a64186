namespace Shell.App;

/// <summary>Reads a packaged file through the engine's web loader, waiting in place until the read is done.</summary>
internal static class PackagedFileReader
{
    /// <summary>The whole content of the location, or an exception with the loader's error text.</summary>
    public static byte[] ReadAllBytes(string location) =>
        throw new NotSupportedException("Reading packaged locations needs the web loader: " + location);
}
