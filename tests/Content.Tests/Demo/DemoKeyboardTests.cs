using Engine.UI;
using Shell.Platform.Desktop;
using Shell.UI;

namespace Content.Tests.Demo;

/// <summary>The demo played with the keyboard: dialogs and windows keep it, Tab walks their fields, Return and Escape answer.</summary>
public sealed class DemoKeyboardTests : IDisposable
{
    private readonly DemoWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static GameObject? Selected => EventSystem.Current?.CurrentSelectedGameObject;

    private static bool Under(GameObject? go, GameObject root) => go is not null && go.Transform.IsChildOf(root.Transform);

    private LocalAccount OpenAccountWindow(string button = "LoginButton")
    {
        _w.Click(button);
        return _w.Shown("pfb_LocalAccount").GetComponent<LocalAccount>()!;
    }

    [Fact]
    public void The_account_form_is_walked_with_Tab_and_sent_with_Return_and_refuses_an_empty_name()
    {
        var window = OpenAccountWindow();
        // Tab goes round the window only: the two fields and the two buttons, never the login page behind.
        var visited = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            _w.Key(KeyCode.Tab);
            Assert.True(Under(Selected, window.GameObject), $"Tab {i + 1} left the window for {Selected?.Name}");
            visited.Add(Selected!);
        }
        Assert.Contains(window.PasswordField!.GameObject, visited);
        Assert.Equal(visited[0], visited[4]); // four stops, then round again

        // Return with no account name: refused with a hint, the window stays.
        while (Selected != window.AccountField!.GameObject) _w.Key(KeyCode.Tab);
        _w.Key(KeyCode.Return);
        Assert.Contains("Enter an account name", _w.Hints());
        _w.Shown("pfb_LocalAccount");
        Assert.Null(_w.Find("Server1"));

        // The name, Tab, the password (masked), Return: logged in.
        while (Selected != window.AccountField!.GameObject) _w.Key(KeyCode.Tab);
        _w.Type("tester");
        _w.Key(KeyCode.Tab);
        Assert.Same(window.PasswordField!.GameObject, Selected);
        _w.Type("demo-pass");
        Assert.Equal("*********", window.PasswordField.TextComponent!.Value);
        _w.Key(KeyCode.Return);
        _w.StepUntil(() => _w.Find("Server1") is not null, "the server list");
        Assert.Null(_w.Find("pfb_LocalAccount"));
        Assert.Contains("Signed in as tester", _w.Hints());
    }

    [Fact]
    public void The_account_window_opens_ready_for_typing_and_refuses_an_empty_password()
    {
        // Typed at once, with no click or Tab: the keys go into the name field, also when the
        // window is opened again after Escape.
        var window = OpenAccountWindow();
        Assert.Same(window.AccountField!.GameObject, Selected);
        _w.Key(KeyCode.Escape);
        Assert.Null(_w.Find("pfb_LocalAccount"));
        window = OpenAccountWindow();
        Assert.Same(window.AccountField!.GameObject, Selected);
        _w.Type("tester");
        Assert.Equal("tester", window.AccountField.Text);

        // Return with a name and no password: refused with a hint, ready for the password.
        _w.Key(KeyCode.Return);
        Assert.Contains("Enter a password", _w.Hints());
        _w.Shown("pfb_LocalAccount");
        Assert.Null(_w.Find("Server1"));
        _w.Frames(1);
        Assert.Same(window.PasswordField!.GameObject, Selected);
        _w.Type("demo-pass");
        _w.Key(KeyCode.Return);
        _w.StepUntil(() => _w.Find("Server1") is not null, "the server list");

        // Opened again (switch account) with both remembered: ready in the name field.
        _w.Click("BackButton");
        _w.StepUntil(() => _w.Find("SwitchAccountButton") is not null, "the login screen");
        window = OpenAccountWindow("SwitchAccountButton");
        _w.Frames(1);
        Assert.Same(window.AccountField!.GameObject, Selected);
        Assert.Equal("tester", window.AccountField.Text);
    }

    [Fact]
    public void Escape_cancels_the_account_window_and_the_head_icon_picker()
    {
        OpenAccountWindow();
        _w.Key(KeyCode.Escape);
        Assert.Null(_w.Find("pfb_LocalAccount"));
        _w.Shown("LoginButton");
        _w.Click("HeadIconButton");
        _w.Shown("HeadIconPanel");
        _w.Key(KeyCode.Tab);
        Assert.True(Under(Selected, _w.Shown("HeadIconPanel")), "Tab stays in the picker");
        _w.Key(KeyCode.Escape);
        Assert.Null(_w.Find("HeadIconPanel"));
    }

    [Fact]
    public void A_dialog_keeps_the_keyboard_Return_presses_its_button_and_Escape_closes_it()
    {
        _w.LogIn();
        int pressed = 0;
        var ok = Alert.Ok("A message for the keyboard test")!.SetCallback(() => pressed++);
        _w.Frames(1);
        for (int i = 0; i < 4; i++)
        {
            _w.Key(KeyCode.Tab);
            Assert.True(Selected is null || Under(Selected, ok.GameObject), $"Tab reached {Selected?.Name} behind the dialog");
        }
        _w.Key(KeyCode.Return);
        Assert.Equal(1, pressed);
        _w.Frames(1);
        Assert.Null(_w.Find("AlertOK"));
        // Return again reaches the page: nothing is selected there, so nothing opens.
        _w.Key(KeyCode.Return);
        Assert.Null(_w.Find("AlertOK"));
        Assert.Null(_w.Find("AlertLoading"));

        int yes = 0, closed = 0;
        var question = Alert.YesNo("Go on?")!.SetYesCallback(() => yes++).SetButtonClickCallback(() => closed++);
        _w.Frames(1);
        _w.Key(KeyCode.Escape);
        _w.Frames(1);
        Assert.Equal(0, yes);
        Assert.Equal(1, closed);
        Assert.Null(_w.Find("AlertYesNo"));
        _w.Shown("ServerListPage");
    }

    [Fact]
    public void The_settings_dialog_and_the_developer_panel_close_with_Escape()
    {
        _w.LogIn();
        _w.Key(KeyCode.F2);
        _w.Shown("DeveloperPanel");
        // The password field has the keyboard at once and shows a mask while typing.
        _w.Type("plum");
        Assert.Equal("****", _w.TextOf("Text", "Password"));
        _w.Key(KeyCode.Escape);
        _w.Frames(1);
        Assert.Null(_w.Find("DeveloperPanel"));

        _w.EnterGame();
        _w.Click("SettingsButton");
        _w.Shown("SettingsDialog");
        _w.Key(KeyCode.Tab);
        Assert.True(Under(Selected, _w.Shown("SettingsDialog")), "Tab stays in the settings");
        _w.Key(KeyCode.Escape);
        Assert.Null(_w.Find("SettingsDialog"));
    }
}
