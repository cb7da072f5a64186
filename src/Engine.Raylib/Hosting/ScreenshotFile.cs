using StbImageWriteSharp;

namespace Engine.Raylib;

/// <summary>Writes a screenshot in the image format its file extension names.</summary>
public static class ScreenshotFile
{
    /// <summary>The extensions a screenshot can have, lower case with the dot.</summary>
    public static readonly IReadOnlyList<string> Extensions = new[] { ".png", ".jpg", ".jpeg", ".bmp", ".tga" };

    public static bool IsSupported(string path) => Extensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>Null when a screenshot can be written to the path (its directory is made), else a line saying why not.</summary>
    public static string? WhyNotWritable(string path)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return $"The screenshot path '{full}' is a directory.";
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            using (File.Open(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The screenshot cannot be written to '{full}': {e.Message}";
        }
    }

    /// <summary>Writes RGB pixels (3 bytes each, top row first) to the path, creating its directory.</summary>
    public static void Write(string path, byte[] rgb, int width, int height)
    {
        string ext = Path.GetExtension(path).ToLowerInvariant();
        if (!IsSupported(path)) throw new ArgumentException($"A screenshot is written as {string.Join(", ", Extensions)}, not '{ext}'.", nameof(path));
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        var writer = new ImageWriter();
        switch (ext)
        {
            case ".png": writer.WritePng(rgb, width, height, ColorComponents.RedGreenBlue, file); break;
            case ".bmp": writer.WriteBmp(rgb, width, height, ColorComponents.RedGreenBlue, file); break;
            case ".tga": writer.WriteTga(rgb, width, height, ColorComponents.RedGreenBlue, file); break;
            default: writer.WriteJpg(rgb, width, height, ColorComponents.RedGreenBlue, file, 92); break;
        }
    }
}
