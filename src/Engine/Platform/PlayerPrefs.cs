using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// The persistent settings store: text, int and float values by key, kept in "prefs.json" in the
/// writable directory. Writes go to a temporary file that then replaces the old one, so a crash
/// never leaves half a file. A file that cannot be read (corrupt, unreadable, larger than
/// <see cref="MaxFileBytes"/>) is moved aside when it can be, and the store starts empty; the game
/// never stops over its settings. Changes are saved by <see cref="Save"/>, at the end of any frame
/// that changed a value, and on quit.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    /// <summary>Settings files above this size are refused like corrupt ones.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private enum Kind { String, Int, Float }

    private static readonly object Lock = new();
    private static readonly Dictionary<string, (Kind kind, string value)> Values = new(StringComparer.Ordinal);
    private static string? _path;
    private static bool _dirty;
    private static long _version;
    private static long _failedVersion = -1;

    /// <summary>Test seam: called at each step of a save ("temp-written", "replaced"); a throw stands for the process dying there.</summary>
    internal static Action<string>? SaveStepHook { get; set; }

    /// <summary>Path of the file that was moved aside on the last load, if any.</summary>
    public static string? LastCorruptCopy { get; private set; }

    /// <summary>Why the last load started from defaults, or null when the file was read (or absent).</summary>
    public static string? LastLoadProblem { get; private set; }

    public static string? FilePath => _path;

    internal static void Open(string directory)
    {
        lock (Lock)
        {
            Values.Clear();
            _dirty = false;
            _failedVersion = -1;
            LastCorruptCopy = null;
            LastLoadProblem = null;
            _path = Path.Combine(directory, FileName);
            if (Directory.Exists(_path))
            {
                LastLoadProblem = $"{_path} is a directory, not a settings file";
                EngineLog.LogWarning($"Settings start from defaults: {LastLoadProblem}; changes cannot be saved until it is removed.");
                return;
            }
            if (!File.Exists(_path)) return;
            try
            {
                ReadFile(_path);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidCastException
                                          or FormatException or ArgumentException)
            {
                Values.Clear();
                LastLoadProblem = e.Message;
                var aside = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
                string moved;
                try { File.Move(_path, aside, overwrite: true); LastCorruptCopy = aside; moved = $"it was moved to {aside}"; }
                catch (Exception m) when (m is IOException or UnauthorizedAccessException) { moved = $"it could not be moved aside ({m.Message})"; }
                EngineLog.LogWarning($"Settings start from defaults: the settings file could not be read ({e.Message}); {moved}.");
            }
        }
    }

    private static void ReadFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
            throw new IOException($"the file holds {stream.Length} bytes, more than the {MaxFileBytes} a settings file may have");
        using var text = new StreamReader(stream);
        using var reader = new JsonTextReader(text) { DateParseHandling = DateParseHandling.None };
        var root = JToken.ReadFrom(reader) as JObject ?? throw new JsonException("The file does not hold a JSON object.");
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

    public static void SetString(string key, string value) => Set(key, Kind.String, CheckText(value ?? "", nameof(value)));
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
        lock (Lock) { if (Values.Remove(key)) Changed(); }
    }

    public static void DeleteAll()
    {
        lock (Lock) { Values.Clear(); Changed(); }
    }

    private static void Set(string key, Kind kind, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckText(key, nameof(key));
        lock (Lock)
        {
            Values[key] = (kind, value);
            Changed();
        }
    }

    private static void Changed()
    {
        _dirty = true;
        _version++;
    }

    /// <summary>A lone half of a surrogate pair cannot be written as UTF-8, so it would make every later save fail.</summary>
    private static string CheckText(string text, string paramName)
    {
        int at = LoneSurrogateAt(text);
        if (at >= 0)
            throw new ArgumentException($"The text holds a lone surrogate (U+{(int)text[at]:X4}) at index {at}, for example half of an emoji; it cannot be stored.", paramName);
        return text;
    }

    private static int LoneSurrogateAt(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return i;
        }
        return -1;
    }

    /// <summary>Writes the store to disk now if anything changed; throws when the file cannot be written.</summary>
    public static void Save()
    {
        lock (Lock)
        {
            if (!_dirty || _path is null) return;
            long version = _version;
            try
            {
                WriteFile(_path);
                _dirty = false;
                _failedVersion = -1;
            }
            catch
            {
                _failedVersion = version;
                throw;
            }
        }
    }

    private static void WriteFile(string path)
    {
        var root = new JObject();
        foreach (var (key, (kind, value)) in Values)
            root[key] = new JObject { ["t"] = kind switch { Kind.String => "s", Kind.Int => "i", _ => "f" }, ["v"] = value };
        if (Directory.Exists(path)) throw new IOException($"{path} is a directory, not a settings file");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(root.ToString(Formatting.Indented));
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            SaveStepHook?.Invoke("temp-written");
            File.Move(tmp, path, overwrite: true);
            SaveStepHook?.Invoke("replaced");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Saves if anything changed, never throws: used at the end of frames, on quit and when the host
    /// stops. A failure is logged once; it is tried again after the next change (or an explicit save).
    /// </summary>
    internal static void SaveIfDirty()
    {
        lock (Lock)
        {
            if (!_dirty || _version == _failedVersion) return;
        }
        try { Save(); }
        catch (Exception e) { EngineLog.LogError("Settings could not be saved: " + e.Message); }
    }
}
