/*
 * Checks both directions of the template format. TemplateTests starts from JSON: it reads a
 * template, compares each kind of value and reference, instantiates it, and feeds in broken input
 * to check the error text and that nothing is left over. TemplateWriterTests starts from objects
 * built in code, writes them with ToJson and reads the result back with FromJson. Both need a live
 * host, and asset references go through the static ObjectTemplates.AssetResolver, which has to be
 * set before a template that names an asset is read.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Assets;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host is up before the assets and the item
    /// template below are created.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    private readonly Texture2D _icon = new(2, 2, "icon");
    private readonly TextAsset _notes = new("hello", "notes");
    private readonly GameObject _itemTemplate = GameObject.CreateTemplate("pfb_Item");

    public TemplateTests()
    {
        // Replaces the lookup in resource files with three fixed assets. The type conditions
        // matter as much as the names: "icon" requested as a TextAsset gives null, which the
        // reader reports as an asset that was not found.
        ObjectTemplates.AssetResolver = (name, type) => name switch
        {
            "icon" when type.IsAssignableFrom(typeof(Texture2D)) => _icon,
            "notes" when type.IsAssignableFrom(typeof(TextAsset)) => _notes,
            "pfb_Item" when type == typeof(GameObject) => _itemTemplate,
            _ => null,
        };
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Spells the same kinds of data in different ways on purpose: full and short type names, keys
    /// with and without a capital, vectors as arrays and as objects, and references as plain
    /// strings and as objects with "ref" or "asset". Several tests share this text, so a changed
    /// value has to be changed in their assertions too.
    /// </summary>
    private const string FullTemplate = """
    {
      "name": "Panel",
      "layer": 5,
      "tag": "Window",
      "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
      "components": [
        { "type": "Engine.Tests.Assets.Probe", "fields": {
            "Number": 42, "big": 9000000000, "speed": 1.5, "precise": 0.25, "small": 255,
            "title": "标题", "flag": true, "mood": "angry", "sides": "Left, Right",
            "v2": [1, 2], "v3": { "x": 1, "y": 2, "z": 3 }, "v4": [1, 2, 3, 4],
            "turn": [0, 0, 90],
            "tint": "#FF000080", "tint32": { "r": 0, "g": 1, "b": 0 }, "area": [0, 0, 10, 20],
            "numbers": [1, 2, 3], "words": ["a", "b"],
            "slot": { "label": "one", "count": 1, "tint": [0, 0, 1, 1], "target": "Body/Label" },
            "slots": [ { "label": "x" }, { "label": "y", "target": "." } ],
            "hidden": 7, "caption": "set through the property",
            "other": "Body", "sibling": { "ref": "Body/Label", "component": "Probe" },
            "anchor": "Body/Label",
            "icon": "icon", "notes": { "asset": "notes" }, "itemTemplate": { "asset": "pfb_Item" },
            "targets": ["Body", { "ref": "Body/Label" }]
        } }
      ],
      "children": [
        { "name": "Body", "active": false, "children": [
          { "name": "Label", "components": [
            { "type": "Probe", "enabled": false, "fields": { "number": 2, "sibling": { "ref": ".", "component": "Probe" } } }
          ] }
        ] }
      ]
    }
    """;

    [Fact]
    public void Template_carries_every_kind_of_value_and_reference()
    {
        var root = ObjectTemplates.FromJson(FullTemplate, "pfb_Panel");
        Assert.True(root.IsTemplate);
        Assert.False(root.ActiveInHierarchy);
        Assert.Equal("Panel", root.Name);
        Assert.Equal(5, root.Layer);
        Assert.Equal("Window", root.Tag);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        // The angle is compared to three decimals because it was turned into a quaternion and
        // back, which rounds.
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Y, 3);

        var p = root.GetComponent<Probe>()!;
        Assert.Equal(42, p.Number);
        Assert.Equal(9000000000L, p.Big);
        Assert.Equal(1.5f, p.Speed);
        Assert.Equal(0.25, p.Precise);
        Assert.Equal(255, p.Small);
        Assert.Equal("标题", p.Title);
        Assert.True(p.Flag);
        Assert.Equal(Mood.Angry, p.Mood);
        Assert.Equal(Sides.Left | Sides.Right, p.Sides);
        Assert.Equal(new Vector2(1, 2), p.V2);
        Assert.Equal(new Vector3(1, 2, 3), p.V3);
        Assert.Equal(new Vector4(1, 2, 3, 4), p.V4);
        Assert.Equal(90f, Rotation.ToEuler(p.Turn).Z, 3);
        // The last two hex digits are the alpha: 80 in hex is 128, so the channel becomes 128 /
        // 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.Tint);
        // Channels in object form run from 0 to 1 even for a Color32, so a green of 1 becomes 255;
        // the alpha left out of the data becomes fully opaque.
        Assert.Equal(new Color32(0, 255, 0, 255), p.Tint32);
        Assert.Equal(new Rect(0, 0, 10, 20), p.Area);
        Assert.Equal(new[] { 1, 2, 3 }, p.Numbers);
        Assert.Equal(new[] { "a", "b" }, p.Words);
        Assert.Equal(7, p.Hidden);
        Assert.Equal("set through the property", p.Caption);

        var body = root.Transform.Find("Body")!.GameObject;
        var label = root.Transform.Find("Body/Label")!.GameObject;
        Assert.False(body.ActiveSelf);
        Assert.Equal("one", p.Slot.Label);
        Assert.Equal(Color.Blue, p.Slot.Tint);
        Assert.Same(label, p.Slot.Target);
        Assert.Equal(new[] { "x", "y" }, p.Slots.Select(s => s.Label));
        // The second slot's target is ".", which names the template's root object.
        Assert.Same(root, p.Slots[1].Target);
        Assert.Same(body, p.Other);
        Assert.Same(label.GetComponent<Probe>(), p.Sibling);
        Assert.Same(label.Transform, p.Anchor);
        Assert.Same(_icon, p.Icon);
        Assert.Same(_notes, p.Notes);
        Assert.Same(_itemTemplate, p.ItemTemplate);
        Assert.Equal(new[] { body, label }, p.Targets);

        var inner = label.GetComponent<Probe>()!;
        Assert.False(inner.Enabled);
        // The reference "." is written on the nested Label, yet it gives the Probe on the root.
        // Reference paths start at the template's root, not at the object that holds the field.
        Assert.Same(p, inner.Sibling);
        // Reading a template fills its components but must not wake them; Awake belongs to the
        // instantiated copies.
        Assert.Equal(0, p.AwakeCount);
    }

    [Fact]
    public void Instantiate_wakes_the_clone_at_once_with_references_redirected_into_it()
    {
        var template = ObjectTemplates.FromJson(FullTemplate, "pfb_Panel");
        var clone = EngineObject.Instantiate(template);

        Assert.False(clone.IsTemplate);
        Assert.True(clone.ActiveInHierarchy);
        var p = clone.GetComponent<Probe>()!;
        Assert.Equal(1, p.AwakeCount);
        // The sibling lives on another object of the tree, so the whole tree has to be copied and
        // its references redirected before the first Awake runs.
        Assert.True(p.SiblingKnownAtAwake);
        Assert.Equal(0, template.GetComponent<Probe>()!.AwakeCount);

        var label = clone.Transform.Find("Body/Label")!.GameObject;
        // A reference into the template's own tree must lead to the matching object in the clone;
        // if it still pointed at the template, this comparison would fail.
        Assert.Same(label.GetComponent<Probe>(), p.Sibling);
        Assert.Same(clone.Transform.Find("Body")!.GameObject, p.Other);
        Assert.Same(label, p.Slot.Target);
        Assert.Same(_icon, p.Icon); // assets are shared, not cloned
        Assert.Same(_itemTemplate, p.ItemTemplate);
        Assert.Equal(0, label.GetComponent<Probe>()!.AwakeCount); // its parent "Body" is inactive
        Assert.Equal(5, clone.Layer);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.LocalPosition);
    }

    [Fact]
    public void Changing_a_clone_leaves_the_template_untouched()
    {
        var template = ObjectTemplates.FromJson(FullTemplate, "pfb_Panel");
        var clone = EngineObject.Instantiate(template);
        var cp = clone.GetComponent<Probe>()!;
        // The edits below touch a plain value, a nested object, a list, an array and an object
        // inside a list. If the clone shared one of these with the template, the edit would show
        // up in the template and in later clones.
        cp.Number = -1;
        cp.Slot.Label = "changed";
        cp.Numbers.Add(99);
        cp.Words[0] = "z";
        cp.Slots[0].Label = "changed";
        clone.Transform.LocalPosition = Vector3.Zero;
        // The active state is changed on a child as well, to show that the copy goes deeper than
        // the root.
        clone.Transform.Find("Body")!.GameObject.SetActive(true);

        var tp = template.GetComponent<Probe>()!;
        Assert.Equal(42, tp.Number);
        Assert.Equal("one", tp.Slot.Label);
        Assert.Equal(new[] { 1, 2, 3 }, tp.Numbers);
        Assert.Equal("a", tp.Words[0]);
        Assert.Equal("x", tp.Slots[0].Label);
        Assert.Equal(new Vector3(1, 2, 3), template.Transform.LocalPosition);
        Assert.False(template.Transform.Find("Body")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_transform_type_in_the_data_replaces_the_transform_and_gets_its_fields()
    {
        var root = ObjectTemplates.FromJson("""
        { "children": [ { "name": "Box",
            "transform": { "type": "BoxTransform", "position": [5, 0, 0], "fields": { "anchorMin": [0.25, 1], "sizeDelta": [30, 40] } } } ] }
        """, "pfb_Box");
        var box = Assert.IsType<BoxTransform>(root.Transform.Find("Box"));
        // The replacement transform must take over the link to its parent, or the box would drop
        // out of the tree.
        Assert.Same(root.Transform, box.Parent);
        Assert.Equal(new Vector2(0.25f, 1), box.AnchorMin);
        Assert.Equal(new Vector2(30, 40), box.SizeDelta);
        Assert.Equal(new Vector3(5, 0, 0), box.LocalPosition);

        // Cloning has to keep the transform's subclass and copy its private serialized fields, not
        // just position, rotation and scale.
        var clone = EngineObject.Instantiate(root);
        var cloneBox = Assert.IsType<BoxTransform>(clone.Transform.Find("Box"));
        Assert.Equal(new Vector2(30, 40), cloneBox.SizeDelta);
    }

    [Fact]
    public void A_component_added_for_a_requirement_is_the_one_the_data_fills()
    {
        // NeedsMarker comes first and pulls in a Marker, so one already exists when the reader
        // gets to the Marker entry. That entry must fill the existing component with id 3 instead
        // of adding a second.
        var root = ObjectTemplates.FromJson("""
        { "components": [ { "type": "NeedsMarker" }, { "type": "Marker", "fields": { "id": 3 } } ] }
        """, "pfb_Req");
        var markers = root.GetComponents<Marker>();
        Assert.Single(markers);
        Assert.Equal(3, markers[0].Id);
    }

    [Fact]
    public void Comments_in_template_files_are_ignored()
    {
        // Standard JSON has no comments, so the parser has to be told to skip them; both the line
        // form and the block form are tried.
        var root = ObjectTemplates.FromJson("""
        { // the dialog root
          "name": "Dialog", /* shown above the world map */ "layer": 5 }
        """, "pfb_Dialog");
        Assert.Equal(("Dialog", 5), (root.Name, root.Layer));
    }

    [Fact]
    public void The_root_takes_the_template_name_when_the_data_gives_none()
    {
        // The second argument serves as the root's name when the data has none, and as the
        // template name in error messages.
        var root = ObjectTemplates.FromJson("{}", "pfb_Plain");
        Assert.Equal("pfb_Plain", root.Name);
        Assert.True(root.IsTemplate);
    }

    /// <summary>
    /// Each case gives the JSON, the object path expected in the error and part of its message. The
    /// path begins with the root's name, so the case that names its root "R" expects "R", although
    /// the template is still pfb_Bad. Text that fails to parse, including an object with a
    /// duplicate key, is reported at the template name because no root name has been read by then.
    /// </summary>
    [Theory]
    [InlineData("""{ "components": [ { "type": "NoSuchComponent" } ] }""", "pfb_Bad", "unknown component type 'NoSuchComponent'")]
    [InlineData("""{ "children": [ { "name": "A", "components": [ { "type": "Probe", "fields": { "nope": 1 } } ] } ] }""", "pfb_Bad/A", "has no serialized field or settable property 'nope'")]
    [InlineData("""{ "components": [ { "type": "Probe", "fields": { "number": "ten" } } ] }""", "pfb_Bad", "field 'number' of Probe: expected a number")]
    [InlineData("""{ "components": [ { "type": "Probe", "fields": { "mood": "Happy" } } ] }""", "pfb_Bad", "'Happy' is not a value of Mood")]
    [InlineData("""{ "components": [ { "type": "Probe", "fields": { "small": 300 } } ] }""", "pfb_Bad", "300 is not a value of type Byte")]
    [InlineData("""{ "components": [ { "type": "Probe", "fields": { "tint": "red" } } ] }""", "pfb_Bad", "is not a colour")]
    [InlineData("""{ "components": [ { "type": "Probe", "fields": { "v3": [1] } } ] }""", "pfb_Bad", "expected 2 to 3 numbers")]
    [InlineData("""{ "children": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Probe", "fields": { "other": "A/Missing" } } ] } ] } ] }""", "pfb_Bad/A/B", "the reference 'A/Missing' names no object")]
    [InlineData("""{ "components": [ { "type": "Probe", "fields": { "sibling": { "ref": ".", "component": "Marker" } } } ] }""", "pfb_Bad", "has no component 'Marker'")]
    [InlineData("""{ "components": [ { "type": "Probe", "fields": { "icon": "no_such_icon" } } ] }""", "pfb_Bad", "the asset 'no_such_icon' (Texture2D) was not found")]
    [InlineData("""{ "components": [ { "type": "Probe", "fields": { "slots": [ { "label": 5 } ] } } ] }""", "pfb_Bad", "item 0: field 'label' of Slot: expected a text")]
    [InlineData("""{ "name": "R", "childs": [] }""", "R", "unknown key 'childs'")]
    [InlineData("""{ "layer": 40 }""", "pfb_Bad", "layer 40 is not a layer from 0 to 31")]
    [InlineData("""{ "components": [ { "type": "Probe", "fields": { "numbers": [1, 2, }""", "pfb_Bad", "not valid JSON")]
    [InlineData("""{ "name": "A", "name": "B" }""", "pfb_Bad", "not valid JSON")]
    [InlineData("""[ { "name": "A" } ]""", "pfb_Bad", "must be a JSON object")]
    public void A_broken_template_fails_with_a_message_naming_template_and_place_and_leaves_nothing_behind(string json, string path, string problem)
    {
        // The fixture has already created the pfb_Item template, so the check compares with a
        // count taken beforehand instead of with zero.
        int templatesBefore = SceneManager.TemplateScene.Roots.Count;
        var e = Assert.Throws<TemplateException>(() => ObjectTemplates.FromJson(json, "pfb_Bad"));
        Assert.Equal("pfb_Bad", e.TemplateName);
        Assert.Equal(path, e.ObjectPath);
        Assert.Contains(problem, e.Message);
        Assert.StartsWith($"Object template 'pfb_Bad', at '{path}':", e.Message);
        // A failed read must not leak objects into the running scene either.
        Assert.Empty(SceneManager.ActiveScene.GetRootGameObjects());
        Assert.Equal(templatesBefore, SceneManager.TemplateScene.Roots.Count);
    }

    [Fact]
    public void Component_types_resolve_by_full_and_short_name()
    {
        Assert.Equal(typeof(Probe), ComponentTypes.Resolve("Probe"));
        Assert.Equal(typeof(Probe), ComponentTypes.Resolve("Engine.Tests.Assets.Probe"));
        // Here the caller passes the base type that the result must derive from, as is needed when
        // a transform is looked up instead of a behaviour.
        Assert.Equal(typeof(Transform), ComponentTypes.Resolve("Transform", typeof(Transform)));
        Assert.Throws<TemplateValueException>(() => ComponentTypes.Resolve("Slot")); // not a component
    }
}

public sealed class TemplateWriterTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_tree_built_in_code_round_trips_through_the_template_format()
    {
        // The writer stores an asset by its name, so this name ends up in the JSON and has to
        // match the one the resolver below recognises.
        var icon = new Texture2D(1, 1, "ui/icon");
        var root = GameObject.CreateTemplate("pfb_Built");
        root.Layer = 5;
        var body = GameObject.CreateTemplate("Body");
        // This replaces the plain transform of the object. The parent, position and rotation are
        // set afterwards, on the new transform.
        body.AddComponent<BoxTransform>();
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(1, 2, 3);
        body.Transform.LocalRotation = Rotation.Euler(10, 20, 30);
        body.SetActive(false);
        var p = root.AddComponent<Probe>();
        p.Number = 7; p.Speed = 0.1f; p.Title = "标题"; p.Mood = Mood.Sleepy; p.Sides = Sides.Left | Sides.Right;
        p.Tint = new Color(0.3f, 0.5f, 0.7f, 0.9f); p.Tint32 = new Color32(1, 2, 3, 4); p.Area = new Rect(1, 2, 3, 4);
        p.Numbers = new List<int> { 4, 5 }; p.Words = new[] { "x" };
        // The references run both ways, from the root to the body and from the body back to the
        // root, so the reader cannot settle them until the whole tree exists.
        p.Slot = new Slot { Label = "s", Target = body }; p.Slots = new List<Slot> { new() { Label = "t", Target = root } };
        p.Other = body; p.Anchor = body.Transform; p.Icon = icon;
        var inner = body.AddComponent<Probe>();
        inner.Sibling = p;
        inner.Enabled = false;

        string json = ObjectTemplates.ToJson(root);
        // Set after the first ToJson, since writing takes the name from the asset itself; FromJson
        // is the step that needs the resolver to turn it back into an object.
        ObjectTemplates.AssetResolver = (name, type) => name == "ui/icon" ? icon : null;
        var back = ObjectTemplates.FromJson(json, "pfb_Built");

        Assert.Equal(5, back.Layer);
        var bb = back.Transform.Find("Body")!;
        Assert.IsType<BoxTransform>(bb);
        Assert.False(bb.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), bb.LocalPosition);
        // The format holds a rotation as three angles, so the round trip rounds. For unit
        // quaternions a dot product close to 1 means nearly the same rotation, which allows for
        // that.
        Assert.True(Quaternion.Dot(body.Transform.LocalRotation, bb.LocalRotation) > 0.99999f);
        var q = back.GetComponent<Probe>()!;
        // Plain values are compared without tolerance, so 0.1f has to be written with enough
        // digits to give the same float again.
        Assert.Equal((7, 0.1f, "标题", Mood.Sleepy, Sides.Left | Sides.Right), (q.Number, q.Speed, q.Title, q.Mood, q.Sides));
        Assert.Equal(p.Tint, q.Tint);
        Assert.Equal(p.Tint32, q.Tint32);
        Assert.Equal(p.Area, q.Area);
        Assert.Equal(p.Numbers, q.Numbers);
        Assert.Equal(p.Words, q.Words);
        Assert.Equal("s", q.Slot.Label);
        // References must lead into the tree that was read, not back to the objects that were
        // written.
        Assert.Same(bb.GameObject, q.Slot.Target);
        Assert.Same(back, q.Slots[0].Target);
        Assert.Same(bb.GameObject, q.Other);
        Assert.Same(bb, q.Anchor);
        Assert.Same(icon, q.Icon);
        var qi = bb.GameObject.GetComponent<Probe>()!;
        Assert.Same(q, qi.Sibling);
        Assert.False(qi.Enabled);
        Assert.Equal(json, ObjectTemplates.ToJson(back)); // writing again gives the same text
    }

    [Fact]
    public void Writing_fails_clearly_for_what_the_format_cannot_hold()
    {
        var root = GameObject.CreateTemplate("pfb_Twins");
        foreach (var _ in new[] { 1, 2 })
        {
            var twin = GameObject.CreateTemplate("Twin");
            twin.Transform.SetParent(root.Transform, false);
        }
        // The target is the second twin, whose path "Twin" fits the first one just as well. The
        // writer refuses it, because the reader could not tell which object was meant.
        root.AddComponent<Probe>().Other = root.Transform.GetChild(1).GameObject;
        var e = Assert.Throws<TemplateException>(() => ObjectTemplates.ToJson(root));
        Assert.Contains("a sibling has the same name", e.Message);

        // A separate tree is used because the first already fails on its twins, which would hide
        // the asset error.
        var lone = GameObject.CreateTemplate("pfb_Lone");
        lone.AddComponent<Probe>().Icon = new Texture2D(1, 1, "");
        var e2 = Assert.Throws<TemplateException>(() => ObjectTemplates.ToJson(lone));
        // The message names the field and its component, so the author of a large tree can find
        // the asset that cannot be written.
        Assert.Contains("field 'Icon' of Probe", e2.Message);
        Assert.Contains("has no asset name", e2.Message);
    }
}
