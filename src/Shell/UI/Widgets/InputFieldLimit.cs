using Engine.UI;

namespace Shell.UI.Widgets;

/// <summary>Limits an input field's length, counting Chinese characters double; surrogate halves (emoji) are refused.</summary>
public sealed class InputFieldLimit : Behaviour
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public int _charLimit = 40;
    #pragma warning restore IDE1006
    private InputField? _inputField;

    protected override void Awake()
    {
        _inputField = GameObject.GetComponent<InputField>();
        if (_inputField is null) return;
        _inputField.CharacterLimit = _charLimit;
        if (_charLimit > 0) _inputField.OnValidateInput = Validate;
    }

    /// <summary>2 for a CJK ideograph (U+4E00..U+9FBA), 1 otherwise.</summary>
    public static int GetCount(char c) => c >= '\u4E00' && c <= '\u9FBA' ? 2 : 1;

    /// <summary>The weighted length of a text.</summary>
    public static int WeightedLength(string text)
    {
        int n = 0;
        foreach (char c in text) n += GetCount(c);
        return n;
    }

    private char Validate(string text, int charIndex, char addedChar)
    {
        if (char.IsSurrogate(addedChar)) return '\0';
        return WeightedLength(text) + GetCount(addedChar) > _charLimit ? '\0' : addedChar;
    }
}
