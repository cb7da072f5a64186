namespace Shell.Platform.Desktop;

/// <summary>
/// The remembered local account: the name in the settings store ("loginName"), the password in a
/// protected store. A password an older build left in clear text under "loginPasswords" is read
/// once, moved into the protected store and removed from the settings.
/// </summary>
public static class LocalCredentials
{
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal IPasswordStore? _store;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>The password store; opened under the writable directory on first use.</summary>
    public static IPasswordStore Store
    {
        get
        {
            if (S._store is not null) return S._store;
            S._store = PasswordStores.Open(Application.PersistentDataPath);
            EngineLog.Log("Local account passwords are kept in the " + S._store.Name + " store.");
            return S._store;
        }
        set => S._store = value;
    }

    public static string Name => PlayerPrefs.GetString(LocalSave.LoginName, "");

    /// <summary>The remembered password, or empty text.</summary>
    public static string Password
    {
        get
        {
            var stored = Store.Read();
            if (!string.IsNullOrEmpty(stored)) return stored!;
            if (!PlayerPrefs.HasKey(LocalSave.LoginPasswords)) return "";
            var old = PlayerPrefs.GetString(LocalSave.LoginPasswords, "");
            if (old.Length > 0) Store.Write(old);
            PlayerPrefs.DeleteKey(LocalSave.LoginPasswords);
            PlayerPrefs.Save();
            return old;
        }
    }

    public static void Remember(string name, string password)
    {
        PlayerPrefs.SetString(LocalSave.LoginName, name ?? "");
        if (string.IsNullOrEmpty(password)) Store.Delete();
        else Store.Write(password);
        if (PlayerPrefs.HasKey(LocalSave.LoginPasswords)) PlayerPrefs.DeleteKey(LocalSave.LoginPasswords);
        PlayerPrefs.Save();
    }
}
