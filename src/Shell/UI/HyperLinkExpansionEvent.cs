namespace Shell.UI;

/// <summary>A touch-word rule: text matching <see cref="RegPattern"/> becomes a link of kind <see cref="type"/>.</summary>
public sealed class HyperLinkExpansionEvent
{
    #pragma warning disable IDE1006 // names the game module uses
    /// <summary>Written into the link's URL before the first "|".</summary>
    public int type;
    #pragma warning restore IDE1006
    public string RegPattern = "";
    public Color Color = Color.White;
    /// <summary>Decides over the match's group values (group 0 first) whether it becomes a link.</summary>
    public Func<List<string>, bool> CheckFunc = _ => true;
    #pragma warning disable IDE1006 // names the game module uses
    /// <summary>Composite format over the group values giving the shown text.</summary>
    public string rewriteFormat = "[{1}]";
    #pragma warning restore IDE1006

    /// <summary>
    /// Matches count only outside tags: the last "&lt;" or "&gt;" before the match is not "&lt;" and
    /// the first after it is not "&gt;". Checked in one pass over the text, instead of lookarounds
    /// to both ends of it, which cost the square of the length.
    /// </summary>
    public bool OutsideTagsOnly;
}

/// <summary>Kinds of built-in touch-word rules (indices into a label's <c>ExpansionHyperLink</c>).</summary>
public enum ExpansionHyperLinkType
{
    None = 0,
    Coord = 1,
}

/// <summary>Holds the built-in touch-word rules.</summary>
public static class ZxTextTouchWordsHandler
{
    /// <summary>Map coordinates such as 123,456 (both numbers below 500), outside tags, optionally in square brackets.</summary>
    public static readonly HyperLinkExpansionEvent DefaultCoordEvent = new()
    {
        type = (int)ExpansionHyperLinkType.Coord,
        Color = new Color(1f, 0.667f, 0f, 1f),
        RegPattern = "(?:\\[\u0007?)?(([0-9]{1,3})[,\\.\uff0c\u3001]([0-9]{1,3}))(?:\\])?",
        OutsideTagsOnly = true,
        CheckFunc = groups => groups.Count > 3 && IsBelow500(groups[2]) && IsBelow500(groups[3]),
        rewriteFormat = "[{1}]",
    };

    private static bool IsBelow500(string s) =>
        int.TryParse(s, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v) && v < 500;
}
