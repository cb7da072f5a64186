using Shell.ModuleContract;

namespace Shell.Update;

/// <summary>
/// Checks the game module's entry type against the typed contract (<see cref="IGameModule"/>) when
/// the module loads. An entry that implements it is called through the interface; one that does not
/// is called by the names "Awake", "Update", "CoroutineUpdate" and "OnApplicationFocus".
/// </summary>
public static class ModuleContractCheck
{
    public static string ContractAssemblyName => typeof(IGameModule).Assembly.GetName().Name!;

    /// <summary>
    /// True when <paramref name="entryType"/> implements the shell's <see cref="IGameModule"/>.
    /// Fails with a message saying what to change when the module was built against another major
    /// version of the contract, or implements an interface of that name that is not the shell's
    /// (a copy of the contract compiled into the module).
    /// </summary>
    public static bool IsTyped(Type entryType)
    {
        var module = entryType.Assembly;
        var shellVersion = typeof(IGameModule).Assembly.GetName().Version!;
        var built = module.IsDynamic ? null : module.GetReferencedAssemblies().FirstOrDefault(a => a.Name == ContractAssemblyName);
        if (built?.Version is { } v && v.Major != shellVersion.Major)
            throw new InvalidOperationException(
                $"The game module was built against the module contract {v}, this shell offers {shellVersion}: rebuild the module against this shell's {ContractAssemblyName}.");
        if (typeof(IGameModule).IsAssignableFrom(entryType)) return true;
        var lookalike = entryType.GetInterfaces().FirstOrDefault(i => i.FullName == typeof(IGameModule).FullName);
        if (lookalike is not null)
            throw new InvalidOperationException(
                $"The game module's {entryType.FullName} implements {lookalike.FullName} from '{lookalike.Assembly.GetName().Name}', not the shell's {ContractAssemblyName}: reference the contract assembly instead of copying it.");
        return false;
    }

    /// <summary>True when the entry can hand its state to a successor on a reload.</summary>
    public static bool CanHandOff(object entry) => entry is IModuleHandOff;

    internal static string Describe(Type entryType, bool typed) =>
        typed ? $"{entryType.FullName} implements {typeof(IGameModule).FullName}" : $"{entryType.FullName} runs by its method names";
}
