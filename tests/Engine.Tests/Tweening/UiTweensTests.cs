/*
 * Checks the tween shortcuts for UI components: anchored position, size, graphic colour, canvas
 * group alpha and typed text. Each test builds the component in a headless host, starts linear or
 * eased tweens and compares the properties after a set number of frames. Several tweens often run
 * on one object at once, so the expected values also show that they leave each other's properties
 * alone.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public class UiTweensTests
{
    private const float Dt = 0.125f;

    /// <summary>
    /// The cast holds because asking for a RectTransform at construction makes it the object's
    /// Transform.
    /// </summary>
    private static RectTransform NewRect(string name) => (RectTransform)new GameObject(name, typeof(RectTransform)).Transform;

    [Fact]
    public void Anchored_position_and_size_tweens()
    {
        using var host = HeadlessHost.CreateTemp();
        var rt = NewRect("panel");
        rt.AnchoredPosition = new Vector2(300, 10);
        // The x and y tweens write one axis each and can run together. At 3/8, x is 300 - 1100 *
        // 0.375 = -112.5, which snaps away from zero to -113, while y stays at an unrounded 17.5.
        // The sizes imply a starting size of 100 by 100.
        rt.DOAnchorPosX(-800f, 1f, snapping: true).SetEase(Ease.Linear);
        rt.DOAnchorPosY(30f, 1f).SetEase(Ease.Linear);
        rt.DOSizeDelta(new Vector2(200, 300), 1f).SetEase(Ease.Linear);
        host.Run(3, Dt); // 3/8: x = 300 - 412.5 -> snapped
        Assert.Equal(-113f, rt.AnchoredPosition.X);
        Assert.Equal(17.5f, rt.AnchoredPosition.Y, 4);
        Assert.Equal(new Vector2(137.5f, 175f), rt.SizeDelta);

        var other = NewRect("other");
        other.DOAnchorPos(new Vector2(4, 8), 0.5f);
        host.Run(4, Dt);
        Assert.Equal(new Vector2(4, 8), other.AnchoredPosition);
    }

    [Fact]
    public void Graphic_colour_and_fade_and_canvas_group_fade()
    {
        using var host = HeadlessHost.CreateTemp();
        var go = new GameObject("hint", typeof(RectTransform));
        var image = go.AddComponent<Image>();
        var group = go.AddComponent<CanvasGroup>();
        image.Color = new Color(1, 1, 1, 1);
        // At half time the cubic ease has used only 0.125 of the fade, leaving 0.875, while the
        // linear group fade is at 0.5.
        image.DOFade(0f, 1f).SetEase(Ease.InCubic);
        group.DOFade(0f, 1f).SetEase(Ease.Linear);
        host.Run(4, Dt);
        Assert.Equal(0.875f, image.Color.A, 4);
        Assert.Equal(1f, image.Color.R);
        Assert.Equal(0.5f, group.Alpha, 4);

        // The fade still has half a second to go and would write alpha against the colour tween.
        // An odd number of yoyo loops ends on the target: there, back, there, in 12 frames.
        image.DOKill();
        image.DOColor(new Color(0.5f, 0.5f, 0.5f, 1f), 0.5f).SetLoops(3, LoopType.Yoyo);
        host.Run(12, Dt);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), image.Color);
    }

    [Fact]
    public void Destroying_the_graphic_object_stops_its_fade_silently()
    {
        using var host = HeadlessHost.CreateTemp();
        var go = new GameObject("gone", typeof(RectTransform));
        var image = go.AddComponent<Image>();
        var t = image.DOFade(0f, 1f);
        // The fade's target goes away while it runs; the following frames must not throw and must
        // leave the tween inactive.
        EngineObject.Destroy(go);
        host.Run(2, Dt);
        Assert.False(t.IsActive);
    }
}

public class TextTweensTests
{
    [Fact]
    public void DOText_types_a_notice_in_with_its_colour_tag_intact()
    {
        using var host = HeadlessHost.CreateTemp();
        var label = new GameObject("broadcast", typeof(RectTransform)).AddComponent<Engine.UI.Text>();
        label.Value = "";
        const string notice = "[战役通知]敌方<Color=#ffcc00ff>土星</Color>由我方";
        var seen = new List<string>();
        // Collecting the text on each update checks the frames in between, where a cut inside the
        // tag would show. The tag takes no typing time and appears whole together with its two
        // characters.
        label.DOText(notice, 0.5f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(label.Value));
        host.Run(5, 0.1f);
        Assert.Equal(notice, label.Value);
        // 13 visible characters over 5 frames: 2.6, 5.2, 7.8, 10.4, 13 -> 3, 5, 8, 10, 13 shown.
        Assert.Equal(new[]
        {
            "[战役",
            "[战役通知",
            "[战役通知]敌方",
            "[战役通知]敌方<Color=#ffcc00ff>土星</Color>",
            notice,
        }, seen);
    }

    [Fact]
    public void DOText_without_rich_text_counts_tags_as_characters()
    {
        using var host = HeadlessHost.CreateTemp();
        var label = new GameObject("plain", typeof(RectTransform)).AddComponent<Engine.UI.Text>();
        // With rich text off the markup is plain text, so the cut may fall before the closing tag
        // and none is added.
        label.SupportRichText = false;
        label.DOText("<b>ab</b>", 1f).SetEase(Ease.Linear);
        host.Run(2, 0.25f);
        Assert.Equal("<b>ab", label.Value); // half of 9 characters: 4.5 rounds up to 5
    }
}
