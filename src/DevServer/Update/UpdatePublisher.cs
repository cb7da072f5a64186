using System.Security.Cryptography;
using System.Text;

namespace DevServer.Update;

/// <summary>
/// Publishes a content build (a folder with "_files.txt" and the files it lists, such as the
/// content builder's output) as a new version: copies the listed files into root/version/,
/// writes the list and its ECDSA P-256 signature, and makes the version the latest.
/// </summary>
public static class UpdatePublisher
{
    /// <summary>The setting that holds the development signing key (PEM, PKCS #8).</summary>
    public const string SigningKeySetting = "DevHotUpdateSigningKey";

    /// <returns>The number of files published.</returns>
    public static int Publish(string buildDir, string version, string filesRoot, string? signingKeyPem) =>
        Publish(buildDir, version, filesRoot, signingKeyPem, PatchPublisher.DefaultHistory, out _);

    /// <param name="patchHistory">Patches are made from this many of the last published versions (0: none).</param>
    public static int Publish(string buildDir, string version, string filesRoot, string? signingKeyPem, int patchHistory, out int patches)
    {
        var versions = new PublishedVersions(filesRoot);
        string target = versions.VersionDir(version);
        string listPath = Path.Combine(buildDir, PublishedVersions.ListFile);
        if (!File.Exists(listPath)) throw new FileNotFoundException($"The content build has no {PublishedVersions.ListFile}: {listPath}", listPath);
        string list = File.ReadAllText(listPath);
        string staging = target + ".staging";
        if (Directory.Exists(staging)) Directory.Delete(staging, true);
        int count = 0;
        foreach (var line in list.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var fields = line.Split('|');
            if (fields.Length != 3) throw new InvalidDataException($"{listPath}: the line '{line}' is not path|md5|size.");
            string relative = fields[0];
            if (relative.Contains("..") || Path.IsPathRooted(relative) || relative.Contains('\\'))
                throw new InvalidDataException($"{listPath}: the path '{relative}' leaves the version folder.");
            string from = Path.Combine(buildDir, relative);
            string md5 = Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(from)));
            if (!string.Equals(md5, fields[1], StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"{relative}: its MD5 {md5} differs from the list's {fields[1]}; rebuild the content.");
            string to = Path.Combine(staging, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to, overwrite: true);
            count++;
        }
        Directory.CreateDirectory(staging);
        File.WriteAllText(Path.Combine(staging, PublishedVersions.ListFile), list, new UTF8Encoding(false));
        if (!string.IsNullOrWhiteSpace(signingKeyPem))
            File.WriteAllText(Path.Combine(staging, PublishedVersions.SignatureFile), Sign(list, signingKeyPem));
        patches = PatchPublisher.Write(versions, version, staging, list, patchHistory, signingKeyPem);
        if (Directory.Exists(target)) Directory.Delete(target, true);
        Directory.Move(staging, target);
        versions.SetLatest(version);
        return count;
    }

    /// <summary>Base64 ECDSA P-256 / SHA-256 signature of the list's UTF-8 bytes.</summary>
    public static string Sign(string list, string privateKeyPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        return Convert.ToBase64String(key.SignData(Encoding.UTF8.GetBytes(list), HashAlgorithmName.SHA256));
    }
}
