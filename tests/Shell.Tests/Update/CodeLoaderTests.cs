/*
 * Checks how CodeLoader chooses a loader from its static Type, and how a loader finds and calls
 * methods of the module by name. Lookups return a handle that InvokeCached takes later, while
 * Invoke and InvokeStaticMethod look up and call in one step. The loader choice and the Game.Calls
 * log are static, so the constructor empties the log and Dispose clears the loader for the next
 * test.
 */
using Shell.Tests.App;
using Shell.Update;

namespace Shell.Tests.Update;

public sealed class CodeLoaderTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();

    public CodeLoaderTests() => global::Game.Calls.Clear();

    public void Dispose()
    {
        CodeLoader.Use(null);
        _host.Dispose();
    }

    [Fact]
    public void An_unknown_loader_type_fails_with_its_number_and_a_later_valid_type_succeeds()
    {
        CodeLoader.Type = (CodeLoader.CodeLoaderType)5;
        var e = Assert.Throws<InvalidOperationException>(() => CodeLoader.Instance());
        Assert.Equal("Unsupport codeloader type: 5", e.Message);
        // The sample module of these tests is already part of the process.
        Assert.Equal("HotFix", typeof(DialogManager).Assembly.GetName().Name);
        // Only Type is changed after the failure, so the failed call must not have left anything
        // that blocks a later one. From then on Instance returns the same object each time.
        CodeLoader.Type = CodeLoader.CodeLoaderType.None;
        var loader = CodeLoader.Instance();
        Assert.Same(loader, CodeLoader.Instance());
        Assert.Equal("HotFix", ((AssemblyCodeLoader)loader).Module.GetName().Name);
    }

    [Fact]
    public void GetMethod_ignores_the_parameter_count_and_gives_one_handle_per_method()
    {
        var loader = new TestAssemblyLoader();
        var game = loader.CreateInstance("Game");
        // The count is 0 in one call and 3 in the other, yet the handle is the same object, so
        // callers can compare or cache handles by reference.
        Assert.Same(loader.GetMethod(game, "Update", 0), loader.GetMethod(game, "Update", 3));
        Assert.NotSame(loader.GetMethod(game, "Update", 0), loader.GetMethod(game, "CoroutineUpdate", 0));
    }

    [Fact]
    public void Cached_calls_pass_their_arguments_and_an_empty_handle_calls_nothing()
    {
        var loader = new TestAssemblyLoader();
        var game = loader.CreateInstance("Game");
        loader.InvokeCached(game, loader.GetMethod(game, "Update", 0), Array.Empty<object>());
        loader.InvokeCached(game, loader.GetMethod(game, "OnApplicationFocus", 1), new object[] { false });
        Assert.Equal(new[] { "Update", "Focus:False" }, global::Game.Calls);
        var e = Assert.Throws<InvalidOperationException>(() => loader.InvokeCached(game, null, Array.Empty<object>()));
        Assert.Equal("the cached method is null!", e.Message);
        // The wrong number of arguments shows up only at the call, since the lookup does not check
        // it. The log below still has two entries, so neither failed call ran any module code.
        Assert.Throws<System.Reflection.TargetParameterCountException>(() => loader.InvokeCached(game, loader.GetMethod(game, "OnApplicationFocus", 1), Array.Empty<object>()));
        Assert.Equal(2, global::Game.Calls.Count);
    }

    [Fact]
    public void Lookups_by_name_fail_with_the_names()
    {
        var loader = new TestAssemblyLoader();
        var game = loader.CreateInstance("Game");
        // The wording differs slightly between the lookups, for example "method" and "the method",
        // and each text is compared in full.
        Assert.Equal("Can't find the type: Nope", Assert.Throws<InvalidOperationException>(() => loader.CreateInstance("Nope")).Message);
        Assert.Equal("Can't find method: Game.Jump", Assert.Throws<InvalidOperationException>(() => loader.GetMethod(game, "Jump", 0)).Message);
        Assert.Equal("Can't find the method: Game.Jump", Assert.Throws<InvalidOperationException>(() => loader.Invoke(game, "Jump", null)).Message);
        Assert.Equal("Can't find Class: Nope", Assert.Throws<InvalidOperationException>(() => loader.InvokeStaticMethod("Nope", "X")).Message);
        Assert.Equal("Can't find func: X", Assert.Throws<InvalidOperationException>(() => loader.InvokeStaticMethod("Game", "X")).Message);
    }

    [Fact]
    public void A_failure_inside_the_called_method_reaches_the_caller_unchanged()
    {
        var loader = new TestAssemblyLoader();
        var module = loader.CreateInstance("ThrowingPart");
        // Reflection normally wraps such an exception in TargetInvocationException. Assert.Throws
        // accepts only the exact type, so this fails if a loader passes the wrapper on. Null
        // stands for no arguments in both calls.
        Assert.Equal("inside the module", Assert.Throws<ArithmeticException>(() => loader.InvokeCached(module, loader.GetMethod(module, "Fail", 0), null)).Message);
        Assert.Equal("inside the module", Assert.Throws<ArithmeticException>(() => loader.Invoke(module, "Fail", null)).Message);
    }

    [Fact]
    public void The_hybrid_loader_without_the_module_asset_fails_and_stores_nothing()
    {
        ZxResources.AssetChecked();
        CodeLoader.Type = CodeLoader.CodeLoaderType.Hybrid;
        Assert.Contains("HotFix", Assert.Throws<InvalidOperationException>(() => CodeLoader.Instance()).Message);
        // A second call must fail as well: had the first one stored a half-made loader, this would
        // return it.
        Assert.Throws<InvalidOperationException>(() => CodeLoader.Instance());
        Assert.Equal(FileStrategy.AotDllList, HybridCodeLoader.SupplementedMetadata);
    }
}
