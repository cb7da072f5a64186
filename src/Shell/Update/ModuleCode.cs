using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Shell.Update;

/// <summary>One assembly of the game module's code: its simple name, its bytes and its symbols (null when there are none).</summary>
public sealed record ModuleAssembly(string Name, byte[] Code, byte[]? Symbols);

/// <summary>
/// The game module's code as its bundle carries it: the module itself (asset "HotFix", symbols
/// "HotFix.pdb") and the companion assemblies it brings along (asset "&lt;name&gt;.dll", symbols
/// "&lt;name&gt;.pdb"), which the module's load context resolves by name. A companion travels with the
/// module, so a hot update can change it too; the module's signature covers all of them.
/// </summary>
public sealed class ModuleCode
{
    public const string CompanionSuffix = ".dll";
    public const string SymbolsSuffix = ".pdb";

    public ModuleCode(byte[] module, byte[]? symbols, IEnumerable<ModuleAssembly>? companions = null)
    {
        Module = module;
        Symbols = symbols;
        Companions = (companions ?? []).OrderBy(c => c.Name, StringComparer.Ordinal).ToArray();
        foreach (var c in Companions)
            if (!IsUsableName(c.Name) || string.Equals(c.Name, FileStrategy.HotFixDll, StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException($"The game module's bundle carries an assembly whose name cannot be used: '{c.Name}'.");
        foreach (var g in Companions.GroupBy(c => c.Name, StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1))
            throw new InvalidOperationException($"The game module's bundle carries the assembly '{g.Key}' twice.");
    }

    public byte[] Module { get; }

    public byte[]? Symbols { get; }

    /// <summary>The companion assemblies, ordered by name.</summary>
    public IReadOnlyList<ModuleAssembly> Companions { get; }

    public static string CompanionAssetName(string name) => name + CompanionSuffix;

    public static string CompanionSymbolsAssetName(string name) => name + SymbolsSuffix;

    /// <summary>The companion's name when <paramref name="assetName"/> names a companion assembly ("&lt;name&gt;.dll"); else null.</summary>
    public static string? CompanionNameOf(string assetName) =>
        assetName.EndsWith(CompanionSuffix, StringComparison.OrdinalIgnoreCase) && assetName.Length > CompanionSuffix.Length
            ? assetName[..^CompanionSuffix.Length]
            : null;

    // Assembly simple names as builds make them; nothing that could read as another line of the signed text.
    private static bool IsUsableName(string name) =>
        name.Length > 0 && name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '.' or '_' or '-');

    /// <summary>
    /// The code in a bundle, given its asset names and a reader of an asset's bytes (null when it
    /// does not read): every "&lt;name&gt;.dll" is a companion. Throws when the module or a companion is missing.
    /// </summary>
    public static ModuleCode FromBundle(IEnumerable<string> assetNames, Func<string, byte[]?> read, bool withSymbols = true)
    {
        var module = read(FileStrategy.HotFixDll)
                     ?? throw new InvalidOperationException("Can't find the asset of the game module: " + FileStrategy.HotFixDll);
        var names = assetNames.ToArray();
        var companions = new List<ModuleAssembly>();
        foreach (var asset in names)
        {
            if (CompanionNameOf(asset) is not { } name) continue;
            var code = read(asset) ?? throw new InvalidOperationException($"The game module's assembly {asset} does not load from its bundle.");
            string pdb = CompanionSymbolsAssetName(name);
            byte[]? symbols = withSymbols && names.Contains(pdb, StringComparer.OrdinalIgnoreCase) ? read(pdb) : null;
            companions.Add(new ModuleAssembly(name, code, symbols));
        }
        byte[]? moduleSymbols = withSymbols && names.Contains(DllLoader.SymbolsAssetName, StringComparer.OrdinalIgnoreCase) ? read(DllLoader.SymbolsAssetName) : null;
        return new ModuleCode(module, moduleSymbols, companions);
    }

    /// <summary>
    /// The companion assemblies of a module build: the assemblies it references (and those they
    /// reference) that its build put beside it. The shell, the engine and the contract are not
    /// copied beside the module (they come with the application), so they are not among them.
    /// </summary>
    public static IReadOnlyList<string> CompanionFiles(string moduleDll)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(moduleDll))!;
        var found = new SortedDictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var pending = new Queue<string>();
        pending.Enqueue(moduleDll);
        while (pending.Count > 0)
        {
            foreach (var reference in ReferencedNames(pending.Dequeue()))
            {
                string file = Path.Combine(dir, reference + CompanionSuffix);
                if (found.ContainsKey(reference) || string.Equals(reference, FileStrategy.HotFixDll, StringComparison.OrdinalIgnoreCase) || !File.Exists(file)) continue;
                found[reference] = file;
                pending.Enqueue(file);
            }
        }
        return found.Values.ToArray();
    }

    /// <summary>The module build at <paramref name="moduleDll"/> with its symbols and companions (<see cref="CompanionFiles"/>).</summary>
    public static ModuleCode FromBuildOutput(string moduleDll)
    {
        var companions = CompanionFiles(moduleDll)
            .Select(f => new ModuleAssembly(Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f), ReadSymbols(f)));
        return new ModuleCode(File.ReadAllBytes(moduleDll), ReadSymbols(moduleDll), companions);
    }

    private static byte[]? ReadSymbols(string dll)
    {
        var pdb = Path.ChangeExtension(dll, SymbolsSuffix);
        try { return File.Exists(pdb) ? File.ReadAllBytes(pdb) : null; }
        catch (IOException) { return null; }
    }

    private static IEnumerable<string> ReferencedNames(string dll)
    {
        using var stream = File.OpenRead(dll);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        return md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToArray();
    }
}
