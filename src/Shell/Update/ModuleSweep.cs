using System.Reflection;

namespace Shell.Update;

/// <summary>
/// The reload's safety net: components of the old game module still in a scene after its
/// <c>Unload</c> would keep its load context alive, so they are destroyed (the objects that carry
/// them stay, since they may be the shell's own).
/// </summary>
public static class ModuleSweep
{
    /// <summary>Destroys every component whose type comes from <paramref name="module"/> or a companion of it; returns how many there were.</summary>
    public static int DestroyObjectsOf(Assembly module)
    {
        var assemblies = GameModuleLoadContext.AssembliesWith(module).ToHashSet();
        int count = 0;
        var roots = SceneManager.PersistentScene.GetRootGameObjects().Concat(SceneManager.ActiveScene.GetRootGameObjects()).Distinct();
        foreach (var root in roots.ToList())
        foreach (var component in root.GetComponentsInChildren<Component>(true).Where(c => assemblies.Contains(c.GetType().Assembly) && !GoingAway(c)).ToList())
        {
            count++;
            EngineObject.Destroy(component);
        }
        return count;
    }

    // Already on its way out this frame (the module's own unload destroyed it or an object above it).
    private static bool GoingAway(Component c)
    {
        if (c.IsDestroyPending) return true;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.GameObject.IsDestroyPending) return true;
        return false;
    }
}
