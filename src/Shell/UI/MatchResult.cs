using System.Globalization;
using System.Text.RegularExpressions;

namespace Shell.UI;

/// <summary>What a <c>&lt;MixType=…&gt;</c> tag places in the text.</summary>
public enum MatchType
{
    None = 0,
    Emoji = 1,
    HyperLink = 2,
    Texture = 3,
    CustomFill = 4,
}

/// <summary>One parsed <c>&lt;MixType=…&gt;</c> tag.</summary>
public sealed class MatchResult
{
    /// <summary>The largest height or width a tag's size may ask for, in pixels; larger sizes are clamped to it.</summary>
    public const int MaxTagSize = 1024;

    #pragma warning disable IDE1006 // names the game module uses
    public MatchType type;
    /// <summary>The tag's kind word as written (Link, Img, Image, Pfb, Prefab).</summary>
    public string title = "";
    public string link = "";
    /// <summary>Inner text of a link, or the asset name of an image or template.</summary>
    public string content = "";
    public int height;
    public int width;
    /// <summary>The tag's colour as written ("#" and hex digits), empty when it has none.</summary>
    public string htmlColor = "";
    public Color color;
    #pragma warning restore IDE1006

    private void Reset()
    {
        type = MatchType.None;
        title = link = content = htmlColor = "";
        height = width = 0;
        color = default;
    }

    /// <summary>Reads a match of the tag grammar (groups: 1 kind, 2 size, 3 colour, 4 URL, 5 inner text, 6 Content).</summary>
    public void Parse(Match match, int fontSize)
    {
        Reset();
        title = match.Groups[1].Value;
        if (match.Groups[2].Success)
        {
            var parts = match.Groups[2].Value.Split(',');
            // A size beyond any number leaves the tag as plain text.
            if (!int.TryParse(parts[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out height) ||
                !int.TryParse(parts[1].Trim(' ', '\u00A0'), NumberStyles.None, CultureInfo.InvariantCulture, out width))
            {
                height = width = 0;
                return;
            }
            height = Math.Clamp(height, 1, MaxTagSize);
            width = Math.Clamp(width, 1, MaxTagSize);
        }
        else height = width = fontSize;
        if (match.Groups[3].Success) htmlColor = match.Groups[3].Value;
        if (match.Groups[4].Success) link = match.Groups[4].Value;
        if (match.Groups[5].Success) content = match.Groups[5].Value;
        else if (match.Groups[6].Success) content = match.Groups[6].Value;
        if (content.Length == 0) return;
        type = title.ToLowerInvariant() switch
        {
            "link" => MatchType.HyperLink,
            "img" or "image" => MatchType.Texture,
            "pfb" or "prefab" => MatchType.CustomFill,
            _ => MatchType.None,
        };
    }

    /// <summary>The tag colour as "#RRGGBBAA": the default's when the tag has none, the default's alpha appended when it has none.</summary>
    public string GetHexColor(Color defaultColor)
    {
        var hex = ColorToHex(defaultColor);
        if (htmlColor.Length == 0) return "#" + hex;
        return htmlColor.Length <= 7 ? htmlColor + hex[6..] : htmlColor;
    }

    /// <summary>The tag colour completed as by <see cref="GetHexColor"/>; the default when it is empty or cannot be read. Also stored in <see cref="color"/>.</summary>
    public Color GetColor(Color defaultColor)
    {
        color = htmlColor.Length > 0 && Color.TryParseHtml(GetHexColor(defaultColor), out var parsed) ? parsed : defaultColor;
        return color;
    }

    /// <summary>Eight upper-case hex digits RRGGBBAA, each channel × 255 rounded to the nearest (halves to even).</summary>
    public static string ColorToHex(Color c) =>
        string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}{3:X2}", ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static int ToByte(float v) => (int)Math.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
