/*
 * Tests the tween shortcuts on Transform: moving, scaling, rotating, looking at a point, punching
 * and shaking. The host is stepped to a chosen time and the transform is compared with a
 * tolerance, since matrix and quaternion maths is not exact. Where a halfway value is checked the
 * ease is set explicitly; checks made only at the end can leave the default ease.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TransformTweensTests
{
    private const float Dt = 0.125f;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Move_tweens_world_and_local_positions()
    {
        using var host = HeadlessHost.CreateTemp();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new GameObject("child");
        // Passing false keeps the local position at zero, so the child starts at world x = 10.
        // Halfway to 14 it is at 12 in world space and at 2 relative to its parent.
        child.Transform.SetParent(parent.Transform, false);
        var moveWorld = child.Transform.DOMove(new Vector3(14, 4, 0), 1f).SetEase(Ease.Linear);
        Assert.Same(child.Transform, moveWorld.Target);
        host.Run(4, Dt);
        AssertNear(new Vector3(12, 2, 0), child.Transform.Position);
        AssertNear(new Vector3(2, 2, 0), child.Transform.LocalPosition);

        // Three tweens run on one transform at once, so each must write only its own axis or it
        // would undo the others. With no parent, world z equals local z.
        var other = new GameObject("other").Transform;
        other.DOLocalMoveY(3f, 0.5f).SetRelative().SetEase(Ease.Linear);
        other.DOLocalMoveX(-8f, 0.5f).SetEase(Ease.Linear);
        other.DOMoveZ(2f, 0.5f).SetEase(Ease.Linear);
        host.Run(4, Dt);
        AssertNear(new Vector3(-8, 3, 2), other.LocalPosition);
    }

    [Fact]
    public void Move_with_snapping_lands_on_whole_units()
    {
        using var host = HeadlessHost.CreateTemp();
        var t = new GameObject("banner").Transform;
        t.LocalPosition = new Vector3(300, 0, 0);
        t.DOLocalMoveX(-800f, 5f, snapping: true).SetEase(Ease.Linear);
        // 13 steps are about 1.86 s of a 5 s tween, so it is still moving at each check. It covers
        // roughly 31.4 units a step, so unsnapped positions would have fractions.
        for (int i = 0; i < 13; i++)
        {
            host.Step(1f / 7f);
            Assert.Equal(MathF.Round(t.LocalPosition.X), t.LocalPosition.X);
        }
    }

    [Fact]
    public void Scale_tweens_uniformly_or_per_axis()
    {
        using var host = HeadlessHost.CreateTemp();
        var t = new GameObject("page").Transform;
        t.LocalScale = new Vector3(1.5f, 0f, 1f);
        // Relative end values are added to the start: 1.5 - 0.5, 0 + 1 and 1 + 0 all give 1.
        t.DOScale(new Vector3(-0.5f, 1f, 0f), 0.25f).SetRelative();
        host.Run(2, Dt);
        AssertNear(Vector3.One, t.LocalScale);

        // Both tweens write z at first. The z tween ends after 0.25 s, so the uniform one has the
        // last word and z ends at 0.1.
        t.DOScale(0.1f, 0.5f);
        t.DOScaleZ(3f, 0.25f);
        host.Run(4, Dt);
        AssertNear(new Vector3(0.1f, 0.1f, 0.1f), t.LocalScale);

        var u = new GameObject("u").Transform;
        u.DOScaleX(2f, 0.25f);
        u.DOScaleY(3f, 0.25f);
        host.Run(2, Dt);
        AssertNear(new Vector3(2, 3, 1), u.LocalScale);
    }

    [Fact]
    public void Fast_rotation_takes_the_short_way_and_beyond360_the_long_way()
    {
        using var host = HeadlessHost.CreateTemp();
        var a = new GameObject("a").Transform;
        a.LocalEulerAngles = new Vector3(0, 350, 0);
        a.DOLocalRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        host.Run(4, Dt);
        // From 350 to 10 the short way is 20 degrees through 360, so halfway is 0; the long way
        // would give 180. DeltaAngle treats 359.99 and 0.01 as equally close to 0.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(a.LocalEulerAngles.Y, 0f)) < 0.01f, $"got {a.LocalEulerAngles}");

        var b = new GameObject("b").Transform;
        b.DOLocalRotate(new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        // A quarter of 720 degrees. The default mode's short way would not move at all, as 720 is
        // the same orientation as 0.
        host.Run(2, Dt); // 180 degrees
        Assert.True(MathF.Abs(Mathf.DeltaAngle(b.LocalEulerAngles.Y, 180f)) < 0.01f, $"got {b.LocalEulerAngles}");
    }

    [Fact]
    public void Rotation_back_to_zero_with_in_out_sine()
    {
        using var host = HeadlessHost.CreateTemp();
        var t = new GameObject("pivot").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        t.DOLocalRotate(Vector3.Zero, 1f).SetEase(Ease.InOutSine);
        host.Run(4, Dt);
        // In-out sine is exactly half at its midpoint, hence 45 of 90 degrees.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(t.LocalEulerAngles.Y, 45f)) < 0.01f, $"got {t.LocalEulerAngles}");
        host.Run(4, Dt);
        // A dot product near 1 with the identity means that almost no rotation is left.
        Assert.True(Quaternion.Dot(Quaternion.Identity, t.LocalRotation) > 0.99999f);
    }

    [Fact]
    public void World_rotation_and_look_at()
    {
        using var host = HeadlessHost.CreateTemp();
        var t = new GameObject("ship").Transform;
        t.DORotate(new Vector3(0, 90, 0), 0.25f);
        host.Run(2, Dt);
        AssertNear(Rotation.Rotate(Rotation.Euler(0, 90, 0), Vector3.UnitZ), t.Forward);

        t.Position = new Vector3(1, 0, 1);
        // The point differs from the position only in z, so the expected forward is exactly +Z.
        // The ship faces 90 degrees away from it beforehand, so it has to turn.
        t.DOLookAt(new Vector3(1, 0, 5), 0.25f);
        host.Run(2, Dt);
        AssertNear(Vector3.UnitZ, t.Forward);
    }

    [Fact]
    public void Punch_and_shake_move_away_and_come_back()
    {
        using var host = HeadlessHost.CreateTemp();
        var t = new GameObject("icon").Transform;
        t.LocalPosition = new Vector3(5, 5, 0);
        // Both effects end where they began, so the final state alone would also pass if nothing
        // had happened. The flags record any movement seen during updates.
        bool scaledUp = false, moved = false;
        var punch = t.DOPunchScale(new Vector3(0.5f, 0.5f, 0.5f), 1f).OnUpdate(() => scaledUp |= t.LocalScale.X > 1.1f);
        var shake = t.DOShakePosition(1f, 2f).OnUpdate(() => moved |= Vector3.Distance(t.LocalPosition, new Vector3(5, 5, 0)) > 0.1f);
        // 1.125 s, one step past the 1 s duration.
        host.Run(9, Dt);
        Assert.True(scaledUp);
        Assert.True(moved);
        AssertNear(Vector3.One, t.LocalScale);
        AssertNear(new Vector3(5, 5, 0), t.LocalPosition);
        Assert.False(punch.IsActive);
        Assert.False(shake.IsActive);
    }
}
