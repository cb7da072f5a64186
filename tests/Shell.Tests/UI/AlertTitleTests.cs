/*
 * Checks dialog titles given on opening and titles set later, by reading the text component found
 * under each dialog. The theory opens one dialog without a title to learn the template's text,
 * then compares it with dialogs opened with a title and with an empty one.
 */
using Engine.UI;
using Shell.UI;

namespace Shell.Tests.UI;

/// <summary>Every dialog with a title takes an optional one; without it the template's stays.</summary>
public sealed class AlertTitleTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();

    public void Dispose() => _host.Dispose();

    private static string Title(Component dialog) => dialog.Transform.Find("Bg/Title")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Holds functions instead of dialogs, because xUnit reads this data before it builds the test
    /// object and its host. The first string only labels the case.
    /// </summary>
    public static TheoryData<string, Func<string, Component?>, Func<Component?>> Dialogs => new()
    {
        { "ok", t => Alert.Ok("text", title: t), () => Alert.Ok("text") },
        { "ok, named", t => Alert.Ok("text", "Named", t), () => Alert.Ok("text", "Named") },
        { "yes/no", t => Alert.YesNo("text", title: t), () => Alert.YesNo("text") },
        { "error", t => Alert.Error("text", title: t), () => Alert.Error("text", "tip") },
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void A_given_title_replaces_the_templates_and_none_keeps_it(string _, Func<string, Component?> withTitle, Func<Component?> without)
    {
        var plain = without()!;
        string templateTitle = Title(plain);
        Assert.False(string.IsNullOrEmpty(templateTitle));
        Assert.Equal("Daily reward", Title(withTitle("Daily reward")!));
        // An empty title is no title.
        Assert.Equal(templateTitle, Title(withTitle("")!));
    }

    [Fact]
    public void The_setters_change_the_title_of_a_shown_dialog()
    {
        // SetTitle returns the dialog, so the result can be read in the same expression.
        Assert.Equal("Later", Title(Alert.Ok("text")!.SetTitle("Later")));
        Assert.Equal("Later", Title(Alert.YesNo("text")!.SetTitle("Later")));
    }
}
