namespace Shell.ModuleContract;

/// <summary>
/// The game module's entry, typed. The entry type "Game" may implement it; the shell then calls
/// these methods through the interface. A module whose "Game" does not implement it still runs:
/// the shell finds the same four public methods by name.
/// </summary>
public interface IGameModule
{
    /// <summary>Called once, right after the entry object was created (and after <see cref="IModuleHandOff.TakeOver"/> on a reload).</summary>
    void Awake();

    /// <summary>Called every frame.</summary>
    void Update();

    /// <summary>Called once per frame from the shell's per-frame routine, after <see cref="Update"/>.</summary>
    void CoroutineUpdate();

    /// <summary>Called when the application gains or loses focus.</summary>
    void OnApplicationFocus(bool hasFocus);
}

/// <summary>
/// Reload in place (development builds): the shell replaces a running module by a newly built one
/// in the same process. The old entry gets <see cref="Unload"/>, the new one <see cref="TakeOver"/>
/// before its <see cref="IGameModule.Awake"/>. The shell's services (connection, login, server
/// clock, bundles) stay as they are.
/// </summary>
public interface IModuleHandOff
{
    /// <summary>
    /// Removes everything the module made and registered with the shell (scene objects, callbacks
    /// in the shell's slots, event listeners, schedules), so that nothing keeps the old module
    /// alive, and returns the state for its successor (plain text, for example the page it shows),
    /// or null.
    /// </summary>
    string? Unload();

    /// <summary>The state the predecessor returned from <see cref="Unload"/>; called only when it returned one.</summary>
    void TakeOver(string state);
}

/// <summary>Facts about the running shell that a module may read.</summary>
public static class ModuleContractInfo
{
    /// <summary>The contract's version; a module built against another major version is refused at load.</summary>
    public static Version Version => typeof(IGameModule).Assembly.GetName().Version ?? new Version(1, 0);
}
