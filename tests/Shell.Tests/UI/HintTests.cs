/*
 * Drives two kinds of hint through a headless 750x1334 host: the pooled hints of the static
 * MessageManagerOld, and a _Hint component that MakeHint wires up by hand. Each test shows hints,
 * advances simulated time with Step or RunFor, then reads positions, text and callbacks. xUnit
 * builds a new instance of the class for each test, so each one starts with a fresh host that
 * Dispose tears down. Time passes only when a test steps the host, which makes the asserted
 * moments repeatable.
 */
using System.Numerics;
using Engine.UI;
using Shell.UI;

namespace Shell.Tests.UI;

public sealed class HintTests : IDisposable
{
    // 160 dpi: one dip is one pixel, so the push-up distance equals the boxes' overlap rule.
    private readonly HeadlessHost _host = new(new HostOptions
    {
        DataDir = Path.Combine(Path.GetTempPath(), "hint-test-" + Guid.NewGuid().ToString("N")),
        ScreenWidth = 750, ScreenHeight = 1334, Dpi = 160f, EchoLogToConsole = false,
    });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the box around a hint's text, centred on its position. The below argument moves the
    /// whole box down without growing it: with a height of 40 at y 100, below = 20 gives 60 to 100
    /// instead of 80 to 120.
    /// </summary>
    private static Rect Box(_HintOld h, float below)
    {
        var p = h.Text!.Transform.Position;
        float w = h.Text.PreferredWidth, ht = h.Text.PreferredHeight;
        return new Rect(p.X - w / 2, p.Y - below - ht / 2, w, ht);
    }

    [Fact]
    public void A_hint_shows_its_formatted_text_rises_and_goes_back_to_the_pool()
    {
        var hint = MessageManagerOld.Show("获得 {0} 金币", 30);
        Assert.Equal("获得 30 金币", hint.Text!.Value);
        Assert.Equal(new[] { hint }, MessageManagerOld.Showing);
        float y0 = hint.Text.Transform.LocalPosition.Y;
        _host.RunFor(1f, 0.05f);
        Assert.InRange(hint.Text.Transform.LocalPosition.Y - y0, 1f, 199f);
        // Brings the simulated total to 2.2 seconds, by which time the hint must have left Showing
        // and been deactivated.
        _host.RunFor(1.2f, 0.05f);
        Assert.Empty(MessageManagerOld.Showing);
        Assert.False(hint.GameObject.ActiveSelf);
        // Taken again from the pool: reset to its defaults.
        var again = MessageManagerOld.Show("next");
        Assert.Same(hint, again);
        Assert.Equal(y0, again.Text!.Transform.LocalPosition.Y, 3);
        Assert.Equal(_HintOld.DefaultFontSize, again.Text.FontSize);
        // One pooled hint is in use again, so one fewer than the pool size is inactive. A hint
        // created outside the pool would leave the full number inactive.
        Assert.Equal(MessageManagerOld.DefaultPoolSize - 1, MessageManagerOld.Root!.Children.Count(c => !c.GameObject.ActiveSelf));
    }

    [Fact]
    public void Two_hints_at_one_place_in_one_frame_end_with_boxes_that_do_not_overlap()
    {
        var older = MessageManagerOld.Show("第一条提示 first");
        var newer = MessageManagerOld.Show("第二条提示 second");
        // Show does not separate the hints itself. They still overlap here, even with the older
        // box lowered by 20, and only the following step pushes them apart.
        Assert.True(Box(older, 20).Overlaps(Box(newer, 0)));
        // The step is just 1 ms, so the gap checked below has to come from the push and not from
        // the normal rise.
        _host.Step(0.001f);
        Assert.True(older.Root!.Position.Y > newer.Root!.Position.Y);
        Assert.False(Box(older, MessageManagerOld.MinBorderInter).Overlaps(Box(newer, 0)));
    }

    [Fact]
    public void Pushing_goes_from_the_newest_pair_and_stops_at_the_first_pair_that_does_not_overlap()
    {
        var far = MessageManagerOld.Show("far above");
        // Lifts the oldest hint 400 units clear of the other two, so the middle and newest hints
        // are the only overlapping pair.
        far.SetPosition(far.Text!.Transform.Position + new Vector3(0, 400, 0));
        var middle = MessageManagerOld.Show("middle");
        var newest = MessageManagerOld.Show("newest");
        float farY = far.Root!.Position.Y, newestY = newest.Root!.Position.Y;
        _host.Step(0.001f);
        Assert.True(middle.Root!.Position.Y > newestY);
        // Exact equality: neither the hint beyond the gap nor the newest one may move, as only the
        // older hint of an overlapping pair is pushed.
        Assert.Equal(farY, far.Root.Position.Y);
        Assert.Equal(newestY, newest.Root.Position.Y);
    }

    [Fact]
    public void Adjust_says_whether_it_moved_and_destroy_forgets_everything()
    {
        var a = MessageManagerOld.Show("a");
        var b = MessageManagerOld.Show("b");
        // A shift of 600 to the side separates the boxes horizontally, so Adjust has nothing to
        // push and returns false.
        b.SetPosition(b.Text!.Transform.Position + new Vector3(600, 0, 0));
        Assert.False(MessageManagerOld.Adjust(a, b));
        // At the host's 160 dpi the conversion factor is 1, so 10 dips are 10 pixels.
        Assert.Equal(10f, MessageManagerOld.DipToPix(10f));
        MessageManagerOld.Destroy();
        _host.Step(0.03f);
        Assert.Empty(MessageManagerOld.Showing);
        Assert.Null(MessageManagerOld.Root);
        Assert.NotNull(MessageManagerOld.Show("after").Text); // made again on demand
    }

    /// <summary>
    /// Builds Canvas &gt; Hint &gt; Root &gt; (Back, Text) and returns the active hint. Root is not
    /// assigned here, the component finds it itself.
    /// </summary>
    private static _Hint MakeHint()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var go = new GameObject("Hint", typeof(RectTransform));
        go.Transform.SetParent(canvas.Transform, false);
        var root = new GameObject("Root", typeof(RectTransform));
        root.Transform.SetParent(go.Transform, false);
        root.Transform.LocalPosition = new Vector3(10, 20, 0);
        var back = new GameObject("Back", typeof(RectTransform)).AddComponent<Image>();
        back.Transform.SetParent(root.Transform, false);
        var text = new GameObject("Text", typeof(RectTransform)).AddComponent<Text>();
        text.Transform.SetParent(root.Transform, false);
        text.RectTransform.SizeDelta = new Vector2(300, 54);
        Canvas.ForceUpdateCanvases(); // the hint remembers where it was made
        // The object is inactive while the component is added, so that Text and _back are already
        // set when activation starts it.
        go.SetActive(false);
        var hint = go.AddComponent<_Hint>();
        hint.Text = text;
        hint._back = back;
        go.SetActive(true);
        return hint;
    }

    [Fact]
    public void A_hint_with_a_delay_waits_off_screen_then_pops_in_rises_fades_and_hands_itself_back()
    {
        var hint = MakeHint();
        var start = hint.Root!.Position;
        Assert.Equal("Error: defaultMsg", hint.Text!.Value);
        _Hint? handedBack = null;
        int shown = 0;
        hint.SetDestroyCallback(h => handedBack = h).SetOnShowCallback(() => shown++).Show(1f);
        // During the delay the root is parked at its negated start position. It must stay there at
        // 0.9 s and be back by 1.1 s, after the 1 s delay has run out.
        Assert.Equal(-start, hint.Root.Position);
        _host.RunFor(0.9f, 0.05f);
        Assert.Equal(0, shown);
        Assert.Equal(-start, hint.Root.Position);
        _host.RunFor(0.2f, 0.05f);
        Assert.Equal(1, shown);
        Assert.Equal(start.X, hint.Root.Position.X, 3);
        // The background is stretched to the text: the height of 54 set in MakeHint gives (54 +
        // 12) / 42, about 1.571.
        Assert.Equal((54f + 12f) / 42f, hint._back!.Transform.LocalScale.Y, 3);
        _host.RunFor(0.3f, 0.05f);
        Assert.Equal(Vector3.One, hint.Root.LocalScale);            // popped in
        _host.RunFor(1.5f, 0.05f);
        Assert.True(hint.Text.Color.A < 1f);                         // fading while it rises
        Assert.True(hint.Root.Position.Y > start.Y);
        Assert.Null(handedBack);
        // The total goes from 2.9 s, where the hint was still fading and not handed back, to 3.9
        // s, where the callback must have received this same instance.
        _host.RunFor(1f, 0.05f);
        Assert.Same(hint, handedBack);
        Assert.Equal(start.Y + _Hint.DefaultDistance, hint.Root.Position.Y, 1);
    }

    [Fact]
    public void A_hint_without_a_delay_shows_at_the_end_of_the_next_frame()
    {
        var hint = MakeHint();
        int shown = 0;
        hint.SetOnShowCallback(() => shown++).Show(0f);
        // Show(0) only marks the hint. The next step fires the callback once and clears the mark.
        Assert.True(hint.IsMarked);
        _host.Step(0.03f);
        Assert.Equal(1, shown);
        Assert.False(hint.IsMarked);
    }
}
