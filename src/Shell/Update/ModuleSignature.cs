using System.Security.Cryptography;

namespace Shell.Update;

/// <summary>
/// The publisher's signature of the game module (RSA, PKCS #1 v1.5 over SHA-256, which is
/// deterministic so that signed builds stay byte for byte the same; in the asset
/// "HotFix.sig" beside the module). A module that came with the application package is trusted as
/// the package is; a module that was downloaded into the writable directory runs only when it
/// carries a signature that the public key in the setting "ModuleSigningPublicKey" (PEM) verifies.
/// A module alone is signed over its bytes (the form of bundles before companions); a module with
/// companion assemblies over <see cref="SignedData"/>, which names every assembly with its digest,
/// so none can be altered, added, removed or swapped for one of another build.
/// </summary>
public static class ModuleSignature
{
    public const string SettingKey = "ModuleSigningPublicKey";

    public static string AssetName => FileStrategy.HotFixDll + ".sig";

    /// <summary>The first line of <see cref="SignedData"/> for a module with companions.</summary>
    public const string CodeListHeader = "game module code 2";

    /// <summary>
    /// What the signature covers: the module's bytes when it comes alone; with companions the text
    /// "game module code 2", then one line "&lt;name&gt; &lt;SHA-256, hex&gt;" for the module and for each
    /// companion in name order (UTF-8, lines ended by "\n").
    /// </summary>
    public static byte[] SignedData(ModuleCode code)
    {
        if (code.Companions.Count == 0) return code.Module;
        var text = new System.Text.StringBuilder(CodeListHeader).Append('\n');
        text.Append(FileStrategy.HotFixDll).Append(' ').Append(Convert.ToHexStringLower(SHA256.HashData(code.Module))).Append('\n');
        foreach (var c in code.Companions)
            text.Append(c.Name).Append(' ').Append(Convert.ToHexStringLower(SHA256.HashData(c.Code))).Append('\n');
        return System.Text.Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>Signs the module with a private key in PEM form (the content builder does this).</summary>
    public static byte[] Sign(byte[] module, string privateKeyPem) => Sign(new ModuleCode(module, null), privateKeyPem);

    /// <summary>Signs the module and its companions with a private key in PEM form.</summary>
    public static byte[] Sign(ModuleCode code, string privateKeyPem)
    {
        using var key = RSA.Create();
        key.ImportFromPem(privateKeyPem);
        return key.SignData(SignedData(code), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
    }

    public static bool Verify(byte[] module, byte[] signature, string publicKeyPem) => Verify(new ModuleCode(module, null), signature, publicKeyPem);

    public static bool Verify(ModuleCode code, byte[] signature, string publicKeyPem)
    {
        using var key = RSA.Create();
        try { key.ImportFromPem(publicKeyPem); }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            throw new InvalidOperationException($"The setting '{SettingKey}' is not a PEM public key: {e.Message}", e);
        }
        return key.VerifyData(SignedData(code), signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
    }

    public static void CheckDownloaded(byte[] module, byte[]? signature) => CheckDownloaded(new ModuleCode(module, null), signature);

    /// <summary>Refuses a downloaded module (with its companions) that is unsigned, signed by another key, or when no key is configured.</summary>
    public static void CheckDownloaded(ModuleCode code, byte[]? signature)
    {
        string? publicKey = ShellSettings.TryGet(SettingKey);
        if (string.IsNullOrWhiteSpace(publicKey))
            throw new InvalidOperationException($"The downloaded game module is not loaded: no publisher key is configured (setting '{SettingKey}').");
        if (signature is null)
            throw new InvalidOperationException($"The downloaded game module is not loaded: it carries no signature ({AssetName}).");
        if (!Verify(code, signature, publicKey))
            throw new InvalidOperationException("The downloaded game module is not loaded: its signature does not match the publisher's key.");
    }
}
