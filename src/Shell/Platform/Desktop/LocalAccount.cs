using Engine.UI;

namespace Shell.Platform.Desktop;

/// <summary>
/// The local account window of desktop runs (template "pfb_LocalAccount"): account and password
/// fields pre-filled with the remembered account, a login button that remembers what was typed
/// and answers through <see cref="OnClose"/> (an empty account name is refused with a hint), and a
/// cancel button that only hides the window. Tab walks the fields, Return logs in, Escape cancels.
/// </summary>
public sealed class LocalAccount : Behaviour
{
    public InputField? AccountField;
    public InputField? PasswordField;
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Button? _btnLogin;
    public Button? _btnCancel;
    #pragma warning restore IDE1006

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

    /// <summary>Shown when the login button is pressed with no account name.</summary>
    public const string EmptyNameTerm = "请输入账号名";

    /// <summary>Shown when the login button is pressed with no password (the password is the local login's session secret).</summary>
    public const string EmptyPasswordTerm = "请输入密码";

    private readonly List<(Text Label, string Term)> _terms = new();

    protected override void Awake()
    {
        // The template's texts are source wordings: remember them, so the window follows a language switch.
        foreach (var label in GameObject.GetComponentsInChildren<Text>(true))
            if (label.Value.Length > 0 && (AccountField?.TextComponent != label) && (PasswordField?.TextComponent != label)) _terms.Add((label, label.Value));
        Localise();
        Localisation.LocalisationPackage.LanguageChanged += Localise;
    }

    protected override void OnDestroy() => Localisation.LocalisationPackage.LanguageChanged -= Localise;

    private void Localise()
    {
        foreach (var (label, term) in _terms)
            if (label != null) label.Value = Localisation.Lang.Get(term);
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
        var keys = UI.DialogKeys.Hold(GameObject);
        keys.Submit = Login;
        keys.Cancel = Hide;
        _started = true;
        FocusFirstToFill();
    }

    private void Hide() => GameObject.SetActive(false);

    private bool _started, _focusPending;

    // Opened ready for typing before the frame that shows it ends (so keys typed as soon as the
    // window shows go in): in the name field, or in the password field when a name is remembered
    // without one. The first opening does it in Start, once the fields hold the remembered texts;
    // a later one after this frame's updates, once the fields (enabled after this) take the focus.
    protected override void OnEnable() => _focusPending = _started;

    protected override void LateUpdate()
    {
        if (!_focusPending) return;
        _focusPending = false;
        FocusFirstToFill();
    }

    private void FocusFirstToFill()
    {
        var field = AccountField is { } name && name.Text.Trim().Length == 0 ? name
            : PasswordField is { } password && password.Text.Length == 0 ? password
            : AccountField;
        if (field is not null) Focus(field);
    }

    private static void Focus(InputField field)
    {
        EventSystem.Current?.SetSelectedGameObject(field.GameObject);
        field.ActivateInputField();
    }

    /// <summary>Into a field, ready for typing, once the key that pressed login is done with (a field ends its edit on Return).</summary>
    private static System.Collections.IEnumerator FocusField(InputField field)
    {
        yield return null;
        Focus(field);
    }

    private void Login()
    {
        // A field still being edited has not ended its edit yet: take what it shows.
        if (AccountField is not null) Account = AccountField.Text;
        if (PasswordField is not null) Passwords = PasswordField.Text;
        if (Account.Trim().Length == 0)
        {
            UI.MessageManagerOld.Show(Localisation.Lang.Get(EmptyNameTerm));
            if (AccountField is not null) StartCoroutine(FocusField(AccountField));
            return;
        }
        if (Passwords.Length == 0)
        {
            UI.MessageManagerOld.Show(Localisation.Lang.Get(EmptyPasswordTerm));
            if (PasswordField is not null) StartCoroutine(FocusField(PasswordField));
            return;
        }
        Account = Account.Trim();
        Hide();
        LocalCredentials.Remember(Account, Passwords);
        OnClose?.Invoke(Account, Passwords);
    }
}
