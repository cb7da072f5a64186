/*
 * Exercises the object model under a headless host: cloning a template, equality of destroyed
 * objects, component lookup, scene loads, text messages and the layer range. xUnit builds a new
 * instance of the class per test, so a test gets its own host from the field initializer and gives
 * it back in Dispose. Two small behaviours serve as probes: one carries a mix of public,
 * serialized and private fields for the clone test, the other records the text it was sent.
 */
namespace Engine.Tests.Core;

public sealed class ObjectTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    private sealed class Holder : Behaviour
    {
        public int Number;
        public string Text = "";
        public GameObject? Inside;
        public GameObject? Outside;
        public List<Transform> Parts = new();
        [SerializeField] private int _hidden;
        /// <summary>
        /// Private and without SerializeField, so a clone starts with 0 here, while _hidden is
        /// carried over thanks to its attribute.
        /// </summary>
        private int _notCopied;
        /// <summary>
        /// Static, so it counts across instances and outlives a host; a test that reads it must set
        /// it to 0 first.
        /// </summary>
        public static int Awakes;
        public int Hidden { get => _hidden; set => _hidden = value; }
        public int NotCopied { get => _notCopied; set => _notCopied = value; }
        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void Instantiate_copies_fields_and_redirects_references_inside_the_tree()
    {
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("tpl");
        var child = new GameObject("child");
        child.Transform.SetParent(template.Transform, false);
        var h = template.AddComponent<Holder>();
        h.Number = 7; h.Text = "seven"; h.Inside = child; h.Outside = outside; h.Parts.Add(child.Transform);
        h.Hidden = 3; h.NotCopied = 9;
        // Reset after the template is fully built, so the count of 1 below can come from nothing
        // but Instantiate.
        Holder.Awakes = 0;

        var clone = EngineObject.Instantiate(template);
        var ch = clone.GetComponent<Holder>()!;
        Assert.Equal(1, Holder.Awakes); // the template itself never awakes
        Assert.Equal(7, ch.Number);
        Assert.Equal("seven", ch.Text);
        Assert.Equal(3, ch.Hidden);
        Assert.Equal(0, ch.NotCopied);
        Assert.Same(clone.Transform.Find("child")!.GameObject, ch.Inside);
        Assert.Same(outside, ch.Outside);
        Assert.Same(clone.Transform.Find("child"), Assert.Single(ch.Parts));
        Assert.NotSame(h.Parts, ch.Parts);
        Assert.True(clone.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);
        // The clone answers to "tpl", so Instantiate keeps the name without adding a suffix.
        Assert.Same(clone, GameObject.Find("tpl")); // the template is never found
    }

    [Fact]
    public void Destroyed_objects_compare_equal_to_null()
    {
        var go = new GameObject("x");
        var c = go.AddComponent<Holder>();
        EngineObject.DestroyImmediate(go);
        Assert.True(go == null);
        Assert.True(c == null);
        Assert.False(EngineObject.IsAlive(go));
        // The reference itself is still set, otherwise this call would throw; the overridden
        // Equals reports the object as null because it was destroyed.
        Assert.True(go!.Equals(null));
    }

    [Fact]
    public void Components_are_found_by_type_and_by_class_name()
    {
        var go = new GameObject("x");
        var h = go.AddComponent<Holder>();
        Assert.Same(h, go.GetComponent<Holder>());
        Assert.Same(h, go.GetComponent("Holder"));
        // Asking for a base type also finds a component of a derived class.
        Assert.Same(h, go.GetComponent(typeof(Behaviour)));
        Assert.Null(go.GetComponent("Missing"));
    }

    [Fact]
    public void Objects_kept_with_dont_destroy_on_load_survive_a_scene_load()
    {
        SceneManager.RegisterScene("Next", () => new GameObject("fresh"));
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var dropped = new GameObject("dropped");
        SceneManager.LoadScene("Next");
        // No frame runs between LoadScene and this check, so the load and the destruction of the
        // old scene's objects take effect within the call.
        Assert.True(dropped == null);
        Assert.False(kept == null);
        Assert.NotNull(GameObject.Find("fresh"));
        Assert.Equal("Next", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Messages_reach_a_named_method_with_one_text_argument()
    {
        var main = new GameObject("Main");
        var r = main.AddComponent<MessageTarget>();
        // OnLogin is private, so the lookup by name must reach non-public methods; the result
        // tells whether a receiver was found.
        Assert.True(GameObject.Find("Main")!.SendMessage("OnLogin", "{\"uid\":1}"));
        Assert.Equal("{\"uid\":1}", r.Got);
        Assert.False(main.SendMessage("NoSuchMethod", "x"));
    }

    private sealed class MessageTarget : Behaviour
    {
        public string? Got;
        private void OnLogin(string json) => Got = json;
    }

    [Fact]
    public void Layers_are_limited_to_0_to_31()
    {
        // 31 is the highest accepted index, so the pair 31 and 32 pins the upper edge.
        var go = new GameObject("x") { Layer = 31 };
        Assert.Equal(31, go.Layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
    }
}
