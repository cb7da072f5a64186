/*
 * Loads the shell gallery scene into a headless engine inside the test process and presses its
 * buttons by name, checking the dialogs, hints, account window and music. The steps build on one
 * another in one scene, so their order matters: the three dialogs are counted and closed before
 * the hints and the account window are opened.
 */
using Engine;
using Engine.UI;
using Game.ShellGallery;
using Shell.Audio;
using Shell.UI;

namespace Game.Tests;

[Collection(EngineCollection.Name)]
public sealed class ShellGalleryHeadlessTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Single throws when no button or more than one has the name, so the scene must be loaded and
    /// its button names must be unique.
    /// </summary>
    private static Button Find(string name) => SceneManager.FindObjectsOfType<Button>().Single(c => c.Name == name);

    [Fact]
    public void The_shell_gallery_opens_dialogs_hints_the_account_window_and_plays_audio()
    {
        Shell.Platform.PlatformSdk.PlatformType = Shell.Platform.PlatformType.Local; // as the desktop boot sets it
        ShellGalleryScene.Register();
        SceneManager.LoadScene(ShellGalleryScene.Name);
        _host.Run(3);
        Find("OpenOk").Press();
        Find("OpenYesNo").Press();
        Find("OpenError").Press();
        Assert.Equal(3, Alert.root!.ChildCount);
        Assert.NotNull(Shell.App.ZxDefaultExceptionHandle.OpenAlert);
        Find("CloseAll").Press();
        // One step of a thirtieth of a second lets the closed dialogs leave the root before they
        // are counted.
        _host.Step(1f / 30f);
        Assert.Equal(0, Alert.root!.ChildCount);

        Find("HintStack").Press();
        _host.RunFor(1f);
        Assert.Equal(3, MessageManagerOld.Showing.Count);

        Find("OpenAccount").Press();
        _host.Run(2);
        Assert.True(((Shell.Platform.Desktop.PlatformLocal)Shell.Platform.PlatformSdk.GetInstance()).AccountWindow!.GameObject.ActiveInHierarchy);

        Find("PlayMusic").Press();
        _host.RunFor(0.5f);
        Assert.True(AudioManager.Instace!.IsPlaying(AudioType.AS_Bgm));
        Find("StopAll").Press();
        Assert.False(AudioManager.Instace.IsPlaying(AudioType.AS_Bgm));
    }
}
