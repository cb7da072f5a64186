using Engine.Rendering;
using Engine.UI;

namespace Shell.UI;

/// <summary>
/// The shell's own sprites, drawn in code and offered as built-in resources so that object
/// templates can name them: "ui/shell_rounded" (a white rounded rectangle with 16-unit corners,
/// for sliced panels and buttons) and "ui/shell_circle" (a white disc).
/// </summary>
public static class ShellUiArt
{
    public const string Rounded = "ui/shell_rounded";
    public const string Circle = "ui/shell_circle";

    /// <summary>Registers the sprites with the built-in resources unless they already are (each host starts without them).</summary>
    public static void EnsureRegistered()
    {
        if (!Engine.Resources.IsRegistered(Rounded)) Engine.Resources.Register(Rounded, () => Make(64, 16, "shell-rounded"));
        if (!Engine.Resources.IsRegistered(Circle)) Engine.Resources.Register(Circle, () => Make(64, 32, "shell-circle"));
    }

    /// <summary>Makes sure pointer input reaches the shell's windows: an event system that lives across scenes.</summary>
    public static void EnsureEventSystem()
    {
        if (EventSystem.Current != null) return;
        var go = new GameObject("EventSystem");
        go.AddComponent<EventSystem>();
        EngineObject.DontDestroyOnLoad(go);
    }

    private static Sprite Make(int size, int radius, string name)
    {
        var tex = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float cx = Math.Clamp(x + 0.5f, radius, size - radius);
            float cy = Math.Clamp(y + 0.5f, radius, size - radius);
            float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
            tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(Mathf.Clamp01(radius - d + 0.5f) * 255)));
        }
        tex.Apply();
        float b = radius;
        var sprite = Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(b, b, b, b));
        sprite.Name = name;
        return sprite;
    }
}
