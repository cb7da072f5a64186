/*
 * Writes module bundles to disk, signs them with a key pair made for each test, and asks
 * ModuleInstallCheck.Check for a verdict, which is an empty string or the reason for refusal. The
 * public half of the key goes into the settings, where the check finds it. The remaining tests
 * look at the steps underneath: ModuleCode collects the module and its companions and rejects
 * unusable names, and ModuleSignature.SignedData turns them into the bytes that are signed.
 */
using System.Security.Cryptography;
using Shell.Update;

namespace Shell.Tests.Update;

/// <summary>
/// The install check of a downloaded module bundle: the publisher's signature covers the module
/// and every companion assembly the bundle carries, and a bundle of the module alone keeps the
/// form older bundles have (the signature over the module's bytes).
/// </summary>
public sealed class ModuleCodeSignatureTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    private readonly RSA _publisher = RSA.Create(2048);
    private readonly string _dir = Directory.CreateTempSubdirectory("module-code-").FullName;

    private static readonly byte[] Module = "module bytes: HotFix"u8.ToArray();
    private static readonly byte[] MapCode = "companion bytes: SampleMap"u8.ToArray();
    private static readonly byte[] OtherMapCode = "companion bytes: SampleMap of another build"u8.ToArray();

    /// <summary>
    /// Field initializers run before this body, so the host and the key pair exist when the setting
    /// is written.
    /// </summary>
    public ModuleCodeSignatureTests() => ShellSettings.Set(ModuleSignature.SettingKey, _publisher.ExportSubjectPublicKeyInfoPem());

    public void Dispose()
    {
        _publisher.Dispose();
        _host.Dispose();
        // A file that is still in use may block the deletion; a leftover temporary folder should
        // not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Signs whatever SignedData yields for this code, so the result depends on the companions as
    /// well as on the module.
    /// </summary>
    private byte[] Sign(ModuleCode code) => ModuleSignature.Sign(code, _publisher.ExportPkcs8PrivateKeyPem());

    private static ModuleCode WithMap(byte[] map) => new(Module, null, [new ModuleAssembly("SampleMap", map, null)]);

    /// <summary>A bundle file as the content builder lays it out: "HotFix", the companions as "&lt;name&gt;.dll", and "HotFix.sig" when signed.</summary>
    private string Bundle(byte[] module, IEnumerable<(string Name, byte[] Code)> companions, byte[]? signature)
    {
        var writer = new AssetBundleWriter(ModuleInstallCheck.ModuleBundle);
        writer.Add(FileStrategy.HotFixDll, BundleAssetKind.Binary, module);
        // The name and bytes are written as given, without going through ModuleCode, so a test can
        // build bundles that do not agree with their signature.
        foreach (var (name, code) in companions) writer.Add(ModuleCode.CompanionAssetName(name), BundleAssetKind.Binary, code);
        if (signature is not null) writer.Add(ModuleSignature.AssetName, BundleAssetKind.Binary, signature);
        string path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".abf.part");
        File.WriteAllBytes(path, writer.ToArray());
        return path;
    }

    /// <summary>
    /// The first text picks the bundle in the test's switch and must match a case there letter for
    /// letter, or the test throws. The second is a part of the expected refusal, and empty means
    /// the bundle passes.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "the module alone, signed over its bytes as older bundles are", "" },
        { "the module with its companion, signed together", "" },
        { "the companion altered after signing", "does not match" },
        { "the companion swapped for one of another signed build", "does not match" },
        { "the companion removed", "does not match" },
        { "a companion added to a bundle signed without one", "does not match" },
        { "a second companion added", "does not match" },
        { "the module altered, the companion kept", "does not match" },
        { "the companion's name changed", "does not match" },
        { "no signature", "carries no signature" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_downloaded_module_bundle_passes_only_with_a_signature_over_all_its_assemblies(string bundle, string refusal)
    {
        var map = new[] { ("SampleMap", MapCode) };
        // Covers the module and SampleMap together. Most cases reuse it and change only the
        // bundle, so a refusal comes from the contents and not from a bad signature.
        var signedWithMap = Sign(WithMap(MapCode));
        string path = bundle switch
        {
            "the module alone, signed over its bytes as older bundles are" =>
                Bundle(Module, [], ModuleSignature.Sign(Module, _publisher.ExportPkcs8PrivateKeyPem())),
            "the module with its companion, signed together" => Bundle(Module, map, signedWithMap),
            "the companion altered after signing" => Bundle(Module, [("SampleMap", Flipped(MapCode))], signedWithMap),
            "the companion swapped for one of another signed build" => Bundle(Module, [("SampleMap", OtherMapCode)], signedWithMap),
            "the companion removed" => Bundle(Module, [], signedWithMap),
            "a companion added to a bundle signed without one" => Bundle(Module, map, Sign(new ModuleCode(Module, null))),
            "a second companion added" => Bundle(Module, [.. map, ("Extra", OtherMapCode)], signedWithMap),
            "the module altered, the companion kept" => Bundle(Flipped(Module), map, signedWithMap),
            "the companion's name changed" => Bundle(Module, [("SampleMap2", MapCode)], signedWithMap),
            "no signature" => Bundle(Module, map, null),
            _ => throw new ArgumentException(bundle),
        };

        string error = ModuleInstallCheck.Check(path);

        if (refusal.Length == 0) Assert.Equal("", error);
        else
        {
            Assert.Contains(refusal, error);
            // The message starts with the path under which the file list names the bundle, not
            // with the temporary file's path.
            Assert.StartsWith(ModuleInstallCheck.ListPath + ":", error);
        }
    }

    [Fact]
    public void The_signed_text_names_each_assembly_with_its_digest_and_a_module_alone_is_signed_over_its_bytes()
    {
        // With no companions the signed data is the module itself, with no heading and no digest.
        // Adding a companion switches to the text form, so a signature made for the module alone
        // cannot match.
        Assert.Equal(Module, ModuleSignature.SignedData(new ModuleCode(Module, null)));
        // Zeta is passed in before SampleMap, and SampleMap carries symbols, so the expected text
        // proves both the sorting and the absence of symbols.
        string text = System.Text.Encoding.UTF8.GetString(ModuleSignature.SignedData(new ModuleCode(Module, null,
            [new ModuleAssembly("Zeta", OtherMapCode, null), new ModuleAssembly("SampleMap", MapCode, [1, 2, 3])])));
        string Hash(byte[] b) => Convert.ToHexStringLower(SHA256.HashData(b));
        // Companions in name order whatever order the bundle had; symbols are not part of it.
        Assert.Equal($"game module code 2\nHotFix {Hash(Module)}\nSampleMap {Hash(MapCode)}\nZeta {Hash(OtherMapCode)}\n", text);
    }

    /// <summary>
    /// The signed text puts a blank after each name and a line feed after each digest, so a name
    /// containing either would blur where an entry ends. "hotfix" shows that the module's own name
    /// is reserved whatever its case.
    /// </summary>
    public static TheoryData<string> UnusableNames => new() { "", "Sample Map", "Sample\nMap", "HotFix", "hotfix" };

    [Theory]
    [MemberData(nameof(UnusableNames))]
    public void A_companion_named_like_the_module_or_with_blanks_is_refused(string name)
    {
        var e = Assert.Throws<InvalidOperationException>(() => new ModuleCode(Module, null, [new ModuleAssembly(name, MapCode, null)]));
        Assert.Contains("cannot be used", e.Message);
    }

    /// <summary>
    /// The names differ only in case and the code differs too, so it is the name alone, compared
    /// without case, that makes a duplicate.
    /// </summary>
    [Fact]
    public void One_companion_twice_is_refused()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new ModuleCode(Module, null,
            [new ModuleAssembly("SampleMap", MapCode, null), new ModuleAssembly("samplemap", OtherMapCode, null)]));
        Assert.Contains("twice", e.Message);
    }

    [Fact]
    public void Only_assets_named_dll_are_companions_with_their_symbols_beside_them()
    {
        var assets = new Dictionary<string, byte[]>
        {
            ["HotFix"] = Module, ["HotFix.pdb"] = [7], ["HotFix.sig"] = [9],
            ["SampleMap.dll"] = MapCode, ["SampleMap.pdb"] = [5], ["notes.txt"] = [1], ["Other.dll"] = OtherMapCode,
        };
        // FromBundle gets the asset names and a function that reads one asset, which returns null
        // for a name it cannot supply. "notes.txt" matches none of the known forms and is passed
        // over.
        var code = ModuleCode.FromBundle(assets.Keys, n => assets.GetValueOrDefault(n));
        Assert.Equal(new byte[] { 7 }, code.Symbols);
        // Sorted by name, although the bundle lists SampleMap first. Other has no .pdb beside it,
        // so its symbols are null and that is no error.
        Assert.Equal(["Other", "SampleMap"], code.Companions.Select(c => c.Name));
        Assert.Null(code.Companions[0].Symbols);
        Assert.Equal(new byte[] { 5 }, code.Companions[1].Symbols);

        // A companion the bundle names but that does not read (a damaged asset) is an error, not a module without it.
        var e = Assert.Throws<InvalidOperationException>(() => ModuleCode.FromBundle(assets.Keys, n => n == "SampleMap.dll" ? null : assets.GetValueOrDefault(n)));
        Assert.Contains("SampleMap.dll", e.Message);
    }

    /// <summary>
    /// Works on a copy, because the arrays are static and shared by the tests. One bit of the last
    /// byte changes and the length stays the same: the final "p" (0x70) of the companion becomes
    /// "P" (0x50).
    /// </summary>
    private static byte[] Flipped(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        copy[^1] ^= 0x20;
        return copy;
    }
}
