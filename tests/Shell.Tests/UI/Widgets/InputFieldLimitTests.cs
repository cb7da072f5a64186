/*
 * Checks a weighted length limit on a text field by typing into it and reading back its text. The
 * constructor builds the field with a limit of 40, activates it and clicks it, so each test starts
 * with a focused field. Typing tests feed input and run frames, because the text is read only
 * after a frame has taken the input in.
 */
using System.Numerics;
using Engine.UI;
using Shell.UI.Widgets;

namespace Shell.Tests.UI.Widgets;

public sealed class InputFieldLimitTests : UiScene
{
    private readonly InputField _field;

    public InputFieldLimitTests()
    {
        var rt = Rect("Name", Canvas.Transform, Vector2.Zero, new Vector2(300, 40));
        rt.GameObject.AddComponent<Image>();
        // Kept inactive until the label and the limit are set, so nothing starts up half
        // configured.
        rt.GameObject.SetActive(false);
        _field = rt.GameObject.AddComponent<InputField>();
        var label = Rect("Text", rt, Vector2.Zero, new Vector2(300, 40)).GameObject.AddComponent<Text>();
        label.RaycastTarget = false;
        _field.TextComponent = label;
        rt.GameObject.AddComponent<InputFieldLimit>()._charLimit = 40;
        rt.GameObject.SetActive(true);
        Frame();
        Click(Screen(0, 0));
        Assert.True(_field.IsFocused);
    }

    /// <summary>Types one character per frame.</summary>
    private void TypeCharByChar(string s)
    {
        foreach (char c in s)
        {
            Input.Feed.Text(c.ToString());
            Frame();
        }
    }

    [Fact]
    public void Chinese_characters_count_double()
    {
        // 20 × 2 fills the limit of 40; the 21st character would make 42.
        TypeCharByChar(new string('汉', 21));
        Assert.Equal(new string('汉', 20), _field.Text);
    }

    [Fact]
    public void Latin_characters_count_once_up_to_the_limit()
    {
        TypeCharByChar(new string('a', 45));
        Assert.Equal(40, _field.Text.Length);
    }

    [Fact]
    public void A_mixed_text_stops_where_its_weight_would_pass_the_limit()
    {
        // 39 + 2 = 41 refuses the Chinese character, but typing goes on: "b" brings the weight to
        // exactly 40.
        TypeCharByChar(new string('a', 39) + "汉b");
        Assert.Equal(new string('a', 39) + "b", _field.Text);
    }

    [Fact]
    public void Emoji_are_refused()
    {
        Input.Feed.Text("ok\U0001F600");
        Frame();
        Assert.Equal("ok", _field.Text);
    }

    /// <summary>
    /// The double weight ends at U+9FBA, and the ideographic comma U+3001 counts once.
    /// </summary>
    [Theory]
    [InlineData('\u4E00', 2)]
    [InlineData('\u9FBA', 2)]
    [InlineData('\u9FBB', 1)]
    [InlineData('a', 1)]
    [InlineData('\u3001', 1)]
    public void The_weight_of_a_character(char c, int weight) => Assert.Equal(weight, InputFieldLimit.GetCount(c));
}
