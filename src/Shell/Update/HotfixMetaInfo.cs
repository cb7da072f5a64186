using System.Globalization;
using System.Text;

namespace Shell.Update;

/// <summary>
/// One entry of a content file list, and the reader and writer of the list's text form:
/// "path|md5|size\n" per entry; blanks, tabs and carriage returns are ignored anywhere.
/// </summary>
public sealed class HotfixMetaInfo
{
    public string Path { get; set; } = "";
    public string Md5 { get; set; } = "";
    public int Size { get; set; }

    // Shared by the reader and the writers: list reading and writing are not re-entrant.
    private static readonly StringBuilder Buffer = new(10240);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "path={0}, md5=={1}, size={2}", Path, Md5, Size);

    /// <summary>Calls <paramref name="callback"/> for each complete entry, in text order.</summary>
    /// <exception cref="FormatException">A size field is empty, not a decimal number or too large.</exception>
    public static void Parse(string? text, Action<HotfixMetaInfo> callback)
    {
        if (string.IsNullOrEmpty(text)) return;
        var entry = new HotfixMetaInfo();
        bool hasPath = false;
        Buffer.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case ' ' or '\t' or '\r':
                    continue;
                case '|':
                    if (!hasPath) { entry.Path = Buffer.ToString(); hasPath = true; }
                    else entry.Md5 = Buffer.ToString();
                    Buffer.Clear();
                    continue;
                case '\n':
                    break;
                default:
                    Buffer.Append(c);
                    if (i < text.Length - 1) continue;
                    break;
            }
            entry.Size = ReadSize(Buffer.ToString(), entry.Path);
            Buffer.Clear();
            callback(entry);
            entry = new HotfixMetaInfo();
            hasPath = false;
        }
    }

    private static int ReadSize(string field, string path)
    {
        if (int.TryParse(field, NumberStyles.None, CultureInfo.InvariantCulture, out int size)) return size;
        if (field.Length > 0 && field.All(char.IsAsciiDigit))
            throw new FormatException($"The file list's size field '{field}' of '{path}' is too large (the largest size is {int.MaxValue} bytes).");
        throw new FormatException($"The file list's size field '{field}' of '{path}' is not a decimal number.");
    }

    public static List<HotfixMetaInfo> ToList(string? text)
    {
        var list = new List<HotfixMetaInfo>(1024);
        Parse(text, list.Add);
        return list;
    }

    /// <exception cref="ArgumentException">A path occurs twice.</exception>
    public static Dictionary<string, HotfixMetaInfo> ToDictionary(string? text)
    {
        var map = new Dictionary<string, HotfixMetaInfo>(1024, StringComparer.Ordinal);
        Parse(text, e => map.Add(e.Path, e));
        return map;
    }

    public static string ToString(IEnumerable<HotfixMetaInfo> list)
    {
        Buffer.Clear();
        foreach (var e in list) Append(e);
        return Buffer.ToString();
    }

    public static string ToString(Dictionary<string, HotfixMetaInfo> map) => ToString(map.Values);

    private static void Append(HotfixMetaInfo e) =>
        Buffer.Append(e.Path).Append('|').Append(e.Md5).Append('|').Append(e.Size.ToString(CultureInfo.InvariantCulture)).Append('\n');
}
