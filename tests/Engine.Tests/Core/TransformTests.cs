/*
 * Checks rotations, the transform hierarchy and lookup by name against values worked out by hand.
 * Angles are in degrees, and a turn about several axes applies Z first, then X, then Y. Vectors
 * are compared through Near, since the sine and cosine steps leave small rounding errors. Each
 * test builds its objects under its own host, which is disposed afterwards.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_positive_turn_about_Y_takes_X_towards_minus_Z()
    {
        var q = Rotation.Euler(0, 90, 0);
        Near(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, q));
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 300)]
    [InlineData(350, 10, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var e = Rotation.ToEuler(q);
        var q2 = Rotation.Euler(e);
        // Different angles can describe one rotation, such as 350 and -10, so the rebuilt
        // quaternions are compared instead. A quaternion and its negative also turn alike, hence
        // the absolute value: a dot product near 1 or -1 means the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.99999f, $"{e} does not rebuild ({x},{y},{z})");
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // Z 90 takes +X to +Y; X 90 then takes +Y to +Z; Y 90 takes +Z to +X.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, Rotation.Euler(90, 90, 90)));
    }

    [Fact]
    public void World_placement_composes_through_the_hierarchy()
    {
        var parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Rotation.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 0, 0);
        // The local point (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 0, -2) and then moved by
        // the parent to (10, 0, -2). Another order of these steps would give another point.
        Near(new Vector3(10, 0, -2), child.Position);
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.Position));
        Near(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_when_asked()
    {
        var a = new GameObject("a").Transform;
        a.LocalPosition = new Vector3(5, 5, 5);
        var c = new GameObject("c").Transform;
        c.Position = new Vector3(1, 2, 3);
        // To stay at (1, 2, 3) under a parent at (5, 5, 5), the local position must become the
        // difference, (-4, -3, -2).
        c.SetParent(a, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), c.Position);
        Near(new Vector3(-4, -3, -2), c.LocalPosition);
        // Here the local position is kept instead, and with no parent it becomes the world
        // position.
        c.SetParent(null, worldPositionStays: false);
        Near(new Vector3(-4, -3, -2), c.Position);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        // Accepting this would close a loop between the two, and a walk up through the parents
        // would have no end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Find_by_path_and_by_name()
    {
        var root = new GameObject("Root").Transform;
        var mid = new GameObject("Mid").Transform;
        mid.SetParent(root);
        var leaf = new GameObject("Leaf").Transform;
        leaf.SetParent(mid);
        Assert.Same(leaf, root.Find("Mid/Leaf"));
        Assert.Null(root.Find("Mid/None"));
        // The static search takes a bare name at any depth or a path from a root object, while
        // Transform.Find above takes a path below the transform it is called on.
        Assert.Same(leaf.GameObject, GameObject.Find("Leaf"));
        Assert.Same(leaf.GameObject, GameObject.Find("Root/Mid/Leaf"));
        // Only the middle object is switched off, yet the leaf is hidden too, because an inactive
        // parent makes its children inactive in the hierarchy.
        mid.GameObject.SetActive(false);
        Assert.Null(GameObject.Find("Leaf"));
    }
}
