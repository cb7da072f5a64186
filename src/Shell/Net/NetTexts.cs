using Newtonsoft.Json.Linq;
using Shell.Localisation;

namespace Shell.Net;

/// <summary>Texts of the network shown to the player, looked up by their source wording.</summary>
internal static class NetTexts
{
    public static string Get(string term, params object?[] args) => args.Length == 0 ? Lang.Get(term) : string.Format(Lang.Get(term), args);

    /// <summary>A server text: a JSON string value is decoded, anything else is shown as it came.</summary>
    public static string TranslateJsonString(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var t = text.Trim();
        if (t.Length >= 2 && t[0] == '"')
        {
            try { return Lang.Get(JToken.Parse(t).Value<string>() ?? ""); }
            catch (Newtonsoft.Json.JsonException) { /* shown as it came */ }
        }
        return Lang.Get(text);
    }
}
