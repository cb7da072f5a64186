using System.Security.Cryptography;
using System.Text;

namespace Shell.Update;

/// <summary>
/// The publisher's signature of a hot-update file list: ECDSA P-256 over SHA-256 of the list's
/// UTF-8 bytes, Base64 in the update answer's "sign". With a public key (PEM) in the setting
/// "HotUpdateListPublicKey" an unsigned or wrongly signed list is refused; without one, lists
/// are taken unsigned (old servers).
/// </summary>
public static class FileListSignature
{
    public const string PublicKeySetting = "HotUpdateListPublicKey";

    public static string Sign(string list, string privateKeyPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        return Convert.ToBase64String(key.SignData(Encoding.UTF8.GetBytes(list), HashAlgorithmName.SHA256));
    }

    public static bool Verify(string list, string signature, string publicKeyPem)
    {
        byte[] sig;
        try { sig = Convert.FromBase64String(signature); }
        catch (FormatException) { return false; }
        using var key = ECDsa.Create();
        try { key.ImportFromPem(publicKeyPem); }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            throw new InvalidOperationException($"The setting '{PublicKeySetting}' is not a PEM public key: {e.Message}", e);
        }
        return key.VerifyData(Encoding.UTF8.GetBytes(list), sig, HashAlgorithmName.SHA256);
    }

    /// <exception cref="InvalidDataException">A key is configured and the list is unsigned or the signature does not match.</exception>
    public static void Check(string list, string? signature)
    {
        string? key = ShellSettings.TryGet(PublicKeySetting);
        if (string.IsNullOrWhiteSpace(key)) return;
        if (string.IsNullOrEmpty(signature))
            throw new InvalidDataException("The hot-update file list is refused: it carries no signature and the settings require one.");
        if (!Verify(list, signature, key))
            throw new InvalidDataException("The hot-update file list is refused: its signature does not match the publisher's key.");
    }
}
