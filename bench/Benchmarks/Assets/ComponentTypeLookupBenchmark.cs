using System.Reflection;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks.Assets;

/// <summary>
/// Resolving the component type names a start-up's templates use, cold (nothing cached): the
/// shipped look-up, which indexes each assembly that can hold components once, against scanning
/// every loaded assembly's types for each name.
/// </summary>
[MemoryDiagnoser]
public class ComponentTypeLookupBenchmark
{
    private static readonly string[] Names =
    {
        "Canvas", "CanvasScaler", "Image", "Text", "Button", "Toggle", "Slider", "ScrollRect", "InputField", "Dropdown",
        "RectMask2D", "GraphicRaycaster", "CanvasGroup", "LayoutElement", "ContentSizeFitter", "Engine.UI.Image",
        "Shell.App._FpsCounter", "ZxCanvasScaler",
    };

    [GlobalSetup]
    public void Setup()
    {
        // Load the shell so its components are there to be found, as in the game.
        _ = typeof(Shell.UI.ZxCanvasScaler).Assembly;
    }

    [Benchmark(Baseline = true)]
    public int ScanEveryAssemblyForEachName()
    {
        int found = 0;
        foreach (var name in Names)
        {
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.IsDynamic) continue;
                var exact = asm.GetType(name, throwOnError: false);
                if (exact is not null && typeof(Component).IsAssignableFrom(exact)) { found++; break; }
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
                foreach (var t in types)
                    if (t.Name == name && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract) found++;
            }
        }
        return found;
    }

    [Benchmark]
    public int IndexOnce()
    {
        ComponentTypes.ForgetIndex();
        int found = 0;
        foreach (var name in Names) if (ComponentTypes.Resolve(name) is not null) found++;
        return found;
    }
}
