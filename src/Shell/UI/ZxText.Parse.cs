/*
 * Turns the label's source text into the text that is laid out, and records where links and
 * placeholders fall in it. OutputText caches the result; when its inputs change, it first lets the
 * touch-word rules write link tags and then has ParseRichText replace all tags, so the order
 * matters. ParseRichText fills m_Hrefs, m_Emojis and m_EmojisReallyIndex, which the mesh build
 * reads afterwards. Positions are kept twice: raw, counting each output character, and trimmed,
 * leaving out colour tags, spaces and line breaks and counting a quad tag as one.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Shell.Resources;

namespace Shell.UI;

public partial class ZxText
{
    /// <summary>
    /// Attributes are optional but must come in the order Size, Color, Url, Content. The six groups
    /// are type, size, colour, URL, inner text and Content value. Inner text may not hold angle
    /// brackets, so a tag wrapped around another tag does not match as a whole.
    /// </summary>
    [GeneratedRegex("<MixType[ \u00A0]*=[ \u00A0]*(Link|Img|Image|Pfb|Prefab)[ \u00A0]*(?:Size[ \u00A0]*=[ \u00A0]*\\(([0-9]+,[ \u00A0]?[0-9]+)\\))?[ \u00A0]*(?:Color[ \u00A0]*=[ \u00A0]*(#[0-9a-fA-F]+))?[ \u00A0]*(?:Url[ \u00A0]*=[ \u00A0]*([^>]*))?[ \u00A0]*(?:>([^<>]*)</MixType>|(?:Content[ \u00A0]*=[ \u00A0]*([^>]+))?[ \u00A0]*/>)", RegexOptions.IgnoreCase)]
    private static partial Regex TagRegex();

    /// <summary>
    /// What the trimmed index space leaves out: colour tags, plain spaces and line feeds. Tabs and
    /// no-break spaces still count.
    /// </summary>
    [GeneratedRegex(@"(<color=#\w+?>)|(</color>)| |(\n)", RegexOptions.IgnoreCase)]
    private static partial Regex RegColor0Line();

    [GeneratedRegex("<quad.*?/>", RegexOptions.IgnoreCase)]
    private static partial Regex RegQuad0();

    /// <summary>Unicode emoji: surrogate pairs (with skin-tone, gender and joiner sequences), keycaps, flags and the symbol blocks.</summary>
    [GeneratedRegex(@"(?:[\uD83C-\uDBFF][\uDC00-\uDFFF](?:\uFE0F)?(?:\u200D(?:[\uD83C-\uDBFF][\uDC00-\uDFFF]|[\u2600-\u27BF])\uFE0F?)*)|(?:[0-9#*]\uFE0F?\u20E3)|(?:[\u2600-\u27BF]\uFE0F?)")]
    private static partial Regex EmojiRegex();

    private List<HyperLinkExpansionEvent>? _expansionHylinkCheckList;
    /// <summary>
    /// Runs on across parses, since ClearTables does not reset it, so links of a later parse get
    /// fresh ids.
    /// </summary>
    private int _nextHrefEventId;
    private Action<ZxText, string>? _hrefAction;
    #pragma warning disable IDE1006 // established names of this class's state
    private readonly Dictionary<int, EmojiInfo> m_Emojis = new();
    private readonly Dictionary<int, EmojiInfo> m_EmojisReallyIndex = new();
    private readonly List<HrefInfo> m_Hrefs = new();
    /// <summary>
    /// One object reused for each tag; its values must be taken over before the next Parse call.
    /// </summary>
    private readonly MatchResult m_MatchResult = new();
    #pragma warning restore IDE1006

    /// <summary>
    /// This and the next four fields are the inputs of the cached m_OutputText; a difference in one
    /// of them forces a new parse.
    /// </summary>
    private string? _parsedSource;
    /// <summary>
    /// Differs from the initial _rulesVersion of 0, so the first call parses even when the source
    /// is null.
    /// </summary>
    private int _parsedRulesVersion = -1;
    private bool _parsedRich;
    private Color _parsedColor;
    private int _parsedFontSize;
    private int _rulesVersion;

    /// <summary>The rules changed: the output text is built again at the next layout.</summary>
    private void InvalidateOutput()
    {
        _rulesVersion++;
        SetVerticesDirty();
        // Preferred sizes are measured on the output text, so a rule change can alter the layout
        // as well as the mesh.
        SetLayoutDirty();
    }

    /// <summary>The output text of the current text and rules; parsed again only when one of them changed.</summary>
    private string OutputText()
    {
        var source = Value;
        // Colour and font size belong to the key because the parser passes them on for link
        // colours and placeholder sizes. Measuring and mesh building both come here and can share
        // one parse.
        if (string.Equals(_parsedSource, source, StringComparison.Ordinal) && _parsedRulesVersion == _rulesVersion &&
            _parsedRich == UseZxRichText && _parsedColor == Color && _parsedFontSize == FontSize)
            return m_OutputText;
        var output = GetTouchWordsOutputText(source);
        if (UseZxRichText) output = ParseRichText(output);
        else ClearTables();
        m_OutputText = output;
        _parsedSource = source;
        _parsedRulesVersion = _rulesVersion;
        _parsedRich = UseZxRichText;
        _parsedColor = Color;
        _parsedFontSize = FontSize;
        return output;
    }

    /// <summary>Rewrites the touch words of every rule, in list order, into link tags.</summary>
    public string GetTouchWordsOutputText(string text)
    {
        if (_expansionHylinkCheckList is null || _expansionHylinkCheckList.Count == 0 || string.IsNullOrEmpty(text)) return text;
        // Each rule works on the result of the one before it, so list order can change the
        // outcome.
        foreach (var rule in _expansionHylinkCheckList)
            text = RewriteTouchWords(text, rule);
        return text;
    }

    private static string RewriteTouchWords(string text, HyperLinkExpansionEvent rule)
    {
        if (string.IsNullOrEmpty(rule.RegPattern)) return text;
        var sb = StringBuilderPool.Get();
        var groups = new List<string>();
        // Built from the same text the pattern searches, so match positions can be compared with
        // it directly.
        var brackets = rule.OutsideTagsOnly ? TagBrackets.Of(text) : null;
        try
        {
            int p = 0;
            foreach (Match m in Regex.Matches(text, rule.RegPattern))
            {
                // A skipped match leaves p alone, so its text is copied unchanged with the next
                // stretch.
                if (brackets is not null && !brackets.IsOutsideTags(m.Index, m.Index + m.Length)) continue;
                groups.Clear();
                // Group 0 is the whole match and becomes placeholder {0} of the format. If the
                // type prints as 1, a match 12,34 with groups 12 and 34 gives the URL
                // 1|12,34|12|34.
                for (int g = 0; g < m.Groups.Count; g++) groups.Add(m.Groups[g].Value);
                if (rule.CheckFunc is { } check && !check(groups)) continue;
                sb.Append(text, p, m.Index - p);
                sb.Append("<MixType=link Color=#").Append(MatchResult.ColorToHex(rule.Color)).Append(" url = ")
                  .Append(string.Format(CultureInfo.InvariantCulture, "{0}|{1}", rule.type, string.Join("|", groups)))
                  .Append('>')
                  .Append(string.Format(CultureInfo.InvariantCulture, rule.rewriteFormat, groups.Cast<object>().ToArray()))
                  .Append("</MixType>");
                p = m.Index + m.Length;
            }
            // Nothing was rewritten, so the original string is returned; the finally block still
            // releases the builder.
            if (p == 0) return text;
            sb.Append(text, p, text.Length - p);
            return sb.ToString();
        }
        finally { StringBuilderPool.Release(sb); }
    }

    /// <summary>
    /// Replaces the <c>&lt;MixType&gt;</c> tags: a link becomes its coloured inner text and an
    /// <see cref="HrefInfo"/>; an image or template becomes a quad spacer and an <see cref="EmojiInfo"/>
    /// (with an <see cref="HrefInfo"/> over the spacer when the tag has a URL). Other tags stay as written.
    /// </summary>
    public string ParseRichText(string text)
    {
        ClearTables();
        if (!UseZxRichText || string.IsNullOrEmpty(text)) return text;
        var matches = TagRegex().Matches(text);
        if (matches.Count == 0) return text;
        var sb = StringBuilderPool.Get();
        try
        {
            // p is the end of the source copied so far and really the trimmed length of the output
            // so far. Images and templates have separate counters because each indexes its own
            // pool of children.
            int p = 0, textures = 0, customs = 0, really = 0;
            foreach (Match m in matches)
            {
                var r = m_MatchResult;
                r.Parse(m, FontSize);
                // A tag of no known type stays as text: p does not move, so the next copied
                // stretch includes it.
                if (r.type == MatchType.None) continue;
                sb.Append(text, p, m.Index - p);
                // Tags never straddle the copied stretches, so the index of the output so far adds up stretch by stretch.
                really += GetReallyIndex(text.Substring(p, m.Index - p));
                // Taken before the tag's replacement is appended, so s is the raw index of its
                // first character.
                int s = sb.Length;
                if (r.type == MatchType.HyperLink)
                {
                    string open = "<color=" + r.GetHexColor(Color) + ">";
                    sb.Append(open).Append(r.content).Append("</color>");
                    // The link starts after the opening colour tag. Example: s = 3, really = 2, a
                    // 15-character opening tag and the content "go now". The raw range is 72 to
                    // 95; the trimmed one drops the blank, counts 5 characters and is 8 to 27.
                    int first = s + open.Length;
                    int n = GetReallyIndex(r.content);
                    really += n;
                    m_Hrefs.Add(new HrefInfo
                    {
                        id = _nextHrefEventId++,
                        show = true,
                        url = r.link,
                        color = r.GetColor(Color),
                        _rawStartIndex = first * 4,
                        _rawEndIndex = (first + r.content.Length) * 4 - 1,
                        _trimStartIndex = (really - n) * 4,
                        _trimEndIndex = really * 4 - 1,
                    });
                }
                else
                {
                    // Width is written as a ratio to the height: 60 by 30 becomes size 30, width
                    // 2.00. The invariant culture keeps the decimal point whatever the system's
                    // language.
                    sb.Append("<quad size=").Append(r.height.ToString(CultureInfo.InvariantCulture))
                      .Append(" width=").Append((r.width / (float)r.height).ToString("f2", CultureInfo.InvariantCulture)).Append(" />");
                    var info = new EmojiInfo
                    {
                        type = r.type,
                        width = r.width,
                        height = r.height,
                        texture = new TextureInfo { content = r.content, index = r.type == MatchType.Texture ? textures++ : customs++ },
                    };
                    // The raw key is the position where the quad tag begins; the trimmed key
                    // counts the whole tag as one character.
                    m_Emojis[s] = info;
                    m_EmojisReallyIndex[really] = info;
                    // Keeps the spacer's own index while really moves past it, so the link below
                    // covers exactly that quad.
                    int at = really++;
                    if (r.link.Length > 0)
                        m_Hrefs.Add(new HrefInfo
                        {
                            id = _nextHrefEventId++,
                            show = false,
                            url = r.link,
                            color = r.GetColor(Color),
                            _rawStartIndex = s * 4,
                            _rawEndIndex = s * 4 + 3,
                            _trimStartIndex = at * 4,
                            _trimEndIndex = at * 4 + 3,
                        });
                }
                p = m.Index + m.Length;
            }
            // Copies the text after the last replaced tag, including any unknown tags skipped
            // there.
            sb.Append(text, p, text.Length - p);
            return sb.ToString();
        }
        finally { StringBuilderPool.Release(sb); }
    }

    /// <summary>
    /// The index the next character will have among the characters that get quads when tags and
    /// blanks get none: colour tags, blanks and breaks removed, each quad tag counted as one.
    /// </summary>
    public static int GetReallyIndex(string s) => RegQuad0().Replace(RegColor0Line().Replace(s, ""), "#").Length;

    private void ClearTables()
    {
        m_Emojis.Clear();
        m_EmojisReallyIndex.Clear();
        m_Hrefs.Clear();
        // The children of the previous parse go with its tables; Place shows those that the new
        // text uses again.
        HidePlaceholders();
    }
}
