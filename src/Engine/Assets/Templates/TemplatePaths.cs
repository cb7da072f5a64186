namespace Engine;

/// <summary>
/// How a reference path names an object of a template: child names from the root joined by '/',
/// "." (or nothing) for the root itself, blanks around the path ignored. The reader resolves with
/// it and the writer checks with it, so a path written is a path that reads back.
/// </summary>
internal static class TemplatePaths
{
    public static GameObject? Find(GameObject root, string path)
    {
        string p = path.Trim();
        if (p is "" or "." or "/") return root;
        if (p.StartsWith("./", StringComparison.Ordinal)) p = p[2..];
        return root.Transform.Find(p)?.GameObject;
    }
}
