using System.Security.Cryptography;

namespace Shell.Update;

/// <summary>
/// The publisher's signature of the game module (RSA, PKCS #1 v1.5 over SHA-256, which is
/// deterministic so that signed builds stay byte for byte the same; in the asset
/// "HotFix.sig" beside the module). A module that came with the application package is trusted as
/// the package is; a module that was downloaded into the writable directory runs only when it
/// carries a signature that the public key in the setting "ModuleSigningPublicKey" (PEM) verifies.
/// </summary>
public static class ModuleSignature
{
    public const string SettingKey = "ModuleSigningPublicKey";

    public static string AssetName => FileStrategy.HotFixDll + ".sig";

    /// <summary>Signs the module with a private key in PEM form (the content builder does this).</summary>
    public static byte[] Sign(byte[] module, string privateKeyPem)
    {
        using var key = RSA.Create();
        key.ImportFromPem(privateKeyPem);
        return key.SignData(module, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
    }

    public static bool Verify(byte[] module, byte[] signature, string publicKeyPem)
    {
        using var key = RSA.Create();
        try { key.ImportFromPem(publicKeyPem); }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            throw new InvalidOperationException($"The setting '{SettingKey}' is not a PEM public key: {e.Message}", e);
        }
        return key.VerifyData(module, signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
    }

    /// <summary>Refuses a downloaded module that is unsigned, signed by another key, or when no key is configured.</summary>
    public static void CheckDownloaded(byte[] module, byte[]? signature)
    {
        string? publicKey = ShellSettings.TryGet(SettingKey);
        if (string.IsNullOrWhiteSpace(publicKey))
            throw new InvalidOperationException($"The downloaded game module is not loaded: no publisher key is configured (setting '{SettingKey}').");
        if (signature is null)
            throw new InvalidOperationException($"The downloaded game module is not loaded: it carries no signature ({AssetName}).");
        if (!Verify(module, signature, publicKey))
            throw new InvalidOperationException("The downloaded game module is not loaded: its signature does not match the publisher's key.");
    }
}
