/*
 * Drives two animation helper components through a headless host whose clock moves only by Step
 * and RunFor. Objects are built inactive, configured, then activated, so the helpers see their
 * settings on first enable. Each test then compares elapsed time with the playing state or the
 * normalized time.
 */
using Shell.Effects;

namespace Shell.Tests.Effects;

public sealed class AnimationEffectTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The height climbs evenly from 0 to 10 over the given length, so a 4 s clip stands at 2.5
    /// after 1 s.
    /// </summary>
    private static AnimationClip Rise(float length) =>
        new AnimationClip().SetCurve("", AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(length, 10f)));

    [Fact]
    public void The_animation_plays_once_after_each_random_pause_and_disabling_clears_the_countdown()
    {
        var go = new GameObject("beacon");
        go.SetActive(false);
        var anim = go.AddComponent<Animation>();
        anim.Clip = Rise(1f);
        anim.Clip.WrapMode = WrapMode.Loop;
        var delay = go.AddComponent<_AnimationRandomDelay>();
        var asked = new List<(float, float)>();
        // Records the requested range and fixes the pause at 2 s, which makes the timing below
        // exact.
        delay.RandomRange = (min, max) => { asked.Add((min, max)); return 2f; };
        go.SetActive(true);

        _host.Step(0.1f); // the countdown starts
        Assert.False(anim.IsPlaying);
        // The total is now about 1.6 s, short of the 2 s pause; the next 0.6 s passes it.
        _host.RunFor(1.5f, 0.05f);
        Assert.False(anim.IsPlaying);
        _host.RunFor(0.6f, 0.05f);
        Assert.True(anim.IsPlaying);
        Assert.Equal(WrapMode.Once, anim.WrapMode);
        _host.RunFor(1.1f, 0.05f); // played to its end once
        Assert.False(anim.IsPlaying);
        _host.Step(0.1f);
        Assert.Equal(new[] { (2f, 4f), (2f, 4f) }, asked);

        go.SetActive(false);
        go.SetActive(true);
        _host.Step(0.1f);
        Assert.Equal(3, asked.Count); // a new countdown, not the old one going on
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_animator_hidden_and_shown_again_goes_on_from_where_it_stood(bool keeperFirst)
    {
        var go = new GameObject("flag");
        go.SetActive(false);
        Animator animator;
        // Both orders of adding the components must give the same result.
        if (keeperFirst)
        {
            go.AddComponent<_AnimatorContinueOnEnable>();
            animator = go.AddComponent<Animator>();
        }
        else
        {
            animator = go.AddComponent<Animator>();
            go.AddComponent<_AnimatorContinueOnEnable>();
        }
        animator.States.Add(new AnimatorState { Name = "wave", Clip = Rise(4f) });
        go.SetActive(true);
        _host.Step(0.1f);
        _host.RunFor(1f, 0.05f);
        // The first step only starts the state: 1 s of 4 s gives 0.25, while counting its 0.1 s
        // would give 0.275.
        float before = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        Assert.Equal(0.25f, before, 2);

        go.SetActive(false);
        go.SetActive(true);
        // A step of zero length evaluates the animator without moving time, so a changed position
        // could only come from the hide and show.
        _host.Step(0f);
        Assert.Equal(before, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(2.5f, go.Transform.LocalPosition.Y, 2);
    }
}
