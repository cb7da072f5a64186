/*
 * Boots the game in an UpdateWorld, steps frames until an expected yes/no dialog shows, invokes
 * its close button and checks what follows. Two tests expect a quit request; the third expects the
 * start-up to go on to its failure dialog and from there to the running module. Each test keeps
 * its world in a field so that Dispose ends it even when an assertion fails.
 */
using Shell.App;
using Shell.UI;
using Shell.Base;

namespace Content.Tests;

/// <summary>The × of each start-up dialog does what the dialog's cancel button does, so the start-up never waits on a closed dialog.</summary>
public sealed class StartupDialogCloseTests : IDisposable
{
    private UpdateWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// Takes the last dialog found, the same one YesNoText reads, so the text a test waited for
    /// belongs to the dialog closed here.
    /// </summary>
    private static void PressClose()
    {
        var dialog = UpdateWorld.Dialogs<_AlertYesNo>().Last();
        Assert.NotNull(dialog._btnClose);
        dialog._btnClose!.OnClick.Invoke();
    }

    [Fact]
    public void Closing_the_failed_version_check_quits_as_its_cancel_button_does()
    {
        var w = _world = new UpdateWorld(mode: DevServer.Update.UpdateMode.Nothing);
        // The UpdateWorld constructor has already pointed this setting at its own server, so it is
        // replaced afterwards, before Boot, with a loopback port where no server is expected to
        // answer.
        ShellSettings.Set("DirectoryUrl", "http://127.0.0.1:1");
        w.Boot();
        Assert.True(w.StepUntil(() => UpdateWorld.YesNoText()?.StartsWith("The version check failed") == true), string.Join("\n", w.Log));
        PressClose();
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Closing_the_hot_update_failure_quits_as_its_cancel_button_does()
    {
        var w = _world = new UpdateWorld(world =>
        {
            // The blob is deleted only after publishing, so the published version still lists a
            // file that cannot be downloaded.
            string published = world.Publish("1.11.0.30", build => UpdateWorld.AddFile(build, "AssetBundle/extra/blob.bin", 10_000));
            File.Delete(Path.Combine(published, "AssetBundle", "extra", "blob.bin"));
        });
        w.Boot();
        Assert.True(w.StepUntil(() => UpdateWorld.YesNoText()?.StartsWith("Sorry, the game update failed.") == true), string.Join("\n", w.Log));
        // Shows that the failure alone does not quit, so the request seen below comes from the
        // close button.
        Assert.False(Application.QuitRequested);
        PressClose();
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Closing_the_mobile_data_consent_declines_the_update_and_the_start_up_shows_the_failure_with_its_way_on()
    {
        var w = _world = new UpdateWorld(world => world.Publish("1.11.0.31", build => UpdateWorld.AddFile(build, "AssetBundle/extra/blob.bin", 2_400_000)));
        // Set before Boot so that the update check already sees a mobile connection when it finds
        // the 2,400,000-byte file.
        Reachability.Override(NetworkReachability.ReachableViaCarrierDataNetwork);
        w.Boot();
        Assert.True(w.StepUntil(() => UpdateWorld.YesNoText()?.StartsWith("New version found: 1.11.0.31") == true), string.Join("\n", w.Log));
        PressClose();
        Assert.True(w.StepUntil(() => UpdateWorld.YesNoText()?.Contains("user cancel") == true), string.Join("\n", w.Log));
        UpdateWorld.PressYes();
        Assert.True(w.StepUntil(() => w.Logged("The game module is running")), string.Join("\n", w.Log));
    }
}
