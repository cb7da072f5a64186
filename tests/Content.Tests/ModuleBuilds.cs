using System.Text;
using Shell.Update;

namespace Content.Tests;

/// <summary>Copies of the game module's build output (HotFix.dll and the companions beside it) that a test may change.</summary>
internal static class ModuleBuilds
{
    /// <summary>A copy of src/HotFix's build output in <paramref name="dir"/> with SampleMap.dll passed through <paramref name="changeMap"/>; the copy's HotFix.dll.</summary>
    public static string CopyWithSampleMap(string dir, Func<byte[], byte[]> changeMap)
    {
        string module = Repo.Module("src/HotFix");
        Directory.CreateDirectory(dir);
        foreach (var file in new[] { module, Path.ChangeExtension(module, ".pdb") }.Concat(ModuleCode.CompanionFiles(module)))
        {
            var bytes = File.ReadAllBytes(file);
            if (Path.GetFileName(file) == "SampleMap.dll") bytes = changeMap(bytes);
            File.WriteAllBytes(Path.Combine(dir, Path.GetFileName(file)), bytes);
        }
        return Path.Combine(dir, "HotFix.dll");
    }

    /// <summary>
    /// The assembly with every occurrence of the literal <paramref name="from"/> (in its string heap,
    /// UTF-16) replaced by <paramref name="to"/> of the same length: a build whose code differs in one text.
    /// </summary>
    public static byte[] ReplaceLiteral(byte[] assembly, string from, string to)
    {
        if (from.Length != to.Length) throw new ArgumentException("the texts must have one length");
        byte[] a = Encoding.Unicode.GetBytes(from), b = Encoding.Unicode.GetBytes(to);
        var copy = (byte[])assembly.Clone();
        int found = 0;
        for (int i = copy.AsSpan().IndexOf(a); i >= 0; i = NextIndex(copy, a, i + a.Length))
        {
            b.CopyTo(copy, i);
            found++;
        }
        if (found == 0) throw new InvalidOperationException($"the literal '{from}' is not in the assembly");
        return copy;
    }

    private static int NextIndex(byte[] bytes, byte[] what, int from)
    {
        int i = bytes.AsSpan(from).IndexOf(what);
        return i < 0 ? -1 : from + i;
    }

    /// <summary>Rewrites a bundle file with <paramref name="change"/> applied to each asset's bytes (by name); the bundle's other assets stay as they were.</summary>
    public static void RewriteBundle(string path, string bundleName, Func<string, byte[], byte[]> change)
    {
        var names = AssetBundle.AssetNamesInFile(path, 0);
        var bytes = AssetBundle.ReadAssetsFromFile(path, 0, names);
        var writer = new AssetBundleWriter(bundleName);
        for (int i = 0; i < names.Length; i++) writer.Add(names[i], BundleAssetKind.Binary, change(names[i], bytes[i]!));
        File.WriteAllBytes(path, writer.ToArray());
    }
}
