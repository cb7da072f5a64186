/*
 * Declares sample data for a field filter to sort: FieldZoo mixes public, private, protected and
 * static fields of plain, nullable, engine and collection types, and the enum, struct and class
 * above it supply user-defined types for some of them.
 */
using Engine;

namespace HotFixSample.Data;

public enum Mood { Calm, Angry }

public struct Point2 { public int X, Y; }

public class PlainThing { public int Value; }

/// <summary>Fields of every kind the "valid field" filter sorts out, in declaration order.</summary>
public class FieldZoo
{
    public int Number = 3;
    private int _secret = 4;
    public string Name = "zoo";
    public Mood Mood = Mood.Angry;
    public Point2 Where;
    public float? Maybe;
    public GameObject? Go;
    public Component[]? Parts;
    public Transform? Anchor;
    public List<int> Ints = new() { 1, 2 };
    public List<List<int>> Nested = new();
    public List<GameObject> Objects = new();
    public Dictionary<string, int> Map = new();
    public PlainThing Plain = new();
    public int[] Array = { 1 };
    protected List<string> Tags = new();
    public static int Shared = 9;

    /// <summary>
    /// Computed from _secret, so this property adds no backing field to the list.
    /// </summary>
    public int Secret => _secret;
}
