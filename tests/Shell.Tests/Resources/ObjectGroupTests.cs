/*
 * Checks how ObjectGroup resolves names to objects, components and assets, along with the Find
 * extensions on transforms and SetListener on button events. Most tests call Open, which
 * instantiates the JSON window below and returns the group on its root. That window has configured
 * entries, a repeated name and a nested group, so one tree serves the different lookup rules.
 */
using Engine.UI;

namespace Shell.Tests.Resources;

public sealed class ObjectGroupTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// "Title" occurs twice, and only the one directly under the root has a Text. "Close" is a
    /// configured alias for Footer/CloseButton, and "Widget" carries a group of its own.
    /// </summary>
    private const string Window = """
        { "name": "pfb_Window",
          "components": [ { "type": "Shell.Resources.ObjectGroup", "fields": {
              "injections": [ { "name": "Close", "value": "Footer/CloseButton" } ],
              "references": [ { "name": "Hint", "value": { "asset": "hint", "type": "TextAsset" } } ] } } ],
          "children": [
            { "name": "Title", "components": [ { "type": "Text" } ] },
            { "name": "Body", "children": [ { "name": "Title" }, { "name": "Icon", "components": [ { "type": "Image" } ] } ] },
            { "name": "Footer", "children": [ { "name": "CloseButton", "components": [ { "type": "Image" }, { "type": "Button" } ] } ] },
            { "name": "Widget", "components": [ { "type": "Shell.Resources.ObjectGroup" } ],
              "children": [ { "name": "Inner", "components": [ { "type": "Text" } ] } ] }
          ] }
        """;

    private ObjectGroup Open()
    {
        // Registered before the template is instantiated, because the "Hint" reference names this
        // asset.
        Engine.Resources.Register("hint", () => new TextAsset("a hint", "hint"));
        return EngineObject.Instantiate(ObjectTemplates.FromJson(Window, "pfb_Window")).GetComponent<ObjectGroup>()!;
    }

    [Fact]
    public void Configured_entries_and_children_by_name_are_found_and_a_repeated_name_resolves_depth_first()
    {
        var group = Open();
        Assert.Equal("CloseButton", group.GetGO("Close")!.Name);
        Assert.NotNull(group.Button("Close"));
        // Child 0 is the outer Title, which is met before Body is entered, so Body/Title is not
        // the one returned.
        Assert.Same(group.GameObject.Transform.GetChild(0).GameObject, group["Title"]);
        Assert.NotNull(group.Text("Title"));
        Assert.NotNull(group.Image("Icon"));
        Assert.Equal("a hint", group.Ref<TextAsset>("Hint")!.Text);
        Assert.Null(group.Ref<TextAsset>("Title"));
        Assert.Null(group.GetGO("Nothing"));
    }

    [Fact]
    public void A_nested_group_is_a_boundary_found_only_by_its_own_name()
    {
        var group = Open();
        // The search stops at Widget and does not enter it; "Inner" is reached only through
        // Widget's own group.
        Assert.Null(group.GetGO("Inner"));
        Assert.Equal("Widget", group.GetGO("Widget")!.Name);
        Assert.NotNull(group.GetGO("Widget")!.GetComponent<ObjectGroup>()!.Text("Inner"));
    }

    [Fact]
    public void A_missing_component_gives_none_and_is_not_cached_while_found_components_are()
    {
        var group = Open();
        // This miss must not be remembered, or the Text added on the next line would stay
        // invisible to the group. A hit is kept, so the later calls return the same object.
        Assert.Null(group.Text("Icon"));
        group.GetGO("Icon")!.AddComponent<Text>();
        var text = group.Text("Icon");
        Assert.NotNull(text);
        Assert.Same(text, group.Text("Icon"));
    }

    [Fact]
    public void Get_of_a_configured_entry_that_is_not_a_scene_object_is_a_type_error()
    {
        // "Hint" exists but holds a TextAsset, so the cast fails. An unknown name, by contrast,
        // gives null.
        Assert.Throws<InvalidCastException>(() => Open().GetGO("Hint"));
    }

    [Fact]
    public void Two_configured_entries_with_one_name_fail_the_first_lookup()
    {
        var go = new GameObject("w");
        var group = go.AddComponent<ObjectGroup>();
        group.Injections.Add(new Injection { name = "x", value = go });
        // Injections and references share one set of names. The clash surfaces at the first lookup
        // and not when the entries are added.
        group.References.Add(new Reference { name = "x", value = go });
        Assert.Throws<ArgumentException>(() => group.GetGO("x"));
    }

    [Fact]
    public void Find_by_path_and_index_raises_the_precise_errors_only_when_the_part_must_be_there()
    {
        var root = Open().GameObject.Transform;
        Assert.NotNull(root.FindButton("Footer/CloseButton", true));
        Assert.Null(root.Find<Button>("Footer/Missing", false));
        // The window's root has four children, indices 0 to 3, so 9 is out of range and gives null
        // when the part is optional.
        Assert.Null(root.Find<Button>(9, false));
        // The root's name is read from the object instead of being written out, so the check does
        // not depend on what Instantiate calls the copy.
        Assert.Equal("Can't find the child: " + root.GameObject.Name + " - Footer/Missing",
            Assert.Throws<InvalidOperationException>(() => root.Find<Button>("Footer/Missing", true)).Message);
        Assert.Equal("Can't find the component: " + root.GameObject.Name + "/Body - Engine.UI.Button",
            Assert.Throws<InvalidOperationException>(() => root.FindButton("Body", true)).Message);
        Assert.Equal("Can't find the child: " + root.GameObject.Name + " - index: 9",
            Assert.Throws<InvalidOperationException>(() => root.Find<Text>(9, true)).Message);
        // Index 1 is Body, which exists but has no Text, so the message names the child's path and
        // the missing component instead of the index.
        Assert.Equal("Can't find the component: " + root.GameObject.Name + "/Body - Engine.UI.Text",
            Assert.Throws<InvalidOperationException>(() => root.Find<Text>(1, true)).Message);
    }

    [Fact]
    public void SetListener_keeps_at_most_one_code_listener()
    {
        var button = Open().Button("Close")!;
        int a = 0, b = 0;
        button.OnClick.AddListener(() => a++);
        // Replaces the listener added above as well, which is why a stays 0 after Invoke.
        button.OnClick.SetListener(() => b++);
        button.OnClick.Invoke();
        Assert.Equal((0, 1), (a, b));
        // Null removes the listener and adds none, so the next Invoke changes neither counter.
        button.OnClick.SetListener(null);
        button.OnClick.Invoke();
        Assert.Equal((0, 1), (a, b));
    }
}
