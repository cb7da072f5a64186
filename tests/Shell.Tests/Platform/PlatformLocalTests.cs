/*
 * Drives the desktop platform the way a player and the game would: login through the account
 * window, remembered passwords, device queries, the package update dialog, opening web pages and
 * the splash report. The constructor installs a recording native bridge, a password store in the
 * host's temporary data folder and the receiver object, and only then selects the local platform.
 * Answers arrive through static SDKCallback slots, which the tests fill with lists or counters.
 * Input is fed as pointer and text events, so frames must run between the steps.
 */
using System.Numerics;
using Engine.UI;
using Shell.Net;
using Shell.Platform;
using Shell.Platform.Desktop;
using Shell.UI;

namespace Shell.Tests.Platform;

public sealed class PlatformLocalTests : IDisposable
{
    private const string Password = "s3cret-Pw!9";
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    private readonly SDKCallback _sdk;
    /// <summary>
    /// Records calls to the native side and returns prepared answers, so tests can prove that the
    /// bridge was used or left alone.
    /// </summary>
    private readonly RecordingNativeBridge _native = new();
    private readonly List<P_LoginData> _logins = new();

    public PlatformLocalTests()
    {
        NativeBridge.Current = _native;
        LocalCredentials.Store = new DataProtectionPasswordStore(Application.PersistentDataPath);
        _sdk = new GameObject("Main").AddComponent<SDKCallback>();
        SDKCallback.OnLoginCallback = _logins.Add;
        PlatformSdk.PlatformType = PlatformType.Local;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fetches the instance at each use, after the constructor has set the type. The cast fails if
    /// another platform were selected.
    /// </summary>
    private PlatformLocal Platform => (PlatformLocal)PlatformSdk.GetInstance();

    private void Frames(int n = 2) => _host.Run(n);

    /// <summary>
    /// Turns the centre of the target's rectangle into a pointer position, then presses and
    /// releases in separate frames, because both within one frame might not be seen as a click.
    /// </summary>
    private void Click(Component target)
    {
        var rt = (RectTransform)target.Transform;
        var p = rt.TransformPoint(new Vector3(rt.Rect.Center, 0));
        Input.Feed.PointerPosition(p.X, p.Y);
        Input.Feed.Button(0, true);
        Frames(1);
        Input.Feed.Button(0, false);
        Frames(1);
    }

    private void TypeInto(InputField field, string text)
    {
        // The click gives the field the focus; text fed without it would not reach this field.
        Click(field);
        Input.Feed.Text(text);
        Frames(1);
    }

    private static string DataFile(string name) => File.ReadAllText(Path.Combine(Application.PersistentDataPath, name));

    [Fact]
    public void Logging_in_through_the_window_by_typing_and_pressing_login_reaches_the_game_modules_slot_and_keeps_the_password_out_of_prefs_and_log()
    {
        Platform.DoLogin();
        Frames();
        var window = Platform.AccountWindow!;
        Assert.True(window.GameObject.ActiveSelf);
        TypeInto(window.AccountField!, "pilot7");
        TypeInto(window.PasswordField!, Password);
        // Typing alone must not answer; only the button does.
        Assert.Empty(_logins);
        Click(window._btnLogin!);

        var login = Assert.Single(_logins);
        // The typed name serves as both id and account, and the session field carries the
        // password.
        Assert.Equal(("pilot7", Password, "pilot7", "local"), (login.login_id, login.login_session, login.login_account, login.login_channel));
        Assert.Equal(("pilot7", "local"), (User.login_account, User.login_channel));
        Assert.False(window.GameObject.ActiveSelf);

        // Runs the pending frames and forces the preferences to disk, so that the files read next
        // reflect the login.
        Frames();
        PlayerPrefs.Save();
        Assert.Contains("pilot7", DataFile("prefs.json"));
        Assert.DoesNotContain(Password, DataFile("prefs.json"));
        Assert.DoesNotContain(Password, DataFile("Player.log"));
        // Sweeps the whole data folder, including the password store's own files. The log is left
        // out because it was checked just above.
        foreach (var f in Directory.EnumerateFiles(Application.PersistentDataPath, "*", SearchOption.AllDirectories))
            if (!f.EndsWith("Player.log")) Assert.DoesNotContain(Password, File.ReadAllText(f));

        // Remembered now: the next login answers at once, without the window.
        _logins.Clear();
        Platform.DoLogin();
        Assert.Equal(Password, Assert.Single(_logins).login_session);
    }

    [Fact]
    public void Cancelling_the_window_sends_no_answer_and_a_name_without_a_password_still_asks()
    {
        // A remembered name alone is not enough for a silent login: the window opens with the name
        // filled in, and cancelling leaves the callback unused.
        PlayerPrefs.SetString(LocalSave.LoginName, "remembered");
        Platform.DoLogin();
        Frames();
        var window = Platform.AccountWindow!;
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal("remembered", window.AccountField!.Text);
        Click(window._btnCancel!);
        Assert.False(window.GameObject.ActiveSelf);
        Assert.Empty(_logins);
    }

    [Fact]
    public void The_channel_account_switch_answers_the_channel_change_message()
    {
        // A switch inside the game goes to a different slot than a login: the change callback
        // fires once, the new account lands in the temp fields, and the login list stays empty.
        int changes = 0;
        SDKCallback.OnChannelAccountChange = () => changes++;
        Platform.SwitchChannelAccountInGame("any");
        Frames();
        var window = Platform.AccountWindow!;
        TypeInto(window.AccountField!, "second");
        TypeInto(window.PasswordField!, "pw2");
        Click(window._btnLogin!);
        Assert.Equal(1, changes);
        Assert.Equal(("second", "local"), (User.login_id_temp, User.login_channel_temp));
        Assert.Empty(_logins);
    }

    [Fact]
    public void A_clear_text_password_left_in_the_settings_is_read_once_and_moved_to_the_protected_store()
    {
        PlayerPrefs.SetString(LocalSave.LoginName, "old");
        PlayerPrefs.SetString(LocalSave.LoginPasswords, Password);
        PlayerPrefs.Save();
        // Reading the property is what triggers the move: the old key disappears and the protected
        // store holds the value.
        Assert.Equal(Password, LocalCredentials.Password);
        Assert.False(PlayerPrefs.HasKey(LocalSave.LoginPasswords));
        // No save is called between the read and this check, so the move itself has to write the
        // preferences; otherwise the clear text would still be on disk.
        Assert.DoesNotContain(Password, DataFile("prefs.json"));
        Assert.Equal(Password, LocalCredentials.Store.Read());
        Platform.DoLogin();
        Assert.Equal(Password, Assert.Single(_logins).login_session);
    }

    [Fact]
    public void The_key_ring_and_the_password_are_readable_by_the_user_only_whatever_the_umask()
    {
        // Unix file modes do not exist on Windows, where querying them throws.
        if (OperatingSystem.IsWindows()) return;
        var store = (DataProtectionPasswordStore)LocalCredentials.Store;
        store.Write(Password);
        // Equals 0700 for folders and 0600 for files. The modes are compared for equality, so one
        // extra group or world bit fails the test.
        const UnixFileMode folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        const UnixFileMode file = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(folder, File.GetUnixFileMode(store.KeyDirectory));
        Assert.Equal(folder, File.GetUnixFileMode(Path.GetDirectoryName(store.FilePath)!));
        Assert.Equal(file, File.GetUnixFileMode(store.FilePath));
        foreach (var key in Directory.GetFiles(store.KeyDirectory)) Assert.Equal(file, File.GetUnixFileMode(key));
    }

    [Fact]
    public void The_protected_store_encrypts_and_a_store_with_other_keys_cannot_read_it()
    {
        var store = (DataProtectionPasswordStore)LocalCredentials.Store;
        store.Write(Password);
        Assert.DoesNotContain(Password, File.ReadAllText(store.FilePath));
        Assert.NotEmpty(Directory.GetFiles(store.KeyDirectory));
        // A second store object on the same folder can decrypt, which shows that the keys are
        // loaded from disk and not held by the first object.
        Assert.Equal(Password, new DataProtectionPasswordStore(Application.PersistentDataPath).Read());

        var elsewhere = Path.Combine(Path.GetTempPath(), "other-keys-" + Guid.NewGuid().ToString("N"));
        var stranger = new DataProtectionPasswordStore(elsewhere);
        // File.Copy does not create folders, and the new store has written nothing yet that would
        // have made this one.
        Directory.CreateDirectory(Path.GetDirectoryName(stranger.FilePath)!);
        File.Copy(store.FilePath, stranger.FilePath);
        // The encrypted file is present but its key is not. Read answers null instead of throwing,
        // the same result as after Delete.
        Assert.Null(stranger.Read());
        store.Delete();
        Assert.Null(store.Read());
    }

    [Fact]
    public void Without_the_main_object_or_its_receiver_the_platform_cannot_be_made()
    {
        // Destroyed immediately because the constructor is called in the same frame. The component
        // goes first and the object second, since each absence has its own message.
        EngineObject.DestroyImmediate(_sdk);
        var e = Assert.Throws<InvalidOperationException>(() => new PlatformLocal());
        Assert.Equal("Can't find the SDKCallback Component: Main", e.Message);
        EngineObject.DestroyImmediate(GameObject.Find("Main")!);
        e = Assert.Throws<InvalidOperationException>(() => new PlatformLocal());
        Assert.Contains("\"Main\"", e.Message);
    }

    /// <summary>
    /// Sixteen letters lose the first six; an id of ten characters or fewer is returned whole
    /// instead of failing on the missing length.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnop", "ghijklmnop")]
    [InlineData("abc", "abc")]
    [InlineData("0123456789", "0123456789")]
    public void The_device_id_is_its_last_ten_characters(string id, string expected) => Assert.Equal(expected, PlatformLocal.LastTen(id));

    [Fact]
    public void Device_and_configuration_queries_answer_with_desktop_placeholders()
    {
        var p = Platform;
        Assert.Equal(("local", "local", "android"), (p.getPlatformName(), p.GetChannel(), p.GetPlatformOSType()));
        // The expected value is the text "null", not a null reference.
        Assert.Equal(new[] { "null", "null", "null", "null" }, new[] { p.GetDeviceModel(), p.GetDevicePushId(), p.GetDeviceIdIMEI(), p.GetDeviceIdfa() });
        Assert.Equal(10, p.GetDeviceId().Length);
        Assert.Equal(("0", "1", ""), (p.GetInitTime(), p.GetLogoType(), p.InvokeNativeCommon("m", "x")));
        Assert.Equal(("zh", 0), (p.GetSDKConfig().DefaultLang, p.GetSDKConfig().LangMode));
        Assert.False(p.IsOversea() || p.IsCoverRelogin() || p.IsNeedSdkExit());
        p.WriteClipBoardString("copied");
        Assert.Equal("copied", p.GetClipBoardString());
        Assert.Equal("US", p.GetAppCountry());
        // None of the queries above may have reached the native bridge.
        Assert.Empty(_native.Calls);
    }

    [Theory]
    [InlineData("", "tovika")]
    [InlineData("googleplay", "googleplay")]
    [InlineData("googleplaynew", "googleplaynew")]
    [InlineData("other", "tovika")]
    public void The_directory_host_follows_the_imitated_platform(string platform, string setting)
    {
        // Each setting gets a URL that contains its own name, so the result reveals which one was
        // read. An empty or unknown platform falls back to the last of the three.
        foreach (var name in new[] { "googleplay", "googleplaynew", "tovika" }) ShellSettings.Set("MainServerUrl." + name, "http://" + name);
        PlatformLocal.TestPlatformName = platform;
        Assert.Equal("http://" + setting, Platform.GetMainServerUrl());
    }

    [Fact]
    public void An_imitated_store_platform_asks_the_android_bridge_for_the_country()
    {
        // The plain desktop answers "US" by itself, so "KR" can only have come through the bridge.
        _native.Answer("getAppCountry", "KR");
        PlatformLocal.TestPlatformName = "googleplay";
        Assert.Equal("KR", Platform.GetAppCountry());
    }

    [Fact]
    public void A_package_update_shows_the_url_and_closing_the_dialog_calls_back()
    {
        int calls = 0;
        Platform.DoPackageUpdate("http://host/app.apk", 1, 0, () => calls++);
        // The dialog is there right after the call, without a frame in between. Pressing its
        // button closes it and must run the callback once.
        var dialog = Alert.root!.GetChild(0).GameObject.GetComponent<_AlertOk>()!;
        Assert.Equal("Package update: http://host/app.apk", dialog.AlertText!.Value);
        dialog._btn!.Press();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// A web address passes unchanged. A local file, a script and an empty string are dropped
    /// without reaching the opener.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/help", "https://example.org/help")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("", null)]
    public void Only_web_pages_are_handed_to_the_system(string url, string? opened)
    {
        var seen = new List<string>();
        PlatformLocal.UrlOpener = seen.Add; // the next host puts the system's opener back
        Platform.OpenUrlInApp(url);
        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, seen);
    }

    [Fact]
    public void The_desktop_reports_the_splash_done_once_the_receiver_is_there()
    {
        int splashes = 0;
        SDKCallback.OnSplashViewCompleted = () => splashes++;
        DesktopSplash.ReportAtStartUp();
        // Several frames are run so that a repeated report would raise the count above one.
        Frames(3);
        Assert.Equal(1, splashes);
    }
}
