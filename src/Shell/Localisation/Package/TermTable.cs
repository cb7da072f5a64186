using System.Globalization;
using CsvHelper;
using CsvHelper.Configuration;

namespace Shell.Localisation;

/// <summary>
/// A term table: one row per term (the text's Chinese source wording), one column per language
/// code, in CSV (RFC 4180, UTF-8) so that spreadsheet and translation tools read and write it.
/// The first column is "Term"; a column "Comment" is a note for translators; every other column
/// header is a language code. An empty cell means "not translated".
/// </summary>
public sealed class TermTable
{
    public const string TermColumn = "Term";
    public const string CommentColumn = "Comment";

    private readonly Dictionary<string, string[]> _rows = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly string[] _languages;
    private readonly Dictionary<string, string> _comments = new(StringComparer.Ordinal);

    public TermTable(string name, IEnumerable<string> languages)
    {
        Name = name;
        _languages = languages.ToArray();
    }

    /// <summary>The table's name (its asset name), used to replace a table by a newer one.</summary>
    public string Name { get; }

    public IReadOnlyList<string> Languages => _languages;

    public IReadOnlyList<string> Terms => _order;

    /// <summary>Sets a term's texts, one per language in <see cref="Languages"/> order.</summary>
    public void Set(string term, IReadOnlyList<string> texts, string comment = "")
    {
        if (texts.Count != _languages.Length) throw new ArgumentException($"The term needs {_languages.Length} texts.", nameof(texts));
        if (!_rows.ContainsKey(term)) _order.Add(term);
        _rows[term] = texts.ToArray();
        if (comment.Length > 0) _comments[term] = comment;
    }

    /// <summary>The term's text in the language; false when the table has no text for it.</summary>
    public bool TryGet(string term, string language, out string text)
    {
        text = "";
        int column = Array.IndexOf(_languages, language);
        if (column < 0 || !_rows.TryGetValue(term, out var texts) || texts[column].Length == 0) return false;
        text = texts[column];
        return true;
    }

    public bool HasLanguage(string language) => Array.IndexOf(_languages, language) >= 0;

    /// <summary>Reads a table; a missing "Term" column, a repeated term or language, or a short row is an error naming the table and the line.</summary>
    public static TermTable Parse(string csv, string name)
    {
        var config = new CsvConfiguration(CultureInfo.InvariantCulture) { DetectColumnCountChanges = false };
        using var parser = new CsvParser(new StringReader(csv), config);
        if (!parser.Read()) throw new FormatException($"The term table '{name}' is empty (it needs the header row \"{TermColumn},<language codes>\").");
        var header = parser.Record!;
        if (header.Length == 0 || header[0].Trim().TrimStart('\uFEFF') != TermColumn)
            throw new FormatException($"The term table '{name}': the first column must be \"{TermColumn}\".");
        int commentColumn = Array.FindIndex(header, h => h.Trim() == CommentColumn);
        var languageColumns = Enumerable.Range(1, header.Length - 1).Where(i => i != commentColumn).ToArray();
        var languages = languageColumns.Select(i => header[i].Trim()).ToArray();
        var repeated = languages.GroupBy(l => l).FirstOrDefault(g => g.Count() > 1 || g.Key.Length == 0);
        if (repeated is not null) throw new FormatException($"The term table '{name}': the language column \"{repeated.Key}\" is empty or repeated.");
        var table = new TermTable(name, languages);
        while (parser.Read())
        {
            var row = parser.Record!;
            int line = parser.Row;
            if (row.Length == 1 && row[0].Length == 0) continue;
            if (row.Length != header.Length)
                throw new FormatException($"The term table '{name}', line {line}: {row.Length} cells where the header has {header.Length}.");
            string term = row[0];
            if (term.Length == 0) throw new FormatException($"The term table '{name}', line {line}: the term is empty.");
            if (table._rows.ContainsKey(term)) throw new FormatException($"The term table '{name}', line {line}: the term \"{term}\" appears twice.");
            table.Set(term, languageColumns.Select(i => row[i]).ToArray(), commentColumn >= 0 ? row[commentColumn] : "");
        }
        return table;
    }

    /// <summary>Writes the table in the same CSV form (terms in their order, a "Comment" column when any term has one).</summary>
    public string ToCsv()
    {
        using var writer = new StringWriter { NewLine = "\n" };
        using (var csv = new CsvWriter(writer, new CsvConfiguration(CultureInfo.InvariantCulture) { NewLine = "\n" }))
        {
            bool comments = _comments.Count > 0;
            csv.WriteField(TermColumn);
            if (comments) csv.WriteField(CommentColumn);
            foreach (var l in _languages) csv.WriteField(l);
            csv.NextRecord();
            foreach (var term in _order)
            {
                csv.WriteField(term);
                if (comments) csv.WriteField(_comments.GetValueOrDefault(term, ""));
                foreach (var text in _rows[term]) csv.WriteField(text);
                csv.NextRecord();
            }
        }
        return writer.ToString();
    }
}
