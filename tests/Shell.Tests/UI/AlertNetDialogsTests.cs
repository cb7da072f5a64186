/*
 * Checks that the dialogs the network code asks for are the shell's own alert dialogs. Calls go
 * through AlertNetDialogs, and the results are read from the children of Alert.root, with buttons
 * pressed directly on the dialog components.
 */
using Shell.Net;
using Shell.UI;

namespace Shell.Tests.UI;

public sealed class AlertNetDialogsTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    private readonly AlertNetDialogs _dialogs = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The root may be null when no dialog has been opened, which counts as no dialogs.
    /// </summary>
    private static List<string> Names() => Alert.root is { } r ? r.Children.Select(c => c.GameObject.Name).ToList() : new();

    [Fact]
    public void The_networks_ok_and_yes_no_dialogs_are_shell_dialogs_whose_buttons_run_the_networks_actions()
    {
        int ok = 0, yes = 0, no = 0;
        _dialogs.Ok("lost", () => ok++);
        var okDialog = Alert.root!.GetChild(0).GameObject.GetComponent<_AlertOk>()!;
        Assert.Equal("lost", okDialog.AlertText!.Value);
        okDialog._btn!.Press();
        Assert.Equal(1, ok);

        _dialogs.YesNo("again?", () => yes++, () => no++);
        // No frame has run since the first dialog's button was pressed, so the new dialog is
        // looked up as the last child and not at index 0.
        var yesNo = Alert.root!.GetChild(Alert.root.ChildCount - 1).GameObject.GetComponent<_AlertYesNo>()!;
        yesNo._btnNo!.Press();
        Assert.Equal((0, 1), (yes, no));
    }

    [Fact]
    public void A_named_loading_dialog_closes_by_its_handle_or_by_its_name()
    {
        var first = _dialogs.Loading("connecting", "ReconnectLoading");
        _dialogs.Loading("other");
        _dialogs.Close(first);
        // Closing takes effect at the end of a frame, so one must run before the children are
        // counted.
        _host.Step(0.03f);
        Assert.Single(Names());

        _dialogs.Loading("again", "ReconnectLoading");
        _dialogs.DestroyAlertsByName("ReconnectLoading");
        _host.Step(0.03f);
        Assert.Single(Names());
    }
}
