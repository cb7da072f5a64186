/*
 * Plays whole component scenarios instead of single tween features: sequences mixed with free
 * tweens, tweens killed and restarted, and callbacks that hide objects. Each test builds its
 * objects in a headless host, starts the tweens, then checks the state at chosen moments. Frames
 * of 1/30 s do not add up exactly, so those checks mostly sit clear of step boundaries or use
 * ranges and tolerances.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

/// <summary>The ways the shell's components combine tweens, end to end.</summary>
public class TypicalUseTests
{
    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the three axes together and the
    /// message shows both vectors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Hint_pops_in_waits_then_rises_while_fading_out()
    {
        using var host = HeadlessHost.CreateTemp();
        var root = new GameObject("hint", typeof(RectTransform));
        var bg = root.AddComponent<Image>();
        var label = new GameObject("label", typeof(RectTransform)).AddComponent<Engine.UI.Text>();
        label.Transform.SetParent(root.Transform, false);
        const float wait = 0.6f, rise = 1f, distance = 120f;

        root.Transform.LocalScale = new Vector3(1.5f, 0f, 1f);
        // The relative change is added per axis: (1.5, 0, 1) + (-0.5, 1, 0) gives (1, 1, 1),
        // reached after 0.18 s, well before the check at 0.3 s.
        root.Transform.DOScale(new Vector3(-0.5f, 1f, 0f), wait * 0.3f).SetRelative();
        var done = false;
        Tweens.Sequence()
            .AppendInterval(wait)
            .Append(root.Transform.DOLocalMoveY(distance, rise).SetRelative().OnStart(() =>
            {
                // The fades are created only when the rise starts at 0.6 s. Created up front,
                // outside the sequence, they would begin during the wait and break the check that
                // alpha is still 1 at 0.3 s.
                bg.DOFade(0f, rise).SetEase(Ease.InCubic);
                label.DOFade(0f, rise).SetEase(Ease.InCubic);
            }))
            .OnComplete(() => done = true);

        host.RunFor(0.3f, 1f / 30f);
        AssertNear(Vector3.One, root.Transform.LocalScale);
        Assert.Equal(1f, bg.Color.A);
        host.RunFor(0.5f, 1f / 30f); // 0.8 s: rising, fading
        Assert.InRange(root.Transform.LocalPosition.Y, 1f, distance - 1f);
        Assert.InRange(bg.Color.A, 0.01f, 0.999f);
        host.RunFor(1f, 1f / 30f);
        Assert.True(done);
        Assert.Equal(distance, root.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, bg.Color.A, 4);
        Assert.Equal(0f, label.Color.A, 4);
    }

    [Fact]
    public void Page_closes_by_shrinking_and_flying_off_then_hides()
    {
        using var host = HeadlessHost.CreateTemp();
        var page = new GameObject("page");
        var target = new Vector3(590, 783, 0);
        int closeCalls = 0;
        const float fade = 0.7f;
        // Scale and move share the first 0.7 s. The z scale is already 0.1 when the next step
        // begins, so that step only holds the page for another 0.7 s before the callback hides it
        // at 1.4 s.
        Tweens.Sequence()
            .Append(page.Transform.DOScale(0.1f, fade))
            .Join(page.Transform.DOMove(target, fade))
            .Append(page.Transform.DOScaleZ(0.1f, fade))
            .AppendCallback(() => page.SetActive(false))
            .OnStart(() => closeCalls++);
        // This single frame triggers OnStart and also puts the later checks one frame past each
        // boundary, at about 0.73 s and 1.43 s.
        host.Step(1f / 30f);
        Assert.Equal(1, closeCalls);
        host.RunFor(fade, 1f / 30f);
        AssertNear(target, page.Transform.Position);
        Assert.True(page.ActiveSelf);
        host.RunFor(fade, 1f / 30f);
        AssertNear(new Vector3(0.1f), page.Transform.LocalScale);
        Assert.False(page.ActiveSelf);
        Assert.Equal(1, closeCalls);
    }

    [Fact]
    public void Button_flashes_through_nine_colour_steps_and_ends_on_the_highlight()
    {
        using var host = HeadlessHost.CreateTemp();
        var button = new GameObject("attack", typeof(RectTransform)).AddComponent<Image>();
        var normal = new Color(1, 1, 1, 1);
        var highlight = new Color(1, 0.4f, 0, 1);
        var seq = Tweens.Sequence().Append(button.DOColor(highlight, 0.35f));
        // Even passes return to normal and odd ones go to the highlight, so the last, i = 7, ends
        // on the highlight. With the first step that makes nine, lasting 0.35 + 5.6 = 5.95 s.
        for (int i = 0; i < 8; i++) seq.Append(button.DOColor(i % 2 == 0 ? normal : highlight, 0.7f));
        Assert.Equal(0.35f + 8 * 0.7f, seq.Duration, 4);
        host.Run(31, 1f / 30f); // 1.033 s: the end of the second step, back to normal
        Assert.Equal(normal.G, button.Color.G, 2);
        host.RunFor(6f, 1f / 30f);
        Assert.Equal(highlight, button.Color);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_tween_restarted_every_frame_completes_one_second_after_the_last_restart()
    {
        using var host = HeadlessHost.CreateTemp();
        var cell = new GameObject("cell");
        cell.Transform.LocalScale = new Vector3(1, 1, 0);
        const float dt = 0.125f;
        for (int frame = 0; frame < 4; frame++)
        {
            // Killing the previous tween keeps just one active. Without it the first tween would
            // end after eight frames and hide the cell before the check at frame ten.
            cell.Transform.DOKill();
            cell.Transform.DOScaleZ(1f, 1f).OnComplete(() => cell.SetActive(false));
            host.Step(dt);
        }
        Assert.Equal(1, Tweens.TotalActive());
        host.Run(6, dt); // 0.875 s after the last restart
        Assert.True(cell.ActiveSelf);
        host.Run(1, dt);
        Assert.False(cell.ActiveSelf);
        Assert.Equal(1f, cell.Transform.LocalScale.Z);
    }

    [Fact]
    public void Banner_scrolls_across_in_whole_units_after_its_tweens_are_killed()
    {
        using var host = HeadlessHost.CreateTemp();
        var banner = (RectTransform)new GameObject("banner", typeof(RectTransform)).Transform;
        banner.DOAnchorPosX(500f, 10f);
        banner.AnchoredPosition3D = new Vector3(-292, 0, 0);
        // The kill must come before the banner is placed at 300; the ten second tween would
        // otherwise go on writing x against the new one.
        banner.DOKill();
        banner.AnchoredPosition3D = new Vector3(300, 0, 0);
        // Half of the way from 300 to -800 is -250. The range allows for inexact frame sums, while
        // the rounding check shows that snapping applies during the flight too.
        banner.DOLocalMoveX(-800f, 5f, snapping: true).SetEase(Ease.Linear);
        host.RunFor(2.5f, 1f / 30f);
        Assert.InRange(banner.LocalPosition.X, -251f, -249f);
        Assert.Equal(MathF.Round(banner.LocalPosition.X), banner.LocalPosition.X);
        host.RunFor(3f, 1f / 30f);
        Assert.Equal(-800f, banner.LocalPosition.X);
    }
}
