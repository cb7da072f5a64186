/*
 * Creates each GPU program on the first request for its shader name and serves later requests from
 * a cache that holds it until Dispose.
 */
using Engine.Rendering;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Maps engine shader names to compiled programs. Unknown names draw with "UI/Default"; each
/// unknown name is reported once.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly Dictionary<string, GpuProgram> _programs = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public GpuProgram Get(Material? material) => Get(material?.Shader?.Name);

    public GpuProgram Get(string? shaderName)
    {
        string name = string.IsNullOrEmpty(shaderName) ? BuiltinShaderSources.DefaultName : shaderName;
        if (_programs.TryGetValue(name, out var program)) return program;
        if (!BuiltinShaderSources.ByName.TryGetValue(name, out var entry))
        {
            if (_warned.Add(name)) EngineLog.LogWarning($"Shader \"{name}\" is not available here; drawing with {BuiltinShaderSources.DefaultName}.");
            // Needs DefaultName to be a key of ByName, so that the nested call finds an entry and
            // recurses no further.
            program = Get(BuiltinShaderSources.DefaultName);
        }
        else program = new GpuProgram(name, entry);
        // An unknown name is stored as an alias of the default program, so its next lookup returns
        // early.
        _programs[name] = program;
        return program;
    }

    public void Dispose()
    {
        // Aliased names share one program, and Distinct keeps it from being disposed twice.
        foreach (var p in _programs.Values.Distinct()) p.Dispose();
        _programs.Clear();
    }
}
