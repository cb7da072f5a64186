namespace Shell.UI;

/// <summary>For each position of a text, the nearest "&lt;" or "&gt;" before and after it, found in one pass each way.</summary>
internal sealed class TagBrackets
{
    private readonly char[] _before;
    private readonly char[] _after;

    private TagBrackets(string text)
    {
        _before = new char[text.Length + 1];
        _after = new char[text.Length + 1];
        char last = '\0';
        for (int i = 0; i < text.Length; i++)
        {
            _before[i] = last;
            if (text[i] is '<' or '>') last = text[i];
        }
        _before[text.Length] = last;
        char next = '\0';
        for (int i = text.Length; i >= 0; i--)
        {
            if (i < text.Length && text[i] is '<' or '>') next = text[i];
            _after[i] = next;
        }
    }

    public static TagBrackets Of(string text) => new(text);

    /// <summary>The stretch [start, end) is outside tags: no open "&lt;" before it, no closing "&gt;" after it.</summary>
    public bool IsOutsideTags(int start, int end) => _before[start] != '<' && _after[end] != '>';
}
