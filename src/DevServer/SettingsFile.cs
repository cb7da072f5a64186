/*
 * Finds the settings file by walking from a directory up to the drive's root, and reads single
 * values from it.
 */
using Newtonsoft.Json.Linq;

namespace DevServer;

/// <summary>Finds the shell's settings file ("shell.settings.json") beside or above a directory.</summary>
public static class SettingsFile
{
    public static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            foreach (var candidate in new[] { Path.Combine(dir.FullName, "shell.settings.json"), Path.Combine(dir.FullName, "content", "settings", "shell.settings.json") })
                if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Parses the file anew on each call; an absent key gives null, malformed JSON throws.
    /// </summary>
    public static string? Read(string path, string key) => JObject.Parse(File.ReadAllText(path)).Value<string>(key);
}
