/*
 * Tests animation from the curve upwards: evaluating keys, wrapping time into a clip, posing
 * objects, then playing through the Animation and Animator components. The first three are called
 * directly with a time, while the components move only when the test steps its headless host. Each
 * test gets its own host, disposed afterwards, and most share one straight-line clip, so an
 * expected height shows directly how far playback has come.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public sealed class AnimationTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The empty path aims the curve at the animated object itself. Height is 10 × time / length,
    /// so Y = 5 means halfway whatever the length.
    /// </summary>
    private static AnimationClip Rise(float length = 1f) =>
        new AnimationClip { Name = "rise" }.SetCurve("", AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(length, 10f)));

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 7.5f)]
    [InlineData(3f, 5f)]
    public void Curves_run_straight_between_keys_and_hold_outside_them(float time, float expected)
    {
        // The keys are given out of order, so the curve has to sort them. At 1.5 it lies halfway
        // from 10 down to 5, giving 7.5.
        var curve = new AnimationCurve(new Keyframe(2f, 5f), new Keyframe(0f, 0f), new Keyframe(1f, 10f));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Theory]
    [InlineData(WrapMode.Once, 2.5f, 2f)]
    [InlineData(WrapMode.ClampForever, 2.5f, 2f)]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, -0.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 2.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 4.5f, 0.5f)]
    public void Wrap_modes_map_playing_time_into_the_clip(WrapMode mode, float time, float expected)
    {
        // With a length of 2, Loop takes -0.5 to 1.5, not to a negative time. PingPong repeats
        // every 4: 2.5 is 0.5 past the turn, so 1.5, and 4.5 is 0.5 into the next round.
        Assert.Equal(expected, Rise(2f).WrapTime(time, mode), 4);
    }

    [Fact]
    public void A_clip_poses_children_by_path_and_skips_a_missing_one()
    {
        var root = new GameObject("ship");
        var turret = new GameObject("turret");
        turret.Transform.SetParent(root.Transform, false);
        var clip = new AnimationClip()
            .SetCurve("turret", AnimatedProperty.EulerY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(2f, 90f)))
            .SetCurve("gone", AnimatedProperty.ScaleX, new AnimationCurve(new Keyframe(0f, 3f)));
        clip.SampleAnimation(root, 1f);
        Assert.Equal(45f, turret.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(2f, clip.Length);
    }

    [Fact]
    public void A_once_clip_plays_to_its_end_holds_the_last_pose_and_stops()
    {
        var go = new GameObject("a");
        var anim = go.AddComponent<Engine.Animation>();
        anim.Clip = Rise();
        anim.PlayAutomatically = false;
        _host.Step(0.1f);
        Assert.False(anim.IsPlaying);

        Assert.True(anim.Play());
        // Half of the one-second clip gives Y = 5; the further 0.6 seconds pass its end.
        _host.RunFor(0.5f, 0.05f);
        Assert.True(anim.IsPlaying);
        Assert.Equal(5f, go.Transform.LocalPosition.Y, 3);
        _host.RunFor(0.6f, 0.05f);
        Assert.False(anim.IsPlaying);
        Assert.Equal(10f, go.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void An_animator_plays_its_default_state_and_jumps_to_a_state_at_a_normalised_time()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var animator = go.AddComponent<Animator>();
        animator.States.Add(new AnimatorState { Name = "idle", Clip = Rise(2f) });
        animator.States.Add(new AnimatorState { Name = "fly", Clip = Rise(4f), Loop = false });
        animator.DefaultState = "idle";
        go.SetActive(true);
        _host.Step(0.1f);
        // The step before this one only starts the state: 0.5 of 2 seconds is 0.25, whereas
        // counting its 0.1 would give 0.3.
        _host.RunFor(0.5f, 0.05f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("idle"));
        Assert.Equal(0.25f, info.NormalizedTime, 3);

        animator.Play("fly", 0, 0.5f);
        // No frame has run since Play, so Play itself must apply the pose at half of the clip.
        Assert.Equal(5f, go.Transform.LocalPosition.Y, 3);
        _host.RunFor(3f, 0.05f);
        Assert.Equal(10f, go.Transform.LocalPosition.Y, 3); // played once: holds the end

        go.SetActive(false);
        go.SetActive(true);
        _host.Step(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle")); // enabled again: starts over
    }

    [Fact]
    public void An_unknown_state_changes_nothing_and_only_layer_zero_exists()
    {
        var animator = new GameObject("a").AddComponent<Animator>();
        animator.States.Add(new AnimatorState { Name = "idle", Clip = Rise() });
        // No default state is named, yet the first frame enters the only state there is.
        _host.Step(0.1f);
        animator.Play("nope");
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetCurrentAnimatorStateInfo(1));
    }
}
