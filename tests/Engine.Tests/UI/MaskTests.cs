/*
 * Checks that RectMask2D limits both what is drawn and what the pointer can hit. The tests build a
 * small canvas tree through UITestScene and step the headless host before they read Clip,
 * IsCulled, the overlay pass or the ray results. The 800x600 host puts the canvas centre at
 * (400,300), from which the ranges noted beside the rectangles are worked out.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class MaskTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(800, 600);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void NestedMasksIntersectAndClipDrawItems()
    {
        var canvas = UITestScene.CreateCanvas();
        var outer = UITestScene.CreateRect("outer", canvas.Transform, Vector2.Zero, new Vector2(200, 200)); // 300..500 x 200..400
        outer.GameObject.AddComponent<RectMask2D>();
        var inner = UITestScene.CreateRect("inner", outer, new Vector2(100, 0), new Vector2(200, 100));    // 400..600 x 250..350
        inner.GameObject.AddComponent<RectMask2D>();
        // Centred at (500,300), this covers 350..650 x 150..450, more than either mask, so its
        // clip is exactly their overlap: 400..500 x 250..350.
        var img = UITestScene.CreateImage("img", inner, Vector2.Zero, new Vector2(300, 300));
        var outside = UITestScene.CreateImage("outside", inner, new Vector2(0, 400), new Vector2(10, 10));
        var free = UITestScene.CreateImage("free", inner, new Vector2(0, 400), new Vector2(10, 10));
        // Same place and size as "outside", so the missing clip and the second draw item come from
        // this flag alone.
        free.Maskable = false;
        _host.Step(1 / 30f);

        Assert.Equal(Rect.MinMax(400, 250, 500, 350), img.Clip);
        Assert.True(outside.IsCulled);
        Assert.Null(free.Clip);

        var frame = new RenderFrame();
        CanvasRenderer.BuildOverlayPasses(frame);
        var items = frame.GetPass(0).Items;
        Assert.Equal(2, items.Count); // the culled graphic draws nothing
        Assert.Equal(Rect.MinMax(400, 250, 500, 350), items[0].Clip);
        Assert.Null(items[1].Clip);
    }

    [Fact]
    public void ClippedPartsAreNotHitByRays()
    {
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UITestScene.CreateCanvas();
        var view = UITestScene.CreateRect("viewport", canvas.Transform, Vector2.Zero, new Vector2(100, 100)); // 350..450
        var mask = view.GameObject.AddComponent<RectMask2D>();
        var content = UITestScene.CreateImage("content", view, Vector2.Zero, new Vector2(400, 400));
        _host.Step(1 / 30f);

        var results = new List<RaycastResult>();
        events.RaycastAll(new PointerEventData(events) { Position = new Vector2(400, 300) }, results);
        Assert.Single(results);
        // Content spans 200..600, so x 500 is inside the image but outside the 350..450 viewport.
        // The list still holds the earlier hit, which RaycastAll has to drop.
        events.RaycastAll(new PointerEventData(events) { Position = new Vector2(500, 300) }, results);
        Assert.Empty(results);

        mask.Enabled = false;
        _host.Step(1 / 30f);
        events.RaycastAll(new PointerEventData(events) { Position = new Vector2(500, 300) }, results);
        Assert.Equal("content", Assert.Single(results).GameObject!.Name);
        Assert.Null(content.Clip);
    }
}
