/*
 * Checks the dialogs that Alert opens: stacking, lookup by name, text limits, sizes, buttons and
 * callbacks. Each test opens dialogs through Alert's static methods on a headless host, then
 * presses buttons or sets texts and reads the dialog's parts. Destruction takes effect at the end
 * of a frame, so a test has to call Step before a closed dialog compares equal to null;
 * IsDestroyedOrPending sees the closing earlier. Alert's root and the open callbacks are static,
 * and the last tests check that such callbacks do not carry over from one host to the next.
 */
using System.Numerics;
using Engine.UI;
using Shell.UI;

namespace Shell.Tests.UI;

public sealed class AlertTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();

    public void Dispose() => _host.Dispose();

    private static int Order(Component dialog) => dialog.GameObject.GetComponent<Canvas>()!.SortingOrder;

    /// <summary>
    /// Lists the dialogs under the root, or nothing when no root exists, so it can be called before
    /// the first dialog and after Destroy.
    /// </summary>
    private static List<string> Names() => Alert.root is { } r ? r.Children.Select(c => c.GameObject.Name).ToList() : new();

    [Fact]
    public void Dialogs_stack_one_sorting_order_above_the_last_and_a_loading_dialog_ignores_its_own_order()
    {
        var a = Alert.Ok("one")!;
        var b = Alert.YesNo("two")!;
        var c = Alert.Error("three")!;
        var d = Alert.Loading("…")!;
        // The loading dialog gets 503, one above the error dialog, although its template asks for
        // 600, as the end of this test shows.
        Assert.Equal(new[] { 500, 501, 502, 503 }, new[] { Order(a), Order(b), Order(c), Order(d) });
        Assert.Same(SceneManager.PersistentScene, Alert.root!.GameObject.Scene);

        Alert.DestroyAllAlerts();
        _host.Step(0.03f);
        Assert.Empty(Names());
        Assert.Equal(600, Order(Alert.Loading("alone")!)); // the first keeps its template's order
    }

    [Fact]
    public void Named_dialogs_are_found_and_removed_by_name_and_destroy_takes_the_root()
    {
        Alert.Ok("a", "ReconnectLoading");
        Alert.Ok("b", "Other");
        Alert.Loading("c", "ReconnectLoading");
        // A null predicate must neither throw nor remove \"Other\". The next call then removes
        // both dialogs of the matching name, whatever their kind.
        Alert.DestroyAlertsByName(null);
        Alert.DestroyAlertsByName(n => n == "ReconnectLoading");
        _host.Step(0.03f);
        Assert.Equal(new[] { "Other" }, Names());

        Alert.Destroy();
        _host.Step(0.03f);
        Assert.Null(Alert.root);
        // The root is gone by now, so opening a dialog has to build a new one.
        Alert.Ok("again");
        Assert.NotNull(Alert.root);
        Assert.Equal("AlertRoot", Alert.root!.GameObject.Name);
    }

    [Fact]
    public void Long_texts_are_cut_per_kind_of_dialog()
    {
        var text = new string('字', 2500);
        // The limits are 2000 characters for Ok, 1000 for YesNo and 3000 for Error, which is why
        // 2500 pass through Error whole. Loading does not cut even 4000.
        Assert.Equal(2000, Alert.Ok(text)!.AlertText!.Value.Length);
        Assert.Equal(1000, Alert.YesNo(text)!.AlertText!.Value.Length);
        Assert.Equal(2500, Alert.Error(text)!.AlertText!.Value.Length);
        Assert.Equal(3000, Alert.Error(new string('x', 4000))!.AlertText!.Value.Length);
        Assert.Equal(4000, Alert.Loading(new string('x', 4000))!._alertText!.Value.Length);
    }

    [Fact]
    public void The_ok_button_runs_the_callback_and_closes_unless_told_not_to()
    {
        int calls = 0;
        var ok = Alert.Ok("hi")!.SetCallback(() => calls++);
        ok._btn!.Press();
        _host.Step(0.03f);
        Assert.Equal(1, calls);
        // The variable still holds its reference; the engine's own == reports a destroyed
        // component as null. Assert.Null would test the reference and fail.
        Assert.True(ok == null);

        var stay = Alert.Ok("stay")!.SetCallback(() => calls++);
        // Only the closing is switched off: the callback still runs and brings the count to 2.
        stay.EnableClickCloseAuto = false;
        stay._btn!.Press();
        _host.Step(0.03f);
        Assert.Equal(2, calls);
        Assert.False(stay == null);
    }

    [Fact]
    public void Yes_keeps_the_dialog_open_no_closes_before_its_callbacks_and_close_after()
    {
        var log = new List<string>();
        _AlertYesNo Make()
        {
            // Assigned first because the callbacks below capture the variable. They read it only
            // on a press, when it holds the finished dialog.
            _AlertYesNo d = null!;
            d = Alert.YesNo("?")!
                .SetYesCallback(() => log.Add("yes open=" + !d.IsDestroyedOrPending()))
                .SetNoCallback(() => log.Add("no open=" + !d.IsDestroyedOrPending()))
                .SetButtonClickCallback(() => log.Add("click open=" + !d.IsDestroyedOrPending()));
            return d;
        }
        var dialog = Make();
        dialog._btnYes!.Press();
        Assert.Equal(new[] { "yes open=True", "click open=True" }, log);
        _host.Step(0.03f);
        Assert.False(dialog == null);

        log.Clear();
        dialog._btnNo!.Press();
        // No step was taken, so the dialog is still pending destruction. The callbacks already see
        // it as closed, because No closes first and calls back afterwards.
        Assert.Equal(new[] { "no open=False", "click open=False" }, log);

        log.Clear();
        var second = Make();
        second._btnClose!.Press();
        // The close button runs only the click callback, neither yes nor no, and does so while the
        // dialog is still open.
        Assert.Equal(new[] { "click open=True" }, log);
        Assert.True(second.IsDestroyedOrPending());
    }

    [Fact]
    public void The_same_text_twice_resizes_once_and_the_yes_no_dialog_still_scrolls_to_the_top()
    {
        var ok = Alert.Ok("same")!;
        ok.SetText("same");
        Assert.Equal(1, ok.ResizeCount);

        var yn = Alert.YesNo(string.Join("\n", Enumerable.Repeat("line", 80)))!;
        _host.Step(0.03f);
        // Scrolls to the bottom, where Y is 0. Setting the same text must bring Y back to 1, the
        // top, without a second resize.
        yn._scrollRect!.NormalizedPosition = new Vector2(0, 0);
        yn.SetText(yn.AlertText!.Value);
        Assert.Equal(1, yn.ResizeCount);
        Assert.Equal(1f, yn._scrollRect.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void A_dialog_grows_with_its_text_up_to_the_cap_and_never_shrinks()
    {
        var ok = Alert.Ok("short")!;
        float bg = ok._bgRect!.Rect.Height;
        ok.SetText(string.Join("\n", Enumerable.Repeat("第二行 second line", 8)));
        float grown = ok._bgRect.Rect.Height;
        Assert.True(grown > bg);
        Assert.Equal(ok.AlertText!.PreferredHeight, ok._textRect!.Rect.Height, 2);
        ok.SetText("short again");
        // The background keeps the height reached with eight lines, so a shorter text does not
        // make the dialog jump.
        Assert.Equal(grown, ok._bgRect.Rect.Height);

        ok.SetText(string.Join("\n", Enumerable.Repeat("many", 200)));
        // Two hundred lines would need more than the screen offers, so the text background stops
        // at the screen height less 200, plus the padding.
        float capped = Screen.Height - 200f + DialogText.WellPadding;
        Assert.Equal(capped, ok._textBgRect!.Rect.Height, 1);
    }

    [Theory]
    [InlineData("", 644f)]
    [InlineData("x", 644f)]
    [InlineData("many", 1180f)]
    public void The_error_dialog_height_stays_between_its_bounds(string text, float expected)
    {
        // Attribute arguments must be constants, so \"many\" stands for a long text that is built
        // here.
        if (text == "many") text = string.Join("\n", Enumerable.Repeat("at Some.Method() in Scripts/File.cs", 200));
        var error = Alert.Error(text)!;
        error.SwitchPage(); // the detail page with the long text
        Assert.Equal(expected, error._resizeRoot!.Rect.Height, 1);
        error.SwitchPage();
        // The long text stretches only the detail page; switching back returns the dialog to its
        // lower bound of 644.
        Assert.Equal(644f, error._resizeRoot.Rect.Height, 1);
    }

    [Fact]
    public void An_empty_tip_shows_the_apology_and_the_switch_button_flips_the_pages()
    {
        var error = Alert.Error("details", "")!;
        Assert.Equal("Something went wrong... we are very sorry.\nYou can try again or restart the game.", error._textBrief!.Value);
        Assert.Equal("Custom", Alert.Error("d", "Custom")!._textBrief!.Value);
        _host.Step(0.03f);
        Assert.True(error._simplePage!.ActiveSelf);
        error._textSwitchBtn!.Press();
        Assert.False(error._simplePage.ActiveSelf);
        Assert.True(error._detailPage!.ActiveSelf);
    }

    [Fact]
    public void Open_callbacks_run_for_each_new_dialog_and_loading_dialogs_hide_their_background()
    {
        int oks = 0, yesNos = 0;
        _AlertOk.SetOpenCallback(() => oks++);
        _AlertYesNo.SetOpenCallback(() => yesNos++);
        Alert.Ok("a");
        Alert.YesNo("b");
        Alert.Error("c");
        // The error dialog also runs the yes/no open callback, so YesNo and Error together make 2,
        // and Ok makes 1.
        Assert.Equal((1, 2), (oks, yesNos));
        var loading = Alert.Loading("wait")!.SetBackgroundEnable(false);
        Assert.False(loading._imageBg!.GameObject.ActiveSelf);
        loading.Close();
        _host.Step(0.03f);
        Assert.True(loading == null);
    }
}

/// <summary>
/// Creates its hosts inside the test, one after the other, because it needs the first to be
/// disposed before the second starts.
/// </summary>
public sealed class AlertOpenCallbackHostTests
{
    [Fact]
    public void Open_callbacks_set_in_one_host_do_not_run_for_the_dialogs_of_the_next()
    {
        int oks = 0, yesNos = 0;
        using (HeadlessHost.CreateTemp())
        {
            _AlertOk.SetOpenCallback(() => oks++);
            _AlertYesNo.SetOpenCallback(() => yesNos++);
            Alert.YesNo("first host");
            Assert.Equal((0, 1), (oks, yesNos));
        }
        using (HeadlessHost.CreateTemp())
        {
            Alert.Ok("a");
            Alert.YesNo("b");
            Alert.Error("c");
            // The counts are those of the first host: three more dialogs were opened and none ran
            // a callback set earlier.
            Assert.Equal((0, 1), (oks, yesNos));
        }
    }
}

/// <summary>
/// Lets callbacks ask about a dialog in the frame in which it closes, when comparing with null
/// alone would still call it open. The null test comes first, so GameObject is not read on a
/// destroyed component.
/// </summary>
internal static class DestroyProbe
{
    /// <summary>Destroyed, or asked to be destroyed at the end of this frame.</summary>
    public static bool IsDestroyedOrPending(this Component c) => c == null || c.GameObject.IsDestroyPending;
}
