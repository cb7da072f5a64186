using Engine.UI;

namespace Shell.Platform.Desktop;

/// <summary>
/// The local account window of desktop runs (template "pfb_LocalAccount"): account and password
/// fields pre-filled with the remembered account, a login button that remembers what was typed
/// and answers through <see cref="OnClose"/>, and a cancel button that only hides the window.
/// </summary>
public sealed class LocalAccount : Behaviour
{
    public InputField? AccountField;
    public InputField? PasswordField;
    public Button? _btnLogin;
    public Button? _btnCancel;

    /// <summary>Called with the account and password when the login button is pressed.</summary>
    public Action<string, string>? OnClose;

    /// <summary>The texts being edited.</summary>
    public static string Account { get => S.Account; set => S.Account = value; }
    public static string Passwords { get => S.Passwords; set => S.Passwords = value; }

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal string Account = "";
        internal string Passwords = "";
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    protected override void Awake()
    {
        foreach (var label in GameObject.GetComponentsInChildren<Text>(true))
            if (label.Value.Length > 0) label.Value = Localisation.Lang.Get(label.Value);
    }

    protected override void Start()
    {
        AccountField?.OnEndEdit.AddListener(text => Account = text);
        PasswordField?.OnEndEdit.AddListener(text => Passwords = text);
        Account = LocalCredentials.Name;
        Passwords = LocalCredentials.Password;
        AccountField?.SetTextWithoutNotify(Account);
        PasswordField?.SetTextWithoutNotify(Passwords);
        _btnLogin?.OnClick.AddListener(Login);
        _btnCancel?.OnClick.AddListener(Hide);
    }

    private void Hide() => GameObject.SetActive(false);

    private void Login()
    {
        // A field still being edited has not ended its edit yet: take what it shows.
        if (AccountField is not null) Account = AccountField.Text;
        if (PasswordField is not null) Passwords = PasswordField.Text;
        Hide();
        LocalCredentials.Remember(Account, Passwords);
        OnClose?.Invoke(Account, Passwords);
    }
}
