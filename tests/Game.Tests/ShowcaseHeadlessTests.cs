/*
 * Plays the effects and rich text pages inside the test process, without a window. Each test
 * registers a scene, loads it and runs some frames before looking up components by name. Tap feeds
 * pointer input at positions computed from the live layout, and the host advances only when a test
 * calls Run, so all timing is counted in frames. The engine state is process-wide, which is why
 * the class joins the engine collection and disposes its host after each test.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Showcase;
using Shell.Effects;
using Shell.Effects.CameraShake;
using Shell.UI;

namespace Game.Tests;

/// <summary>Builds the showcase scenes headless and plays them with the pointer like a player.</summary>
[Collection(EngineCollection.Name)]
public sealed class ShowcaseHeadlessTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test case starts with a
    /// fresh host.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Single throws when no component or more than one has the name, so a name must be unique
    /// within its component type.
    /// </summary>
    private static T Find<T>(string name) where T : Component =>
        SceneManager.FindObjectsOfType<T>().Single(c => c.Name == name);

    private void Tap(Vector2 screen)
    {
        Input.Feed.PointerPosition(screen.X, screen.Y);
        Input.Feed.Button(0, true);
        // Press and release each get a frame of their own; set within one frame, the press would
        // be overwritten before the engine saw it. A tap therefore costs two frames.
        _host.Run(1);
        Input.Feed.Button(0, false);
        _host.Run(1);
    }

    /// <summary>
    /// Takes the world x and y directly as pointer coordinates, with no camera projection in
    /// between.
    /// </summary>
    private static Vector2 ScreenOf(Transform t, Vector2 local)
    {
        var w = t.TransformPoint(new Vector3(local, 0));
        return new Vector2(w.X, w.Y);
    }

    private static Vector2 CentreOf(RectTransform rt) => ScreenOf(rt, rt.Rect.Center);

    [Fact]
    public void The_effects_page_opens_its_dialog_over_a_blurred_capture_and_its_buttons_answer()
    {
        EffectsScene.Register();
        SceneManager.LoadScene(EffectsScene.Name);
        _host.Run(10);
        var dialog = SceneManager.FindObjectsOfType<RectTransform>().Single(r => r.Name == "Dialog").GameObject;
        Assert.True(dialog.ActiveSelf);
        var bg = Find<RawImage>("BlurBg");
        var blurred = Assert.IsType<Texture2D>(bg.Texture); // headless: the CPU passes
        // The capture is a quarter of the screen in each direction: 540 >> 2 = 135 and 960 >> 2 =
        // 240.
        Assert.Equal((540 >> 2, 960 >> 2), (blurred.Width, blurred.Height));

        var shake = Find<Button>("Shake");
        Tap(CentreOf((RectTransform)shake.Transform));
        var shaker = shake.GameObject.GetComponent<CameraShaker>()!;
        Assert.Single(shaker.ShakeInstances);
        // Forty frames are enough for the shake to run out, after which the shaker must have
        // dropped its instance.
        _host.Run(40);
        Assert.Empty(shaker.ShakeInstances);

        // The scripted shake moves what is on screen (the card over the frozen capture).
        var card = Find<RectTransform>("Card");
        var rest = card.Position;
        Tap(CentreOf((RectTransform)Find<Button>("CameraShake").Transform));
        // Keeps the largest distance over twenty frames, because a shaking card can be close to
        // its rest position in any single one.
        float moved = 0f;
        for (int i = 0; i < 20; i++)
        {
            _host.Run(1);
            moved = MathF.Max(moved, System.Numerics.Vector3.Distance(rest, card.Position));
        }
        Assert.True(moved > 3f, $"the card moved at most {moved} px");

        // By now 74 frames have run since loading: 10, a tap of 2, 40, another tap of 2, and 20.
        Assert.True(Find<RectTransform>("Badge").GameObject.ActiveInHierarchy, "the delayed badge is shown after its second");

        var shine = Find<Image>("Gem").GameObject.GetComponent<ImageShine>()!;
        var badge = Find<Delay>("ReadyDelay").Transform.GetChild(0).GameObject;
        Tap(CentreOf((RectTransform)Find<Button>("Close").Transform));
        Assert.False(dialog.ActiveSelf);
        // Closing also has to let go of the captured texture; opening again must supply one, as
        // checked further down.
        Assert.Null(bg.Texture);
        _host.Run(120); // the first flash (3.6 s) is over
        Assert.Null(shine.Sequence);
        Tap(CentreOf((RectTransform)Find<Button>("Open").Transform));
        _host.Run(3);
        Assert.True(dialog.ActiveSelf);
        Assert.NotNull(bg.Texture);
        // Every open plays the flash and the delayed badge again.
        Assert.NotNull(shine.Sequence);
        // Only five frames have passed since the press on Open, two for the tap and three after
        // it, so the delay must still be running.
        Assert.False(badge.ActiveSelf, "the badge waits again");
        _host.Run(40);
        Assert.True(badge.ActiveInHierarchy, "the badge comes again after its second");
    }

    [Theory]
    [InlineData("Links", 1, "shop")]
    [InlineData("Links", 2, "handbook")]
    [InlineData("Coords", 0, "1|123,456|123,456|123|456")]
    [InlineData("Images", 0, "gem")]
    [InlineData("ArabicLink", 0, "arabic")]
    public void A_tap_on_a_link_shows_its_url(string labelName, int link, string url)
    {
        RichTextScene.Register();
        SceneManager.LoadScene(RichTextScene.Name);
        _host.Run(5);
        var label = Find<ZxText>(labelName);
        // A link that wraps has one box per line, and the last is tapped. For the third link of
        // Links that is the second line, which shows that the continuation answers too.
        var box = label.Hrefs[link].boxes[^1];
        Tap(ScreenOf(label.Transform, box.Center));
        Assert.Equal("点击 Clicked: " + url, Find<ZxText>("Status").Value);
    }

    [Fact]
    public void The_rich_text_page_places_its_images_and_lays_arabic_right_to_left()
    {
        RichTextScene.Register();
        SceneManager.LoadScene(RichTextScene.Name);
        _host.Run(5);
        var images = Find<ZxText>("Images");
        Assert.NotNull(images.Transform.Find("emoji_0")!.GameObject.GetComponent<Image>()!.Sprite);
        Assert.NotNull(images.Transform.Find("emoji_1")!.GameObject.GetComponent<Image>()!.Sprite);
        // The custom placeholder is checked by its child object, unlike the emoji, which must
        // carry a sprite.
        Assert.Equal(1, images.Transform.Find("custom_0")!.ChildCount);
        Assert.True(Find<ZxText>("Arabic").LaidOutRightToLeft);
        Assert.False(Find<ZxText>("Links").LaidOutRightToLeft);
        var handbook = Find<ZxText>("Links").Hrefs[2];
        Assert.Equal(2, handbook.boxes.Count); // the long link wraps
    }
}
