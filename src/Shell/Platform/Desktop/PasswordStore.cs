using Microsoft.AspNetCore.DataProtection;
using Microsoft.Extensions.DependencyInjection;

namespace Shell.Platform.Desktop;

/// <summary>Where the local account's password is kept: never the settings file in clear text.</summary>
public interface IPasswordStore
{
    /// <summary>A short name for logs ("os-keyring", "data-protection").</summary>
    string Name { get; }

    /// <summary>The stored password, or null when there is none (or it cannot be read back).</summary>
    string? Read();

    void Write(string password);

    void Delete();
}

/// <summary>Opens the best store the machine has: its credential store when reachable, else encrypted data under the data directory.</summary>
public static class PasswordStores
{
    public static IPasswordStore Open(string dataDir)
    {
        var os = SecretToolPasswordStore.TryOpen();
        return os is not null ? os : new DataProtectionPasswordStore(dataDir);
    }
}

/// <summary>
/// The password encrypted with ASP.NET Core Data Protection; the key ring lives in "keys" under
/// the data directory and the encrypted password in "credentials/loginPassword".
/// </summary>
public sealed class DataProtectionPasswordStore : IPasswordStore
{
    public const string Purpose = "Shell.Platform.Desktop.LocalAccount.Password";

    private readonly IDataProtector _protector;
    private readonly string _file;

    public DataProtectionPasswordStore(string dataDir)
    {
        KeyDirectory = Path.Combine(dataDir, "keys");
        _file = Path.Combine(dataDir, "credentials", "loginPassword");
        PrivateFiles.EnsureFolder(KeyDirectory);
        var services = new ServiceCollection();
        services.AddDataProtection()
            .SetApplicationName("spaceshell")
            .PersistKeysToFileSystem(new DirectoryInfo(KeyDirectory));
        _protector = services.BuildServiceProvider().GetRequiredService<IDataProtectionProvider>().CreateProtector(Purpose);
    }

    public string Name => "data-protection";

    public string KeyDirectory { get; }

    public string FilePath => _file;

    public string? Read()
    {
        if (!File.Exists(_file)) return null;
        try { return _protector.Unprotect(File.ReadAllText(_file).Trim()); }
        catch (System.Security.Cryptography.CryptographicException)
        {
            // Keys lost or the file damaged: as if nothing were stored (the window asks again).
            return null;
        }
    }

    public void Write(string password)
    {
        PrivateFiles.EnsureFolder(Path.GetDirectoryName(_file)!);
        string temp = _file + ".part";
        PrivateFiles.WriteText(temp, _protector.Protect(password ?? ""));
        File.Move(temp, _file, overwrite: true);
        // The key ring's files are written by Data Protection with the umask's rights.
        PrivateFiles.Tighten(KeyDirectory);
    }

    public void Delete()
    {
        if (File.Exists(_file)) File.Delete(_file);
    }
}
