using System.Runtime.Loader;
using BenchmarkDotNet.Attributes;
using Shell.Update;

namespace Benchmarks.Update;

/// <summary>
/// The per-frame call into the game module: InvokeCached of the real module's "Update" (HotFix.dll
/// loaded from its bytes into its own load context) against a direct interface call of a method
/// with the same body, and against a reflective invoke of the same method.
/// </summary>
[MemoryDiagnoser]
public class InvokeCachedBenchmark
{
    public interface IFrame { void Update(); }

    /// <summary>The module's "Update" before "Awake": a counter and a null check.</summary>
    private sealed class LocalGame : IFrame
    {
        private object? _page;
        public int Frames;

        // Not inlined, like a call into code loaded at run time: the baseline is a real interface call.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        public void Update()
        {
            Frames++;
            if (_page is not null) _page = null;
        }
    }

    private sealed class ModuleLoader(System.Reflection.Assembly module) : AssemblyCodeLoader(module);

    private ICodeLoader _loader = null!;
    private object _game = null!;
    private object _update = null!;
    private System.Reflection.MethodInfo _method = null!;
    private IFrame _direct = null!;
    private readonly object[] _noArgs = Array.Empty<object>();

    [GlobalSetup]
    public void Setup()
    {
        var context = new GameModuleLoadContext();
        var module = context.LoadModule(File.ReadAllBytes(ModulePath()), null);
        _loader = new ModuleLoader(module);
        _game = _loader.CreateInstance("Game");
        _update = _loader.GetMethod(_game, "Update", 0);
        _method = _game.GetType().GetMethod("Update")!;
        _direct = new LocalGame();
    }

    [Benchmark(Baseline = true)]
    public void DirectInterfaceCall() => _direct.Update();

    [Benchmark]
    public void InvokeCached() => _loader.InvokeCached(_game, _update, _noArgs);

    [Benchmark]
    public void ReflectionInvoke() => _method.Invoke(_game, null);

    private static string ModulePath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) dir = dir.Parent;
        if (dir is null) throw new DirectoryNotFoundException("The repository root is not above the benchmarks.");
        foreach (var config in new[] { "Release", "Debug" })
        {
            var path = Path.Combine(dir.FullName, "src", "HotFix", "bin", config, "net10.0", "HotFix.dll");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("Build src/HotFix first.");
    }
}
