/*
 * Checks how the shell drives a module entry: through the contract interfaces when its type
 * implements them, otherwise by method name. A test installs a loader in the static CodeLoader,
 * builds the __Game__ component with CreateEntry, starts the module and compares the calls the
 * entry recorded in a static list. Messages from the engine log are collected in _log for the
 * tests that assert on them. Two further tests call ModuleContractCheck and ModuleScope directly.
 * The constructor and Dispose must stay paired, because the loader and the log event are static
 * and outlive a single test.
 */
using Shell.App;
using Shell.ModuleContract;
using Shell.Update;

namespace Shell.Tests.App;

/// <summary>The typed entry: an entry that implements the contract is called through it, before and after a hand-off.</summary>
public sealed class TypedEntryTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    private readonly List<string> _log = new();

    public TypedEntryTests()
    {
        // Registered before an entry is built, because CreateEntry puts this template's name into
        // fpsCounter.
        Engine.Resources.Register("test_fps", () => GameObject.CreateTemplate("test_fps"));
        EngineLog.MessageReceived += OnLog;
    }

    private void OnLog(string message, string stack, LogType type) => _log.Add(message);

    public void Dispose()
    {
        // Left subscribed, the static event would keep this instance reachable and go on filling
        // its log during later tests.
        EngineLog.MessageReceived -= OnLog;
        CodeLoader.Use(null);
        _host.Dispose();
    }

    /// <summary>Creates <typeparamref name="T"/> as the module's "Game"; everything else by name over the test assembly.</summary>
    private sealed class EntryLoader<T> : ICodeLoader where T : new()
    {
        private readonly ICodeLoader _byName = new TestAssemblyLoader();
        /// <summary>
        /// "Game" is the one name answered with a new T; the shell's request for its entry
        /// therefore yields the type under test, while another name, and each by-name call, goes to
        /// the loader over the test assembly.
        /// </summary>
        public object CreateInstance(string type) => type == "Game" ? new T() : _byName.CreateInstance(type);
        public void Invoke(object instance, string method, object?[]? methodParams) => _byName.Invoke(instance, method, methodParams);
        public object GetMethod(object instance, string method, int paramCount) => _byName.GetMethod(instance, method, paramCount);
        public void InvokeCached(object instance, object? method, object?[]? methodParams) => _byName.InvokeCached(instance, method, methodParams);
        public void InvokeStaticMethod(string className, string funcName) => _byName.InvokeStaticMethod(className, funcName);
    }

    private static __Game__ CreateEntry()
    {
        var go = new GameObject("Main");
        // Inactive while the component is added, so that fpsCounter is already set when activation
        // lets the component start.
        go.SetActive(false);
        var game = go.AddComponent<__Game__>();
        game.fpsCounter = "test_fps";
        go.SetActive(true);
        return game;
    }

    [Fact]
    public void An_entry_with_explicit_contract_methods_is_driven_through_the_contract_and_gets_the_handed_over_state_first()
    {
        // The loader creates the entry itself and the test never holds it, so calls are recorded
        // in a static list that has to be emptied first.
        TypedGame.Calls.Clear();
        var loader = new EntryLoader<TypedGame>();
        CodeLoader.Use(loader);
        var game = CreateEntry();
        game.StartGameModule(loader, "page=map");
        // Explicit implementations have no public methods by those names: only the contract reaches them.
        Assert.Null(typeof(TypedGame).GetMethod("Update"));
        Assert.Equal(new[] { "TakeOver:page=map", "Awake" }, TypedGame.Calls);
        TypedGame.Calls.Clear();
        // Two frames give two Update and CoroutineUpdate pairs in that order; the focus change
        // then adds "Focus:False", as a bool is written with a capital.
        _host.Run(2);
        _host.SetFocus(false);
        Assert.Equal(new[] { "Update", "CoroutineUpdate", "Update", "CoroutineUpdate", "Focus:False" }, TypedGame.Calls);
        Assert.Contains(_log, l => l.Contains("TypedGame implements Shell.ModuleContract.IGameModule"));
    }

    [Fact]
    public void An_entry_without_the_contract_runs_by_its_names_and_the_log_says_so()
    {
        var loader = new EntryLoader<global::Game>();
        CodeLoader.Use(loader);
        global::Game.Calls.Clear();
        // This entry has no TakeOver method, so the state passed here leaves no trace and Awake is
        // the single call recorded.
        CreateEntry().StartGameModule(loader, "ignored");
        Assert.Equal(new[] { "Awake" }, global::Game.Calls);
        Assert.Contains(_log, l => l.Contains("runs by its method names"));
    }

    [Fact]
    public void An_entry_that_implements_a_copy_of_the_contract_is_refused_with_what_to_change()
    {
        // A module that compiled its own copy of the contract: the same full name in another assembly.
        var asm = System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(new System.Reflection.AssemblyName("CopiedContract"), System.Reflection.Emit.AssemblyBuilderAccess.Run);
        var mod = asm.DefineDynamicModule("CopiedContract");
        // The runtime tells types apart by assembly as well as name, so this interface is not
        // IGameModule although the full names match. It declares no methods, which lets the entry
        // below implement it without bodies.
        var copy = mod.DefineType(typeof(IGameModule).FullName!, System.Reflection.TypeAttributes.Public | System.Reflection.TypeAttributes.Interface | System.Reflection.TypeAttributes.Abstract).CreateType();
        var entry = mod.DefineType("Game", System.Reflection.TypeAttributes.Public, typeof(object), new[] { copy }).CreateType();
        var e = Assert.Throws<InvalidOperationException>(() => ModuleContractCheck.IsTyped(entry));
        Assert.Contains("not the shell's Shell.ModuleContract", e.Message);
        Assert.Contains("reference the contract assembly", e.Message);
        Assert.True(ModuleContractCheck.IsTyped(typeof(TypedGame)));
        Assert.False(ModuleContractCheck.IsTyped(typeof(global::Game)));
    }

    [Fact]
    public void The_module_scope_undoes_newest_first_and_a_failing_step_stops_none_of_the_others()
    {
        var order = new List<int>();
        var owned = ModuleScope.Own(new GameObject("Owned"));
        ModuleScope.OnUnload(() => order.Add(1));
        ModuleScope.OnUnload(() => throw new InvalidOperationException("broken undo"));
        ModuleScope.OnUnload(() => order.Add(3));
        // Steps were registered as 1, throw, 3, so they run as 3, throw, 1. The exception must end
        // up in the log and not here, or the 1 would be missing from the order.
        ModuleScope.Unload();
        // Gives the engine a frame to carry out the destruction before the object is compared with
        // null.
        _host.Step(1 / 30f);
        Assert.Equal(new[] { 3, 1 }, order);
        Assert.True(owned == null, "the owned object is destroyed");
        Assert.Contains(_log, l => l.Contains("broken undo"));
        Assert.Equal(0, ModuleScope.Count);
    }
}

public sealed class TypedGame : IGameModule, IModuleHandOff
{
    public static readonly List<string> Calls = new();
    void IGameModule.Awake() => Calls.Add("Awake");
    void IGameModule.Update() => Calls.Add("Update");
    void IGameModule.CoroutineUpdate() => Calls.Add("CoroutineUpdate");
    void IGameModule.OnApplicationFocus(bool hasFocus) => Calls.Add("Focus:" + hasFocus);
    /// <summary>
    /// Null means there is no state to pass on; the state that TakeOver records in these tests
    /// comes from the StartGameModule argument.
    /// </summary>
    string? IModuleHandOff.Unload() => null;
    void IModuleHandOff.TakeOver(string state) => Calls.Add("TakeOver:" + state);
}


