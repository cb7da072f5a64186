/*
 * Gives a test a headless host that reads its built-in resources from a new temporary directory,
 * so files written by the test load through the engine's normal path. The constructor makes the
 * directory before the host that points at it, the Write overloads fill it, and Dispose ends the
 * host before deleting the tree.
 */
using StbImageWriteSharp;

namespace Engine.Tests.Assets;

/// <summary>A headless host whose built-in resources come from a fresh temporary directory.</summary>
internal sealed class ResourceFolder : IDisposable
{
    public ResourceFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "resources-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Resources"));
        Host = new HeadlessHost(new HostOptions
        {
            DataDir = Path.Combine(Root, "data"),
            StreamingAssetsDir = Path.Combine(Root, "streaming"),
            ResourcesDir = Root,
            EchoLogToConsole = false,
            WritePlayerLog = false,
        });
    }

    public string Root { get; }
    public HeadlessHost Host { get; }

    public string Write(string relativePath, string text) => Write(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    public string Write(string relativePath, byte[] bytes)
    {
        // The host's ResourcesDir is Root, but files belong one level down; a file put directly in
        // Root is not a resource.
        string file = Path.Combine(Root, "Resources", relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    /// <summary>A PNG whose top row is red and whose other rows are blue.</summary>
    public static byte[] RedTopPng(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Rows are stored one after another, four bytes a pixel: in a 3 by 2 image, pixel
                // (2, 1) starts at (1 * 3 + 2) * 4 = 20.
                int i = (y * width + x) * 4;
                rgba[i] = (byte)(y == 0 ? 255 : 0);
                rgba[i + 2] = (byte)(y == 0 ? 0 : 255);
                rgba[i + 3] = 255;
            }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
