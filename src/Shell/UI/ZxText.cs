using System.Collections;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.UI;
using Shell.Localisation;

namespace Shell.UI;

/// <summary>
/// The shell's text label. Over the engine label it adds: localisation of its own text through
/// a term; <c>&lt;MixType=…&gt;</c> tags that place links, inline images and whole object
/// templates in running text; touch words (patterns such as map coordinates turned into links
/// by themselves); hit-testing of links line by line with a click callback; and an Arabic mode
/// that shapes Arabic text and lays the lines out right to left.
/// </summary>
public partial class ZxText : Text, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Term version: "" for none.</summary>
    public string Ver = "";
    /// <summary>Replace the text by its localised text when the label is created.</summary>
    public bool Localize;
    /// <summary>Parse <c>&lt;MixType&gt;</c> tags and touch words, and hit-test links.</summary>
    public bool UseZxRichText;
    /// <summary>Use the Arabic layout whenever the text holds Arabic script.</summary>
    public bool IsArabicMix;
    /// <summary>In the Arabic layout, align lines to the right.</summary>
    public bool ArabicAlignRight;

    [SerializeField] private bool[] _defaultHyperLink = { true, false };
    [SerializeField] private string _emojiType = "Default";

    [GeneratedRegex(@"\\n")] private static partial Regex ReplaceRegex1();
    [GeneratedRegex(@"\\t")] private static partial Regex ReplaceRegex2();

    /// <summary>Switches of the built-in touch-word rules; index 1 is the coordinate rule. Setting it repeats the rule set-up.</summary>
    public bool[] ExpansionHyperLink
    {
        get => _defaultHyperLink;
        set
        {
            _defaultHyperLink = value ?? new bool[2];
            SetupTouchWords();
        }
    }

    /// <summary>
    /// Name of the inline-sprite set; changing it replaces the label's material by the set's
    /// material (its name lower-cased + "_mat"). No set ships with the shell, so the label keeps
    /// the default material and emoji cells never occur.
    /// </summary>
    public string EmojiType
    {
        get => _emojiType;
        set
        {
            value = string.IsNullOrEmpty(value) ? "Default" : value;
            if (string.Equals(_emojiType, value, StringComparison.Ordinal)) return;
            _emojiType = value;
            Material = Engine.Resources.Load<Engine.Rendering.Material>(value.ToLowerInvariant() + "_mat");
        }
    }

    /// <summary>Draw a line under each shown link, one per line the link spans (off by default).</summary>
    public bool IsDrawUnderLine
    {
        get => _isDrawUnderLine;
        set
        {
            if (_isDrawUnderLine == value) return;
            _isDrawUnderLine = value;
            SetVerticesDirty();
        }
    }

    private bool _isDrawUnderLine;

    /// <summary>Load inline images by name through the resource lookup (else <see cref="m_EmojiFillHandler"/> fills them).</summary>
    public bool AutoFillTexture { get; set; } = true;

    /// <summary>Instantiate inline templates by name (else <see cref="m_CustomFillHandler"/> fills them).</summary>
    public bool AutoFillPfb { get; set; } = true;

    #pragma warning disable IDE1006 // fields that templates and the game module name
    /// <summary>Called with the click point in the label's local space before links are tested.</summary>
    public Action<Vector2>? m_PointerClickEvent;
    /// <summary>Fills an inline image when <see cref="AutoFillTexture"/> is off: the image and the asset name.</summary>
    public Action<Image, string>? m_EmojiFillHandler;
    /// <summary>Fills an inline template's rectangle when <see cref="AutoFillPfb"/> is off.</summary>
    public Action<RectTransform, string>? m_CustomFillHandler;
    #pragma warning restore IDE1006

    #pragma warning disable IDE1006 // names the game module uses
    /// <summary>The text actually laid out: touch words rewritten and tags replaced.</summary>
    public string m_OutputText { get; private set; } = "";
    #pragma warning restore IDE1006

    /// <summary>The links found by the last parse, in text order.</summary>
    public IReadOnlyList<HrefInfo> Hrefs => m_Hrefs;

    /// <summary>The inline placeholders of the last parse by character index (raw and trimmed index spaces).</summary>
    public IReadOnlyDictionary<int, EmojiInfo> Emojis => m_Emojis;
    public IReadOnlyDictionary<int, EmojiInfo> EmojisReallyIndex => m_EmojisReallyIndex;

    /// <summary>True when every character got its own quad (tags and blanks included): the raw index space applies.</summary>
    public bool IsAutoLineFeed
    {
        get
        {
            var gen = CachedTextGenerator;
            return gen.CharacterCount > 0 && gen.VertexCount == gen.CharacterCount * 4;
        }
    }

    /// <summary>Called when the label is created.</summary>
    protected override void Awake()
    {
        base.Awake();
        SetLanguage();
        SetupTouchWords();
    }

    /// <summary>When <see cref="Localize"/> is on, replaces the text by the localised text of its term.</summary>
    public void SetLanguage()
    {
        if (Localize) Value = Lang.Get(GetTerm());
    }

    /// <summary>The lookup term of the text: escapes \n and \t turned into breaks and tabs, plus the version suffix.</summary>
    public string GetTerm()
    {
        var text = ReplaceRegex2().Replace(ReplaceRegex1().Replace(Value, "\n"), "\t");
        if (Ver.Length == 0) return text;
        if (Ver == "2") return string.Format("{0}_{1}", text, "2");
        return string.Format("{0}_[{1}]_", text, Ver);
    }

    private void SetupTouchWords()
    {
        if (_defaultHyperLink.Length <= (int)ExpansionHyperLinkType.Coord || !_defaultHyperLink[(int)ExpansionHyperLinkType.Coord]) return;
        UseZxRichText = true;
        SupportRichText = true;
        if (_expansionHylinkCheckList is null || !_expansionHylinkCheckList.Contains(ZxTextTouchWordsHandler.DefaultCoordEvent))
            AddTouchWordsEvent(ZxTextTouchWordsHandler.DefaultCoordEvent);
        else InvalidateOutput();
    }

    /// <summary>Adds a touch-word rule; a rule that rewrites its matches switches rich text on.</summary>
    public void AddTouchWordsEvent(HyperLinkExpansionEvent rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        (_expansionHylinkCheckList ??= new()).Add(rule);
        if (!string.IsNullOrEmpty(rule.rewriteFormat)) SupportRichText = true;
        InvalidateOutput();
    }

    /// <summary>Removes all rules, then adds this one.</summary>
    public void SetTouchWordsEvent(HyperLinkExpansionEvent rule)
    {
        RemoveAllTouchWordsEvent();
        AddTouchWordsEvent(rule);
    }

    public void RemoveAllTouchWordsEvent()
    {
        if (_expansionHylinkCheckList is not null)
            for (int i = _expansionHylinkCheckList.Count - 1; i >= 0; i--) _expansionHylinkCheckList.RemoveAt(i);
        InvalidateOutput();
    }

    /// <summary>The integer before the first "|" of a link URL; −1 when it is not an integer.</summary>
    public static int GetHyperLinkType(string url)
    {
        if (string.IsNullOrEmpty(url)) return -1;
        int bar = url.IndexOf('|');
        var head = bar >= 0 ? url[..bar] : url;
        return int.TryParse(head, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int t) ? t : -1;
    }

    /// <summary>Replaces the link callback (called with the label and the URL) and switches rich text on.</summary>
    public void SetHyperlinkCallback(Action<ZxText, string> callback)
    {
        SupportRichText = true;
        _hrefAction = callback;
        ScheduleRaycastTarget();
    }

    /// <summary>Adds a listener to the link callback and switches rich text on.</summary>
    public void AddHyperlinkCallback(Action<ZxText, string> callback)
    {
        SupportRichText = true;
        _hrefAction += callback;
        ScheduleRaycastTarget();
    }

    public void RemoveHyperlinkCallback(Action<ZxText, string> callback) => _hrefAction -= callback;

    /// <summary>Clears the parsed tables and the callback.</summary>
    public void RemoveAllHyperlinkCallback()
    {
        ClearTables();
        _hrefAction = null;
    }

    #pragma warning disable IDE1006 // names the game module uses
    /// <summary>Width of the output text on one line, in units of the canvas.</summary>
    public float preferredWidth => PreferredWidth;

    /// <summary>Height of the output text at the rectangle's current width.</summary>
    public float preferredHeight => PreferredHeight;
    #pragma warning restore IDE1006

    /// <summary>What is measured for preferred sizes: the output text, shaped in the Arabic mode.</summary>
    protected override string TextForLayout
    {
        get
        {
            var output = OutputText();
            return UsesArabicLayout(output) ? ArabicLayoutText(output) : output;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetVerticesDirty();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CachedTextGenerator.Invalidate();
        _quads.Clear();
    }

    private void ScheduleRaycastTarget()
    {
        if (!IsActiveAndEnabled) return;
        StartCoroutine(NextFrame(() => RaycastTarget = true));
    }

    private static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }
}
