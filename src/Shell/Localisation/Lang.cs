using System.Text.RegularExpressions;
using Newtonsoft.Json;

namespace Shell.Localisation;

/// <summary>
/// Text lookup: every text shown to the player is looked up by its Chinese source wording, with
/// the server's two forms: a database key carrying its arguments behind "_args{", and a fault
/// message in JSON ({"text": term, "args": [...]}).
/// </summary>
public class Lang : LangBase
{
    /// <summary>A database key with arguments: group 1 the format term, group 2 the comma-separated arguments.</summary>
    public static readonly Regex DbArgsKey = new(@"^([\S\s]+?)_args\{([\S\s]+?)\}$", RegexOptions.Compiled);

    private const string ArgsMarker = "_args{";
    private const string QuotedArgs = "\"args\"";

    /// <summary>A fault message of the server.</summary>
    public sealed class P_FaultMsg
    {
        #pragma warning disable IDE1006 // JSON keys of the server's records
        public string[]? args;
        public string? text;
        #pragma warning restore IDE1006
    }

    #pragma warning disable IDE1006 // parameter names of calls the game module makes
    public new static string Get(string Term) => LangBase.Get(Term);

    /// <summary>The term's text used as a composite format over the arguments.</summary>
    public static string Get(string Term, params object?[] param) => string.Format(LangBase.Get(Term), param);
    #pragma warning restore IDE1006

    /// <summary>A database key, with or without embedded arguments; a format error reaches the caller.</summary>
    public static string TranslateFromDb(string str)
    {
        if (string.IsNullOrEmpty(str)) return str;
        if (str.Contains(ArgsMarker) && DbArgsKey.Match(str) is { Success: true } m)
        {
            string format = Get(Clean(m.Groups[1].Value));
            var pieces = m.Groups[2].Value.Split(',');
            var args = new object?[pieces.Length];
            for (int i = 0; i < pieces.Length; i++) args[i] = Get(Clean(pieces[i]));
            return string.Format(format, args);
        }
        return Get(Clean(str));
    }

    /// <summary>A format term whose arguments may themselves be database keys or fault messages.</summary>
    public static string TranslateArgsText(string msg, string[] args)
    {
        if (args.Length == 0) return Get(msg);
        var translated = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            translated[i] = a.Contains(ArgsMarker) && !a.Contains(QuotedArgs) ? TranslateFromDb(a) : TranslateJsonString(a);
        }
        return string.Format(Get(msg), translated);
    }

    /// <summary>A server message that may be a JSON fault message; any failure of the JSON step falls back to looking the text up.</summary>
    public static string TranslateJsonString(string jsonStr)
    {
        if (string.IsNullOrEmpty(jsonStr)) return jsonStr;
        string text = jsonStr.Replace("\r", "");
        if (text.Contains(QuotedArgs))
        {
            try
            {
                var fault = JsonConvert.DeserializeObject<P_FaultMsg>(text) ?? throw new JsonException("empty");
                return TranslateArgsText(fault.text!, fault.args ?? throw new JsonException("no args"));
            }
            catch (Exception) { /* not a fault message after all: shown as it is below */ }
        }
        return Get(text);
    }

    /// <summary>Looks one term up and drops the result (kept for the game module, which calls it).</summary>
    public static void InCompleteTranslateText() => _ = Get("{0}和{1}");

    private static string Clean(string s) => Unescape(s).Replace("\r", "");
}
