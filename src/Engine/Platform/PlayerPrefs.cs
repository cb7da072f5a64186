using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// The persistent settings store: text, int and float values by key, kept in "prefs.json" in the
/// writable directory. Writes go to a temporary file that then replaces the old one, so a crash
/// never leaves half a file. A file that cannot be read is moved aside and the store starts empty.
/// Changes are saved by <see cref="Save"/>, at the end of any frame that changed a value, and on quit.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private enum Kind { String, Int, Float }

    private static readonly object Lock = new();
    private static readonly Dictionary<string, (Kind kind, string value)> Values = new(StringComparer.Ordinal);
    private static string? _path;
    private static bool _dirty;

    /// <summary>Path of the file that was moved aside on the last load, if any.</summary>
    public static string? LastCorruptCopy { get; private set; }

    public static string? FilePath => _path;

    internal static void Open(string directory)
    {
        lock (Lock)
        {
            Values.Clear();
            _dirty = false;
            LastCorruptCopy = null;
            _path = Path.Combine(directory, FileName);
            if (!File.Exists(_path)) return;
            try
            {
                var root = JObject.Parse(File.ReadAllText(_path));
                foreach (var (key, token) in root)
                {
                    if (token is not JObject entry) throw new JsonException($"Entry '{key}' is not an object.");
                    var kind = (string?)entry["t"] switch
                    {
                        "s" => Kind.String,
                        "i" => Kind.Int,
                        "f" => Kind.Float,
                        _ => throw new JsonException($"Entry '{key}' has an unknown kind."),
                    };
                    Values[key] = (kind, (string?)entry["v"] ?? "");
                }
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidCastException or FormatException or ArgumentException)
            {
                Values.Clear();
                var aside = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
                try { File.Move(_path, aside, overwrite: true); LastCorruptCopy = aside; }
                catch (IOException) { }
                EngineLog.LogWarning($"Settings file could not be read and was moved to {aside}: {e.Message}");
            }
        }
    }

    public static void SetString(string key, string value) => Set(key, Kind.String, value ?? "");
    public static void SetInt(string key, int value) => Set(key, Kind.Int, value.ToString(CultureInfo.InvariantCulture));
    public static void SetFloat(string key, float value) => Set(key, Kind.Float, value.ToString("R", CultureInfo.InvariantCulture));

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Lock) return Values.TryGetValue(key, out var v) && v.kind == Kind.String ? v.value : defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Lock)
            return Values.TryGetValue(key, out var v) && v.kind == Kind.Int &&
                   int.TryParse(v.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Lock)
            return Values.TryGetValue(key, out var v) && v.kind == Kind.Float &&
                   float.TryParse(v.value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;
    }

    public static bool HasKey(string key)
    {
        lock (Lock) return Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (Lock) { if (Values.Remove(key)) _dirty = true; }
    }

    public static void DeleteAll()
    {
        lock (Lock) { Values.Clear(); _dirty = true; }
    }

    private static void Set(string key, Kind kind, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Lock)
        {
            Values[key] = (kind, value);
            _dirty = true;
        }
    }

    /// <summary>Writes the store to disk now if anything changed.</summary>
    public static void Save()
    {
        lock (Lock)
        {
            if (!_dirty || _path is null) return;
            var root = new JObject();
            foreach (var (key, (kind, value)) in Values)
                root[key] = new JObject { ["t"] = kind switch { Kind.String => "s", Kind.Int => "i", _ => "f" }, ["v"] = value };
            var dir = Path.GetDirectoryName(_path)!;
            Directory.CreateDirectory(dir);
            var tmp = _path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(root.ToString(Formatting.Indented));
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
        }
    }

    internal static void SaveIfDirty()
    {
        try { Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.LogError("Settings could not be saved: " + e.Message); }
    }
}
