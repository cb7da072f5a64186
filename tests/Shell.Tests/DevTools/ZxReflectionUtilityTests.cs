/*
 * Tests the reflection helper that looks up the game module's types and members by name. The
 * helper keeps the module it has found in static state and searches through the replaceable
 * LoadedAssemblies delegate, so the constructor clears that state and Dispose restores the
 * delegate and clears it again. Most lookups run against DialogManager, while the field filter is
 * tried on FieldZoo, whose fields cover the different kinds. Tests that replace the delegate rely
 * on the constructor's Forget, or an already kept module would hide the replacement.
 */
using System.Reflection;
using HotFixSample.Data;

namespace Shell.Tests.DevTools;

public class ZxReflectionUtilityTests : IDisposable
{
    public ZxReflectionUtilityTests()
    {
        // The runtime loads assemblies on first use, so without this mention the module might not
        // be among the loaded ones yet.
        _ = typeof(DialogManager).Assembly;      // make sure the sample module is loaded
        ZxReflectionUtility.Forget();
    }

    public void Dispose()
    {
        // The delegate goes back first, so a search after the Forget sees the real assemblies
        // again.
        ZxReflectionUtility.LoadedAssemblies = ZxReflectionUtility.DefaultLoadedAssemblies;
        ZxReflectionUtility.Forget();
    }

    /// <summary>
    /// A misspelt name gives null here, despite the null-forgiving operator, and surfaces later in
    /// the helper under test.
    /// </summary>
    private static FieldInfo Field(string name) =>
        typeof(FieldZoo).GetField(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static)!;

    [Fact]
    public void Before_the_module_is_loaded_every_lookup_fails_and_nothing_is_kept()
    {
        var withoutModule = new[] { typeof(object).Assembly, typeof(GameObject).Assembly };
        // Returns the same array on each call, with the engine's assembly in it but not the
        // module's.
        ZxReflectionUtility.LoadedAssemblies = () => withoutModule;

        Assert.Null(ZxReflectionUtility.GameModule);
        foreach (var lookup in new Action[]
        {
            () => ZxReflectionUtility.GetMethod("DialogManager", "Open"),
            () => ZxReflectionUtility.GetProperty("DialogManager", "OpenCount"),
            () => ZxReflectionUtility.GetField("DialogManager", "_dialogRoot"),
            () => ZxReflectionUtility.InvokeStaticMethod("DialogManager", "Open", null),
        })
            Assert.Equal("Assembly is null", Assert.Throws<InvalidOperationException>(lookup).Message);
        // Asked again after the failed lookups, to show that none of them left a module behind.
        Assert.Null(ZxReflectionUtility.GameModule);

        // Once it is loaded the next call finds it, and keeps it.
        var loaded = withoutModule.Append(typeof(DialogManager).Assembly).ToArray();
        ZxReflectionUtility.LoadedAssemblies = () => loaded;
        Assert.Same(typeof(DialogManager).Assembly, ZxReflectionUtility.GameModule);
        // The module is missing from the list again, so the same answer can only come from the
        // kept value.
        ZxReflectionUtility.LoadedAssemblies = () => withoutModule;
        Assert.Same(typeof(DialogManager).Assembly, ZxReflectionUtility.GameModule);
    }

    [Fact]
    public void The_module_is_found_by_its_simple_name_among_the_loaded_ones()
    {
        var module = ZxReflectionUtility.GameModule;
        Assert.NotNull(module);
        // The assembly's simple name is "HotFix", although namespaces in it begin with
        // HotFixSample.
        Assert.Equal("HotFix", module!.GetName().Name);
    }

    [Fact]
    public void Finds_a_private_class_level_field_and_reads_it_without_a_target()
    {
        using var host = HeadlessHost.CreateTemp();
        var root = new GameObject("DialogRoot").Transform;
        DialogManager.SetRoot(root);
        try
        {
            var field = ZxReflectionUtility.GetField("DialogManager", "_dialogRoot");
            Assert.True(field.IsStatic && field.IsPrivate);
            Assert.Same(root, field.GetValue(null));
        }
        finally
        {
            // The root is held in a static field, which would otherwise carry this test's object
            // into later tests.
            DialogManager.SetRoot(null);
        }
    }

    [Fact]
    public void Finds_a_private_class_level_method_declared_on_a_base_class()
    {
        // Reflection on a derived type does not return private members of its base, so the lookup
        // has to search the base classes itself.
        var method = ZxReflectionUtility.GetMethod("DialogManager", "Describe");
        Assert.Equal(typeof(DialogManagerBase), method.DeclaringType);
        Assert.Equal("base:x:7", method.Invoke(null, new object[] { "x" }));
    }

    [Fact]
    public void Does_not_find_a_class_level_field_declared_only_on_a_base_class()
    {
        // Fields differ from methods here: a class-level field of a base class is not found
        // through the derived name, while an inherited instance field is.
        var ex = Assert.Throws<InvalidOperationException>(() => ZxReflectionUtility.GetField("DialogManager", "_baseCounter"));
        Assert.Equal("Can't find field _baseCounter", ex.Message);
        Assert.NotNull(ZxReflectionUtility.GetField("DialogManager", "BaseInstanceValue"));   // inherited for instances
    }

    [Fact]
    public void Finds_public_and_private_properties()
    {
        Assert.True(ZxReflectionUtility.GetProperty("DialogManager", "OpenCount").GetMethod!.IsStatic);
        Assert.NotNull(ZxReflectionUtility.GetProperty("DialogManager", "Title"));
    }

    [Fact]
    public void Invokes_class_level_methods()
    {
        Assert.Equal(5, ZxReflectionUtility.InvokeStaticMethod("DialogManager", "Add", new object[] { 2, 3 }));
        // The counter is static and other tests may have raised it, so the check is relative to
        // its present value.
        int before = DialogManager.OpenCount;
        Assert.Equal(before + 1, ZxReflectionUtility.InvokeStaticMethod("DialogManager", "Open", null));
    }

    [Fact]
    public void Finds_classes_by_their_full_name()
    {
        // Names are matched with their namespace. DialogManager works bare in the other tests
        // because it has none.
        Assert.NotNull(ZxReflectionUtility.GetField("HotFixSample.Data.FieldZoo", "Number"));
        var ex = Assert.Throws<InvalidOperationException>(() => ZxReflectionUtility.GetField("FieldZoo", "Number"));
        Assert.Equal("Can't find type = FieldZoo", ex.Message);
    }

    [Theory]
    [InlineData("method", "Can't find method Nope")]
    [InlineData("property", "Can't find property Nope")]
    [InlineData("field", "Can't find field Nope")]
    [InlineData("invoke", "Can't find method Nope")]
    public void Missing_members_fail_with_their_messages(string kind, string message)
    {
        // InvokeStaticMethod is expected to fail with the same message as GetMethod, so "invoke"
        // and "method" share their text.
        Action lookup = kind switch
        {
            "method" => () => ZxReflectionUtility.GetMethod("DialogManager", "Nope"),
            "property" => () => ZxReflectionUtility.GetProperty("DialogManager", "Nope"),
            "field" => () => ZxReflectionUtility.GetField("DialogManager", "Nope"),
            _ => () => ZxReflectionUtility.InvokeStaticMethod("DialogManager", "Nope", null),
        };
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(lookup).Message);
    }

    [Theory]
    [InlineData("Number", false, false, true)]
    [InlineData("_secret", false, false, false)]      // private, access limit applies
    [InlineData("_secret", false, true, true)]
    [InlineData("Name", false, false, true)]
    [InlineData("Mood", false, false, true)]
    [InlineData("Where", false, false, true)]         // structures are value types
    [InlineData("Maybe", false, false, true)]
    [InlineData("Go", true, false, false)]            // scene object, engine objects ignored
    [InlineData("Go", false, false, true)]
    [InlineData("Parts", true, false, false)]         // array of components
    [InlineData("Parts", false, false, false)]        // arrays are not lists
    [InlineData("Anchor", true, false, false)]
    [InlineData("Ints", true, false, true)]           // list of integers
    [InlineData("Nested", false, false, true)]        // list of lists of integers
    [InlineData("Objects", true, false, true)]        // a list of engine objects is judged by its element
    [InlineData("Map", false, true, false)]
    [InlineData("Plain", false, true, false)]
    [InlineData("Array", false, true, false)]
    [InlineData("Tags", false, false, false)]
    [InlineData("Tags", false, true, true)]
    [InlineData("Shared", false, false, true)]
    public void IsValid_filters_fields(string fieldName, bool ignoreEngineObject, bool ignoreAccessLimit, bool expected)
    {
        // The two flags are independent. "Go" is refused only when engine objects are ignored, and
        // "_secret" is accepted only when the access limit is; "Parts" fails with both off,
        // because it is an array.
        Assert.Equal(expected, ZxReflectionUtility.IsValid(Field(fieldName), ignoreEngineObject, ignoreAccessLimit));
    }

    [Fact]
    public void GetAllValidFields_keeps_the_valid_ones_in_reported_order()
    {
        var zoo = new FieldZoo();
        var names = ZxReflectionUtility.GetAllValidFields(zoo, true, false).Select(f => f.Name).ToList();
        var reported = typeof(FieldZoo)
            .GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static)
            .Select(f => f.Name).ToList();

        // Reflection promises no fixed field order, so the expected names are sorted by the order
        // it reports in this run. "Go" and "Anchor" are absent because engine objects are ignored.
        Assert.Equal(new[] { "Number", "Name", "Mood", "Where", "Maybe", "Ints", "Nested", "Objects", "Shared" }.OrderBy(n => reported.IndexOf(n)), names);
        Assert.Contains("_secret", ZxReflectionUtility.GetAllValidFields(zoo, true, true).Select(f => f.Name));
    }

    [Fact]
    public void A_new_engine_host_forgets_the_module()
    {
        // Fills the kept value first; otherwise the null at the end would not show that the new
        // host cleared it.
        Assert.NotNull(ZxReflectionUtility.GameModule);
        var withoutModule = new[] { typeof(object).Assembly };
        ZxReflectionUtility.LoadedAssemblies = () => withoutModule;
        Assert.NotNull(ZxReflectionUtility.GameModule);      // kept
        // Creating the host is what clears the kept module. The next read searches the replaced
        // list, which lacks the module, and gives null.
        using var host = HeadlessHost.CreateTemp();
        Assert.Null(ZxReflectionUtility.GameModule);         // searched again
    }
}
