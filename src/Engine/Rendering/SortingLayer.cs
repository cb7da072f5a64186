namespace Engine.Rendering;

/// <summary>
/// Named sorting layers, drawn in the order they were added ("Default" first). Within the same
/// render queue, renderers sort by layer, then by their sorting order.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";
    private static readonly List<string> Names = new() { DefaultName };

    public static IReadOnlyList<string> Layers => Names;

    /// <summary>Adds a layer drawn after the existing ones (or returns the existing one's position).</summary>
    public static int Add(string name)
    {
        int i = Names.IndexOf(name);
        if (i >= 0) return i;
        Names.Add(name);
        return Names.Count - 1;
    }

    /// <summary>The draw position of a layer; unknown names count as "Default".</summary>
    public static int GetLayerValueFromName(string? name)
    {
        int i = name is null ? 0 : Names.IndexOf(name);
        return i < 0 ? 0 : i;
    }

    public static string LayerToName(int value) => value >= 0 && value < Names.Count ? Names[value] : DefaultName;
}
