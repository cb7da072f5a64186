/*
 * Supplies the component and data types that the template tests name in their JSON and fill
 * through the reader. Probe offers fields of many kinds and records what it saw when it woke, Slot
 * is a nested data object, and the remaining behaviours and BoxTransform exercise required
 * components and transform replacement. Templates address these members by name, so renaming one
 * also means changing the JSON in the tests.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Assets;

public enum Mood { Calm, Angry, Sleepy }

[Flags]
public enum Sides { None = 0, Left = 1, Right = 2 }

[Serializable]
public sealed class Slot
{
    public string Label = "";
    public int Count;
    public Color Tint;
    public GameObject? Target;
}

/// <summary>A behaviour with one field of every kind a template can set.</summary>
public sealed class Probe : Behaviour
{
    public int Number;
    public long Big;
    public float Speed;
    public double Precise;
    public byte Small;
    public string Title = "";
    public bool Flag;
    public Mood Mood;
    public Sides Sides;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Color32 Tint32;
    public Rect Area;
    public List<int> Numbers = new();
    public string[] Words = Array.Empty<string>();
    public Slot Slot = new();
    public List<Slot> Slots = new();
    public GameObject? Other;
    public Probe? Sibling;
    public Transform? Anchor;
    public Texture2D? Icon;
    public TextAsset? Notes;
    public GameObject? ItemTemplate;
    public List<GameObject> Targets = new();
    // Only the template reader writes these (by reflection); the initial values are the defaults it starts from.
    [SerializeField] private int _hidden = 0;
    private int _notSerialized = 0;

    /// <summary>
    /// Read-only view of the private field, so the template key "hidden" has to reach the field
    /// itself.
    /// </summary>
    public int Hidden => _hidden;
    public int NotSerialized => _notSerialized;
    /// <summary>
    /// Lets a template set a value through a public property instead of a field.
    /// </summary>
    public string Caption { get; set; } = "";

    public int AwakeCount;
    public bool SiblingKnownAtAwake;

    public void Bump() => Number++;
    public void Add(int amount) => Number += amount;

    protected override void Awake()
    {
        AwakeCount++;
        // Records whether the reference was already in place when Awake ran, which a check made
        // after instantiation could not tell.
        SiblingKnownAtAwake = Sibling != null;
    }
}

public sealed class Marker : Behaviour
{
    public int Id;
}

/// <summary>
/// Adding this behaviour brings a Marker with it, so a template listing both must not end up with
/// two.
/// </summary>
[RequireComponent(typeof(Marker))]
public sealed class NeedsMarker : Behaviour { }

/// <summary>A transform subclass standing in for the UI layer's rect transform.</summary>
public sealed class BoxTransform : Transform
{
    [SerializeField] private Vector2 _anchorMin = Vector2.Zero;
    [SerializeField] private Vector2 _sizeDelta = new(100, 100);
    public Vector2 AnchorMin => _anchorMin;
    public Vector2 SizeDelta => _sizeDelta;
}
