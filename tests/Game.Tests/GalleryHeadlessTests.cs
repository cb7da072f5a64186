/*
 * Runs the widget gallery in a headless host and checks how its widgets behave and look, without a
 * window. Tests load the scene, run a few frames for it to build and lay out, find widgets by
 * object name, and then act on them either directly or through Input.Feed. Fed input takes effect
 * only when the host steps, so each change is followed by one or more frames before the result is
 * read. The class belongs to the engine collection because the engine's state is shared by the
 * whole process.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using Game.Gallery;

namespace Game.Tests;

[Collection(EngineCollection.Name)]
public sealed class GalleryHeadlessTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own host.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Single throws when no component or more than one has the name, so a renamed or doubled
    /// widget fails here.
    /// </summary>
    private static T Find<T>(string name) where T : Component =>
        SceneManager.FindObjectsOfType<T>().Single(c => c.Name == name);

    [Fact]
    public void The_gallery_builds_and_its_widgets_answer()
    {
        GalleryScene.Register();
        SceneManager.LoadScene(GalleryScene.Name);
        _host.Run(5);
        var count = Find<Text>("Count");
        Find<Button>("Launch").Press();
        Find<Button>("Launch").Press();
        // No frame runs between the presses and this check: the label must change within the press
        // itself.
        Assert.Equal("出击次数 Launches: 2", count.Value);
        Find<Button>("Retreat").Press();
        Assert.Equal("出击次数 Launches: 0", count.Value);

        // A value between two steps: the label shows 9.4 as 9.
        Find<Slider>("Warp").Value = 9.4f;
        Assert.Equal("曲速 Warp 9 / 10", Find<Text>("WarpLabel").Value);

        var destination = Find<Dropdown>("Destination");
        destination.Value = 2;
        Assert.Equal("月球 Moon", destination.CaptionText!.Value);

        var scroll = SceneManager.FindObjectsOfType<ScrollRect>().Single();
        float before = scroll.VerticalNormalizedPosition;
        _host.Run(30);
        Assert.NotEqual(before, scroll.VerticalNormalizedPosition); // the roster scrolls by itself
    }

    private void OpenGallery()
    {
        GalleryScene.Register();
        SceneManager.LoadScene(GalleryScene.Name);
        _host.Run(5);
    }

    /// <summary>Screen corners (bottom-left, top-right) of a rect of the overlay canvas.</summary>
    private static (Vector2 Min, Vector2 Max) ScreenRect(Component c)
    {
        var corners = new Vector3[4];
        ((RectTransform)c.Transform).GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    /// <summary>
    /// Without release the button is still down on return, which lets a test look at the state
    /// while the pointer is held.
    /// </summary>
    private void Press(Vector2 at, bool release = true)
    {
        Input.Feed.PointerPosition(at.X, at.Y);
        Input.Feed.Button(0, true);
        _host.Step(1f / 30f);
        if (!release) return;
        Input.Feed.Button(0, false);
        _host.Step(1f / 30f);
    }

    [Fact]
    public void The_slider_takes_a_press_anywhere_in_its_knob_high_rectangle()
    {
        OpenGallery();
        var slider = Find<Slider>("Warp");
        var (min, max) = ScreenRect(slider);
        var track = ScreenRect(slider.Transform.GetChild(0).GetComponent<Image>()!);
        // Near the top edge of the slider, well above the thin track, at 90% of its width.
        var at = new Vector2(min.X + (max.X - min.X) * 0.9f, max.Y - 2f);
        // Checks the test's own premise: were the track as tall as the slider, the press would hit
        // it and prove nothing.
        Assert.True(at.Y > track.Max.Y + 5f, "the point is meant to miss the track");
        Press(at);
        Assert.Equal(9f, slider.Value);
    }

    [Fact]
    public void The_launch_counter_stays_on_one_line_however_large()
    {
        OpenGallery();
        var launch = Find<Button>("Launch");
        // Five digits make the label much longer than at the start, which is when it could wrap.
        for (int i = 0; i < 12345; i++) launch.Press();
        var count = Find<Text>("Count");
        var gen = new TextGenerator();
        // Lays the text out again with the label's own settings and size, so the line count is the
        // one the label would get.
        Assert.True(gen.Populate(count.Value, count.GetGenerationSettings(count.RectTransform.Rect.Size)));
        Assert.Equal(1, gen.LineCount);
        Assert.Contains("12345", count.Value);
    }

    [Fact]
    public void The_pulsing_badge_grows_from_its_centre()
    {
        OpenGallery();
        var badge = Find<Image>("Live");
        var (min0, max0) = ScreenRect(badge);
        var centre0 = (min0 + max0) / 2;
        bool grew = false;
        // Twenty steps of 1/30 s watch the pulse for two thirds of a second. Growth by more than
        // one pixel in any frame is enough, but the centre must hold in every frame.
        for (int i = 0; i < 20; i++)
        {
            _host.Step(1f / 30f);
            var (min, max) = ScreenRect(badge);
            grew |= max.X - min.X > (max0.X - min0.X) + 1f;
            Assert.True(Vector2.Distance(centre0, (min + max) / 2) < 0.5f, "the badge's centre moved while it pulsed");
        }
        Assert.True(grew, "the badge did not pulse");
    }

    [Fact]
    public void Drop_down_items_light_up_under_the_pointer_and_a_focused_field_is_lit()
    {
        OpenGallery();
        var destination = Find<Dropdown>("Destination");
        var (min, max) = ScreenRect(destination);
        Press((min + max) / 2);
        Assert.True(destination.IsExpanded);
        var item = destination.Items[1];
        var (imin, imax) = ScreenRect(item);
        Input.Feed.PointerPosition((imin.X + imax.X) / 2, (imin.Y + imax.Y) / 2);
        // Several frames, so that a gradual tint change has time to show.
        _host.Run(10);
        var image = (Image)item.TargetGraphic!;
        var other = (Image)destination.Items[2].TargetGraphic!;
        // The visible colour is the graphic's own colour times the tint, so neither alone tells
        // whether the item is lit.
        float lit = (image.Color * image.TintColor).A, rest = (other.Color * other.TintColor).A;
        Assert.True(lit - rest > 0.2f, $"the hovered item shows alpha {lit} against {rest}");

        Press(new Vector2(5, 5)); // close the list
        var field = SceneManager.FindObjectsOfType<InputField>().First();
        var bg = (Image)field.TargetGraphic!;
        // Read before the field is pressed, as the idle colour to compare with.
        float before = (bg.Color * bg.TintColor).B;
        var (fmin, fmax) = ScreenRect(field);
        Press((fmin + fmax) / 2);
        Input.Feed.PointerPosition(5, 5); // the pointer leaves: only the focus lights it now
        _host.Run(10);
        Assert.True(field.IsFocused);
        Assert.True((bg.Color * bg.TintColor).B - before > 0.1f, "a focused field looks like an idle one");
    }

    /// <summary>
    /// Relative luminance as WCAG defines it: each sRGB channel is made linear, then weighted by
    /// how bright the eye sees it. Black gives 0 and white gives 1.
    /// </summary>
    private static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
    }

    [Fact]
    public void Selected_text_in_a_field_stays_readable()
    {
        OpenGallery();
        foreach (var field in SceneManager.FindObjectsOfType<InputField>())
        {
            var bg = ((Image)field.TargetGraphic!).Color;
            var sel = field.SelectionColor;
            // The selection is translucent, so the text really stands on a blend: with alpha 0.25
            // a quarter comes from the selection and three quarters from the field's background.
            var under = new Color(sel.R * sel.A + bg.R * (1 - sel.A), sel.G * sel.A + bg.G * (1 - sel.A), sel.B * sel.A + bg.B * (1 - sel.A), 1f);
            float a = Luminance(field.TextComponent!.Color), b = Luminance(under);
            // The WCAG contrast ratio, lighter over darker: white on black gives 1.05 / 0.05 = 21.
            // The limit of 4.5 is its AA level for normal text.
            float contrast = (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);
            Assert.True(contrast >= 4.5f, $"{field.Name}: selected text has {contrast:0.0}:1 contrast");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_roster_stops_scrolling_by_itself_when_pressed_or_wheeled(bool wheel)
    {
        OpenGallery();
        var scroll = SceneManager.FindObjectsOfType<ScrollRect>().Single();
        var scroller = scroll.GetComponent<Scroller>()!;
        // Must be true first, or the check after the input would pass on a scroller that never
        // ran.
        Assert.True(scroller.Running);
        var (min, max) = ScreenRect(scroll);
        var at = (min + max) / 2;
        if (wheel)
        {
            Input.Feed.PointerPosition(at.X, at.Y);
            Input.Feed.Scroll(0, -1f);
            _host.Step(1f / 30f);
        }
        else Press(at, release: false);
        Assert.False(scroller.Running);
        // Taken after the input's own frame, so only movement in the next 20 frames counts,
        // compared to three decimals.
        float held = scroll.VerticalNormalizedPosition;
        _host.Run(20);
        Assert.Equal(held, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void One_wheel_notch_moves_the_roster_by_about_one_row()
    {
        OpenGallery();
        var scroll = SceneManager.FindObjectsOfType<ScrollRect>().Single();
        var (min, max) = ScreenRect(scroll);
        var at = (min + max) / 2;
        Input.Feed.PointerPosition(at.X, at.Y);
        Input.Feed.Scroll(0, 1f); // stop the scripted scroll first
        _host.Run(40);
        // Read after 40 frames, when the first notch has had time to play out and cannot add to
        // the measured distance.
        float before = scroll.Content!.AnchoredPosition.Y;
        Input.Feed.Scroll(0, -1f);
        _host.Run(40);
        // The content moves up as the list scrolls down, so a notch of -1 gives a positive
        // distance.
        float moved = scroll.Content.AnchoredPosition.Y - before;
        Assert.InRange(moved, GalleryList.RowHeight * 0.8f, GalleryList.RowHeight * 1.2f);
    }
}
