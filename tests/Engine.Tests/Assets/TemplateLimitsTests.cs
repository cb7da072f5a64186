/*
 * Pins down the edges of the template format: reference cycles, nesting depth, enum numbers,
 * extreme floats and object names that a reference path cannot express. The tests build input as
 * JSON text or as object trees, pass it through Resources.Load, ObjectTemplates.FromJson or
 * ObjectTemplates.ToJson, and check either an exact round trip or the wording of the exception.
 * Reader and writer are tested against each other, since what one accepts the other must handle. A
 * host has to be alive before templates or objects are created, so the tests create one first.
 */
namespace Engine.Tests.Assets;

/// <summary>Templates that refer to themselves, trees too deep for the format, numbers that name no enum value.</summary>
public sealed class TemplateLimitsTests
{
    /// <summary>
    /// Builds a template whose single Probe points at another template, so loading it forces that
    /// one to load as well. In this raw string doubled braces insert the value and single ones are
    /// plain JSON.
    /// </summary>
    private static string ItemRef(string asset) =>
        $$"""{ "components": [ { "type": "Probe", "fields": { "itemTemplate": { "asset": "{{asset}}" } } } ] }""";

    [Fact]
    public void A_template_that_refers_to_itself_fails_naming_the_cycle()
    {
        using var folder = new ResourceFolder();
        folder.Write("pfb_Self.template.json", ItemRef("pfb_Self"));

        var e = Assert.Throws<TemplateException>(() => Resources.Load<GameObject>("pfb_Self"));

        Assert.Contains("pfb_Self -> pfb_Self", e.Message);
        Assert.Contains("refers to itself", e.Message);
    }

    [Fact]
    public void Two_templates_that_refer_to_each_other_fail_with_their_chain_and_leave_nothing_behind()
    {
        using var folder = new ResourceFolder();
        folder.Write("ui/pfb_A.template.json", ItemRef("ui/pfb_B"));
        folder.Write("ui/pfb_B.template.json", ItemRef("ui/pfb_A"));
        // Failed loads must not leave partly built templates in the shared template scene, so its
        // root count is taken before the load and compared afterwards.
        int templatesBefore = SceneManager.TemplateScene.Roots.Count;

        var e = Assert.Throws<TemplateException>(() => Resources.Load<GameObject>("ui/pfb_A"));

        // The chain shows names without their folder: "ui/pfb_A" appears as "pfb_A".
        Assert.Contains("pfb_A -> pfb_B -> pfb_A", e.Message);
        Assert.Equal(templatesBefore, SceneManager.TemplateScene.Roots.Count);
        // A chain without a cycle, and the same name in another folder, still load.
        folder.Write("ui/pfb_C.template.json", ItemRef("shop/pfb_C"));
        // This template has the same short name as the one that refers to it, so cycle detection
        // has to compare full paths; comparing the names shown in the message would report a cycle
        // here.
        folder.Write("shop/pfb_C.template.json", "{}");
        Assert.NotNull(Resources.Load<GameObject>("ui/pfb_C")!.GetComponent<Probe>()!.ItemTemplate);
    }

    /// <summary>
    /// Builds a single line of nested objects and returns its top. The root counts as level one, so
    /// a depth of 3 gives L1, L2 and L3. The loop does not recurse, which lets a test build tens of
    /// thousands of levels without using up the stack itself.
    /// </summary>
    private static GameObject Chain(int depth, Func<string, GameObject> create)
    {
        var root = create("L1");
        var last = root;
        for (int i = 2; i <= depth; i++)
        {
            var next = create("L" + i);
            next.Transform.SetParent(last.Transform, false);
            last = next;
        }
        return root;
    }

    [Fact]
    public void The_deepest_tree_the_writer_accepts_is_read_back()
    {
        using var host = HeadlessHost.CreateTemp();
        var root = Chain(ObjectTemplates.MaxObjectDepth, n => GameObject.CreateTemplate(n));
        root.AddComponent<Probe>().Mood = Mood.Angry;

        var back = ObjectTemplates.FromJson(ObjectTemplates.ToJson(root), "pfb_Deep");

        int depth = 1;
        // Follows the first child down to the leaf, starting at one for the root so that the count
        // matches the depth given to Chain.
        for (var t = back.Transform; t.ChildCount > 0; t = t.GetChild(0)) depth++;
        Assert.Equal(ObjectTemplates.MaxObjectDepth, depth);
        Assert.Equal(Mood.Angry, back.GetComponent<Probe>()!.Mood);
    }

    [Fact]
    public void Trees_deeper_than_the_limits_are_refused_with_a_clear_error_not_a_stack_overflow()
    {
        using var host = HeadlessHost.CreateTemp();
        var templateTree = Chain(ObjectTemplates.MaxObjectDepth + 1, n => GameObject.CreateTemplate(n));
        var write = Assert.Throws<TemplateException>(() => ObjectTemplates.ToJson(templateTree));
        Assert.Contains($"more than {ObjectTemplates.MaxObjectDepth} levels deep", write.Message);

        string deepJson = "{}";
        // The text starts as one object and each pass wraps it in another, so MaxObjectDepth
        // passes give MaxObjectDepth + 1 levels, the first depth the reader must refuse.
        for (int i = 0; i < ObjectTemplates.MaxObjectDepth; i++) deepJson = $$"""{ "children": [ {{deepJson}} ] }""";
        var read = Assert.Throws<TemplateException>(() => ObjectTemplates.FromJson(deepJson, "pfb_TooDeep"));
        Assert.Contains($"more than {ObjectTemplates.MaxObjectDepth} levels deep", read.Message);

        // A stack overflow ends a .NET process and cannot be caught, so cloning has to check the
        // depth and throw before it recurses this far.
        var sceneTree = Chain(50_000, n => new GameObject(n));
        var clone = Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(sceneTree));
        Assert.Contains($"more than {ObjectCloner.MaxTreeDepth} levels deep", clone.Message);
        // The one root is the source tree; a clone abandoned halfway would show up as a second.
        Assert.Single(SceneManager.ActiveScene.GetRootGameObjects());
    }

    /// <summary>
    /// Sides 4 sets a bit that belongs to neither Left nor Right. The 23-digit number is too large
    /// for a 64-bit integer and must still be reported as a bad enum value, not as an overflow.
    /// </summary>
    [Theory]
    [InlineData("mood", "99", "99 is not a value of Mood (one of: Calm, Angry, Sleepy)")]
    [InlineData("mood", "-1", "-1 is not a value of Mood")]
    [InlineData("mood", "99999999999999999999999", "is not a value of Mood")]
    [InlineData("sides", "4", "4 is not a value of Sides")]
    public void A_number_that_names_no_enum_value_fails_naming_the_field(string field, string number, string problem)
    {
        using var host = HeadlessHost.CreateTemp();
        var json = $$"""{ "components": [ { "type": "Probe", "fields": { "{{field}}": {{number}} } } ] }""";
        var e = Assert.Throws<TemplateException>(() => ObjectTemplates.FromJson(json, "pfb_Enum"));
        Assert.Contains($"field '{field}' of Probe", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Enum_numbers_that_are_declared_values_or_flag_combinations_are_read()
    {
        using var host = HeadlessHost.CreateTemp();
        // Mood 2 is Sleepy, counting from zero. Sides 3 has no name of its own but is Left (1)
        // plus Right (2), so flags are checked by their bits and not by looking for a declared
        // name.
        var probe = ObjectTemplates.FromJson("""{ "components": [ { "type": "Probe", "fields": { "mood": 2, "sides": 3 } } ] }""", "pfb_Enum").GetComponent<Probe>()!;
        Assert.Equal((Mood.Sleepy, Sides.Left | Sides.Right), (probe.Mood, probe.Sides));
    }

    [Fact]
    public void The_writer_refuses_an_enum_value_the_reader_could_not_read_back()
    {
        using var host = HeadlessHost.CreateTemp();
        var root = GameObject.CreateTemplate("pfb_Odd");
        // C# does not check the range of an enum cast, so the field really holds 99 and the writer
        // has to notice it.
        root.AddComponent<Probe>().Mood = (Mood)99;
        var e = Assert.Throws<TemplateException>(() => ObjectTemplates.ToJson(root));
        // The writer reports the field by its declared name, "Mood", while the reader's message
        // above repeats the key as spelled in the JSON, "mood".
        Assert.Contains("field 'Mood' of Probe: 99 is not a declared value of Mood", e.Message);
    }

    /// <summary>
    /// Standard JSON has no number form for NaN or the infinities, and the other two are the
    /// largest and the smallest positive float, where lost digits would show.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    public void Unusual_numbers_the_writer_writes_are_read_back(float value)
    {
        using var host = HeadlessHost.CreateTemp();
        var root = GameObject.CreateTemplate("pfb_Numbers");
        var probe = root.AddComponent<Probe>();
        probe.Speed = value;
        probe.Precise = value;
        probe.Transform.LocalPosition = new System.Numerics.Vector3(value, 1, 2);

        var back = ObjectTemplates.FromJson(ObjectTemplates.ToJson(root), "pfb_Numbers").GetComponent<Probe>()!;

        // Comparing bits demands an exact result without tolerance, and it also works for NaN,
        // which does not equal itself under ==. Widening a float to double is exact, so Precise
        // can be checked against the same value.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.Speed));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back.Precise));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.Transform.LocalPosition.X));
    }

    /// <summary>
    /// In a reference "/" separates names and "." stands for the root, so such names would lead
    /// elsewhere or nowhere; blanks at the ends are refused too.
    /// </summary>
    [Theory]
    [InlineData(" spaced ")]
    [InlineData("a/b")]
    [InlineData(".")]
    public void A_reference_to_an_object_whose_name_a_path_cannot_carry_is_refused_by_the_writer(string name)
    {
        using var host = HeadlessHost.CreateTemp();
        var root = GameObject.CreateTemplate("pfb_Names");
        var child = GameObject.CreateTemplate(name);
        child.Transform.SetParent(root.Transform, false);
        root.AddComponent<Probe>().Other = child;

        var e = Assert.Throws<TemplateException>(() => ObjectTemplates.ToJson(root));
        Assert.Contains("cannot be referred to by its path", e.Message);

        root.GetComponent<Probe>()!.Other = null; // without the reference the tree is written and read back
        // The name itself is legal and survives the round trip; what the writer refuses is a path
        // reference to it.
        Assert.Equal(name, ObjectTemplates.FromJson(ObjectTemplates.ToJson(root), "pfb_Names").Transform.GetChild(0).GameObject.Name);
    }
}
