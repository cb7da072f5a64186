using System.Reflection;

namespace Engine;

/// <summary>
/// The engine keeps per-type caches (lifecycle callbacks, cloned fields, template members,
/// component names). A code module loaded into a collectible load context can only be collected
/// when none of them refers to its types any more: <see cref="Forget"/> drops its entries (call it
/// again once the module's last objects were destroyed, since destroying them may look types up).
/// </summary>
public static class CodeModuleCaches
{
    /// <summary>Drops every cached entry of a type from <paramref name="module"/>.</summary>
    public static void Forget(Assembly module)
    {
        bool Of(Type t) => t.Assembly == module;
        BehaviourCallbacks.Forget(Of);
        ObjectCloner.Forget(Of);
        MessageMethods.Forget(Of);
        TemplateMembers.Forget(Of);
        ComponentTypes.Forget(module);
    }
}
