/*
 * Checks the camera shake scripts by stepping a headless host through simulated time and reading
 * the state of the shakes after a known number of frames. The helpers build a controller that
 * activates with its settings in place and advance the host in steps of 0.05 s. A test must step
 * at least once before a scripted shake exists, because the controller starts its script on a
 * frame. Other tests drive a shaker directly, or call the noise function with no scene objects.
 */
using System.Numerics;
using Shell.Effects;
using Shell.Effects.CameraShake;

namespace Shell.Tests.Effects;

/// <summary>
/// xUnit builds a new instance of this class for each test, so every test gets its own host, and
/// Dispose tears it down afterwards.
/// </summary>
public sealed class CameraShakeTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    private void Step(int frames, float dt = 0.05f)
    {
        for (int i = 0; i < frames; i++) _host.Step(dt);
    }

    /// <summary>
    /// The object is inactive while the component is added, so the shakes and the flag are set
    /// before activation can read them. Reactivating it comes last for that reason.
    /// </summary>
    private static CameraShakerController Controller(params CameraShakerController.ShakeTime[] shakes)
    {
        var go = new GameObject("Camera");
        go.SetActive(false);
        var c = go.AddComponent<CameraShakerController>();
        c.Shakes = shakes;
        c.AutoShake = true;
        go.SetActive(true);
        return c;
    }

    [Fact]
    public void A_scripted_shake_fades_in_to_its_high_start_and_out_from_its_high_end()
    {
        // Timeline in seconds: fade in from 0 to 0.5, full strength to 1.5, fade out to 2.
        var c = Controller(new CameraShakerController.ShakeTime { Start = 0, HighStart = 0.5f, HighEnd = 1.5f, End = 2f, Magnitude = 2, Roughness = 3 });
        Step(1); // the script starts
        var shake = Assert.Single(c.Shaker!.ShakeInstances);
        Step(5); // 0.25 s into the fade-in
        Assert.Equal(CameraShakeState.FadingIn, shake.CurrentState);
        // 0.25 s of a 0.5 s fade is 0.5. One frame is worth 0.1, so the range tolerates the shake
        // running a frame early or late.
        Assert.InRange(shake.NormalizedFadeTime, 0.4f, 0.65f);
        Step(15); // 1.0 s: at full strength
        Assert.Equal(CameraShakeState.Sustained, shake.CurrentState);
        Assert.Equal(1f, shake.NormalizedFadeTime);
        Step(15); // 1.75 s: half way out
        Assert.Equal(CameraShakeState.FadingOut, shake.CurrentState);
        // 0.25 s of the 0.5 s fade-out is left, again 0.5 give or take a frame.
        Assert.InRange(shake.NormalizedFadeTime, 0.3f, 0.6f);
        Step(10); // past the end: gone, and the camera is back where it was
        Assert.Empty(c.Shaker.ShakeInstances);
        Assert.Equal(Vector3.Zero, c.Transform.LocalPosition);
    }

    [Fact]
    public void Without_auto_shake_the_script_does_not_run()
    {
        var c = Controller(new CameraShakerController.ShakeTime { Start = 0, HighStart = 0, HighEnd = 1, End = 1 });
        // The flag is cleared after activation but before the first frame, so the controller has
        // to look at it when its script starts. The shaker still exists, only without instances.
        c.AutoShake = false;
        Step(5);
        Assert.Empty(c.Shaker!.ShakeInstances);
    }

    [Fact]
    public void Misordered_times_stop_the_set_up_with_the_index_in_the_message()
    {
        var go = new GameObject("Camera");
        var c = go.AddComponent<CameraShakerController>();
        // HighEnd (0.2) lies before HighStart (0.5), which breaks the ascending order of the four
        // times.
        c.Shakes = new[] { new CameraShakerController.ShakeTime { Start = 0, HighStart = 0.5f, HighEnd = 0.2f, End = 1 } };
        var e = Assert.Throws<InvalidOperationException>(() => c.CreateShake(0));
        Assert.Equal("StartTime must < EndTime! Index=0", e.Message);
        // An index past the array gives null from CreateShake, whereas the test button below turns
        // the same index into an exception.
        Assert.Null(c.CreateShake(3));
        c.TestIndex = 3;
        Assert.Equal("Wrong index: 3", Assert.Throws<InvalidOperationException>(c.OnTestButton).Message);
    }

    [Fact]
    public void The_test_button_replays_a_shake_from_now()
    {
        // Counted from the button press this means no fade-in, 0.5 s at full strength and 0.5 s of
        // fade-out. If the times were taken as absolute, nothing would begin before 5 s, and the
        // test lasts only 1.4 s.
        var c = Controller(new CameraShakerController.ShakeTime { Start = 5, HighStart = 5, HighEnd = 5.5f, End = 6 });
        c.AutoShake = false;
        Step(2);
        c.OnTestButton();
        Step(2);
        var shake = Assert.Single(c.Shaker!.ShakeInstances);
        Step(12); // 0.6 s: fading out
        Assert.Equal(CameraShakeState.FadingOut, shake.CurrentState);
        Step(12);
        Assert.Empty(c.Shaker.ShakeInstances);
    }

    [Fact]
    public void A_shake_moves_its_object_within_its_influence_and_keeps_other_motion()
    {
        var go = new GameObject("Button");
        var shaker = go.AddComponent<CameraShaker>();
        // The zero in the position influence is what makes the Z offset exactly 0 below.
        var shake = shaker.ShakeOnce(10f, 8f, 0f, 0.5f, new Vector3(1, 1, 0), Vector3.Zero);
        shake.StartFadeIn(0);
        float maxOffset = 0;
        for (int i = 0; i < 20; i++)
        {
            go.Transform.LocalPosition += new Vector3(1, 0, 0); // something else moves it too
            _host.Step(0.05f);
            var off = shaker.CurrentPositionOffset;
            Assert.Equal(0f, off.Z);
            Assert.InRange(MathF.Abs(off.X), 0f, 5f); // noise in [-0.5, 0.5] × magnitude
            // A single noise sample can be close to zero, so the largest offset over the 20 frames
            // is what proves movement.
            maxOffset = MathF.Max(maxOffset, off.Length());
            // The shaker must take back its previous offset before adding the new one. Otherwise
            // offsets would pile up and the position would drift from the i + 1 units added by the
            // loop.
            Assert.Equal(new Vector3(i + 1, 0, 0) + off, go.Transform.LocalPosition);
        }
        Assert.True(maxOffset > 0.5f, "the shake moved the object");
        shake.StartFadeOut(0);
        Step(2);
        Assert.Equal(new Vector3(20, 0, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void Noise_is_smooth_and_stays_in_the_unit_range()
    {
        float prev = ShakeNoise.Perlin(0.3f, 0.7f);
        // Only x moves, in steps of 0.01, so a limit of 0.05 per step bounds the slope at about 5
        // and catches breaks at the borders of the noise cells.
        for (float x = 0.31f; x < 20; x += 0.01f)
        {
            float v = ShakeNoise.Perlin(x, 0.7f);
            Assert.InRange(v, 0f, 1f);
            Assert.True(MathF.Abs(v - prev) < 0.05f, $"jump at {x}");
            prev = v;
        }
        Assert.Equal(ShakeNoise.Perlin(3.3f, 1.1f), ShakeNoise.Perlin(3.3f, 1.1f));
    }

    [Fact]
    public void Presets_are_fresh_instances_that_fade_out_by_themselves()
    {
        // A shared preset would carry the fade progress of one shake into the next.
        Assert.NotSame(CameraShakePresets.Bump, CameraShakePresets.Bump);
        var go = new GameObject("Camera");
        var shaker = go.AddComponent<CameraShaker>();
        shaker.Shake(CameraShakePresets.Explosion);
        Step(40); // two seconds: longer than its 1.5 s fade-out
        Assert.Empty(shaker.ShakeInstances);
    }
}
