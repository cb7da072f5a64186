using Engine.Networking;

namespace Shell.Base;

/// <summary>Reads a packaged file through the engine's web loader, waiting in place until the read is done.</summary>
internal static class PackagedFileReader
{
    /// <summary>The whole content of the location, or an exception with the loader's error text.</summary>
    /// <exception cref="IOException">The loader failed; the message is its error text.</exception>
    public static byte[] ReadAllBytes(string location) =>
        TryReadAllBytes(location, out var bytes, out var error) ? bytes : throw new IOException(error);

    /// <summary>Reads the whole location; on failure gives the loader's error text instead.</summary>
    public static bool TryReadAllBytes(string location, out byte[] bytes, out string error)
    {
        using var request = WebRequest.Get(location).SendAndWait();
        if (request.Result == WebRequestResult.Success)
        {
            bytes = request.DownloadHandler.Data;
            error = "";
            return true;
        }
        bytes = Array.Empty<byte>();
        error = request.Error ?? "Cannot read " + location;
        return false;
    }
}
