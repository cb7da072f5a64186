/*
 * Checks how a stepped scene of UI canvases becomes a frame's overlay draw list: order, contents
 * and batching. The tests build objects through UITestScene, run one host step so that layout and
 * meshes are brought up to date, then let CanvasRenderer.BuildOverlayPasses fill a fresh
 * RenderFrame. Order is read back as graphic names through DrawnNames, while batch counts come
 * from feeding the pass to a DrawBatcher. The scene is reached through static SceneManager
 * lookups, so objects must belong to the host that is alive during the test.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasRenderingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no scene carries over from one
    /// test to the next. The 800x600 size puts the screen centre at (400, 300), which the pixel
    /// position asserted below depends on.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(800, 600);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Lists graphic names in draw order. A draw item holds no name, so its mesh is matched by
    /// reference against the graphics in the scene; this works only while graphics do not share a
    /// mesh, and First throws if an item's mesh belongs to none of them.
    /// </summary>
    private static List<string> DrawnNames(RenderFrame frame)
    {
        var names = new List<string>();
        for (int p = 0; p < frame.PassCount; p++)
            foreach (var item in frame.GetPass(p).Items)
                names.Add(AllGraphics().First(g => ReferenceEquals(g.Mesh, item.Mesh)).Name);
        return names;
    }

    private static IEnumerable<Graphic> AllGraphics() => SceneManager.FindObjectsOfType<Graphic>();

    [Fact]
    public void CanvasesDrawInSortingOrderThenHierarchyOrderWithOverrideSorting()
    {
        // Created before the canvas that sorts below it, so creation order alone would give the
        // wrong result.
        var top = UITestScene.CreateCanvas("top", sortingOrder: 10);
        var bottom = UITestScene.CreateCanvas("bottom", sortingOrder: -1);
        UITestScene.CreateImage("top.a", top.Transform, Vector2.Zero, new Vector2(10, 10));
        var b1 = UITestScene.CreateImage("bottom.a", bottom.Transform, Vector2.Zero, new Vector2(10, 10));
        UITestScene.CreateImage("bottom.a.child", b1.Transform, Vector2.Zero, new Vector2(10, 10));
        // Sits between bottom.a and bottom.b in the hierarchy, but the nested canvas added to it
        // lifts it out of that sequence and sorts it at 20, above even the separate canvas at 10.
        var popup = UITestScene.CreateImage("bottom.popup", bottom.Transform, Vector2.Zero, new Vector2(10, 10));
        var popupCanvas = popup.GameObject.AddComponent<Canvas>();
        popupCanvas.OverrideSorting = true;
        popupCanvas.SortingOrder = 20;
        UITestScene.CreateImage("bottom.b", bottom.Transform, Vector2.Zero, new Vector2(10, 10));
        _host.Step(1 / 30f);

        var frame = new RenderFrame();
        CanvasRenderer.BuildOverlayPasses(frame);
        // Three canvases with different sorting orders still end up in one overlay pass; the order
        // lives in the item sequence, not in separate passes.
        Assert.Equal(1, frame.PassCount);
        Assert.True(frame.GetPass(0).Overlay);
        // Within the bottom canvas the walk is depth first: a child follows its parent and
        // precedes the parent's next sibling. bottom.b was created after the popup and still draws
        // before it.
        Assert.Equal(new[] { "bottom.a", "bottom.a.child", "bottom.b", "top.a", "bottom.popup" }, DrawnNames(frame));
        Assert.Equal(new[] { -1, -1, -1, 10, 20 }, frame.GetPass(0).Items.Select(i => i.SortingOrder));
    }

    [Fact]
    public void ItemsCarryGroupAlphaSharedMaterialAndTexture()
    {
        var atlas = new Texture2D(64, 64);
        var canvas = UITestScene.CreateCanvas();
        var panel = UITestScene.CreateRect("panel", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var a = UITestScene.CreateImage("a", panel, Vector2.Zero, new Vector2(10, 10));
        // Offset 20 to the right of the panel's centre, which is also the canvas centre, so its
        // origin lands at pixel (400 + 20, 300).
        var b = UITestScene.CreateImage("b", panel, new Vector2(20, 0), new Vector2(10, 10));
        // Both sprites are cut from one atlas at different places, so the two images can share a
        // texture although they show different parts of it.
        a.Sprite = UITestScene.CreateSprite(atlas, new Rect(0, 0, 8, 8));
        b.Sprite = UITestScene.CreateSprite(atlas, new Rect(8, 0, 8, 8));
        var hidden = UITestScene.CreateImage("hidden", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        hidden.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        _host.Step(1 / 30f);

        var frame = new RenderFrame();
        CanvasRenderer.BuildOverlayPasses(frame);
        var items = frame.GetPass(0).Items;
        Assert.Equal(2, items.Count); // a fully transparent group draws nothing
        // The group's alpha arrives in the item's tint, even though the group sits on the parent
        // panel and not on the images.
        Assert.All(items, i => Assert.Equal(0.5f, i.Tint.A));
        Assert.Same(items[0].Texture, items[1].Texture);
        Assert.Same(items[0].Material, items[1].Material);
        Assert.Same(Graphic.DefaultMaterial, items[0].Material);
        // overlay world space is screen pixels: the canvas centre is the screen centre
        Assert.Equal(new Vector3(420, 300, 0), Vector3.Transform(Vector3.Zero, items[1].Model));
    }

    [Fact]
    public void NonOverlappingGraphicsAreGroupedByTextureWithoutReorderingOverlaps()
    {
        var icons = new Texture2D(32, 32, "icons");
        var glyphs = new Texture2D(32, 32, "glyphs");
        var canvas = UITestScene.CreateCanvas();
        // The centres are x = -200, -50 and 100 with a width of 100, which leaves gaps of 50. No
        // button touches another, so their backgrounds may be drawn together ahead of the labels.
        for (int i = 0; i < 3; i++)
        {
            // a button: a background from one atlas with a label from another on top of it
            var bg = UITestScene.CreateImage("bg" + i, canvas.Transform, new Vector2(-200 + i * 150, 0), new Vector2(100, 40));
            bg.Sprite = Sprite.Create(icons);
            var label = UITestScene.CreateImage("label" + i, bg.Transform, Vector2.Zero, new Vector2(80, 20));
            label.Sprite = Sprite.Create(glyphs);
        }
        // a popup over the first button must stay above its label
        var popup = UITestScene.CreateImage("popup", canvas.Transform, new Vector2(-200, 0), new Vector2(60, 60));
        // Uses the same texture as the backgrounds, which makes it tempting to merge with them. It
        // spans x -230 to -170 and so covers label0, and drawing it with the backgrounds would put
        // it under that label.
        popup.Sprite = Sprite.Create(icons);
        _host.Step(1 / 30f);

        var frame = new RenderFrame();
        CanvasRenderer.BuildOverlayPasses(frame);
        Assert.Equal(new[] { "bg0", "bg1", "bg2", "label0", "label1", "label2", "popup" }, DrawnNames(frame));
        var batcher = new DrawBatcher();
        batcher.Build(frame.GetPass(0));
        // One batch for the three backgrounds, one for the three labels and one for the popup.
        // Plain hierarchy order would switch texture at each of the seven graphics.
        Assert.Equal(3, batcher.BatchCount);

        // ray casts still see the hierarchy order
        Assert.True(popup.DepthInCanvas > ((Image)SceneManager.FindObjectsOfType<Image>().First(g => g.Name == "label2")).DepthInCanvas);
    }

    [Fact]
    public void ClonedTemplatesDrawLikeTheirOriginal()
    {
        var atlas = new Texture2D(64, 64);
        var template = GameObject.CreateTemplate("button", typeof(RectTransform));
        var rt = (RectTransform)template.Transform;
        rt.SizeDelta = new Vector2(120, 40);
        var image = template.AddComponent<Image>();
        // A border of 4 on each side, together with the sliced type, cuts the image into a 3x3 set
        // of quads, giving the 9 * 4 = 36 vertices expected below.
        image.Sprite = UITestScene.CreateSprite(atlas, new Rect(0, 0, 32, 32), new Vector4(4, 4, 4, 4));
        image.Type = Image.ImageType.Sliced;
        image.Color = Color.Red;
        var group = template.AddComponent<CanvasGroup>();
        group.Alpha = 0.25f;

        var canvas = UITestScene.CreateCanvas();
        var a = EngineObject.Instantiate(template, canvas.Transform);
        var b = EngineObject.Instantiate(template, canvas.Transform);
        ((RectTransform)b.Transform).AnchoredPosition = new Vector2(0, 100);
        _host.Step(1 / 30f);

        var ia = a.GetComponent<Image>()!;
        var ib = b.GetComponent<Image>()!;
        // The clones need meshes of their own, since a shared one would tie their later rebuilds
        // together.
        Assert.NotSame(ia.Mesh, ib.Mesh);
        Assert.Equal(36, ia.Mesh.VertexCount);
        // Positions are relative to the graphic itself, so they match although the second clone
        // stands 100 units higher.
        Assert.Equal(ia.Mesh.Positions, ib.Mesh.Positions);
        // Vertex alpha stays at 255: the group's 0.25 is applied through the tint and must not be
        // baked into the mesh as well.
        Assert.All(ia.Mesh.Colors, c => Assert.Equal(new Color32(255, 0, 0, 255), c));
        var frame = new RenderFrame();
        CanvasRenderer.BuildOverlayPasses(frame);
        Assert.Equal(2, frame.ItemCount);
        Assert.All(frame.GetPass(0).Items, i => Assert.Equal(0.25f, i.Tint.A));
        Assert.Empty(template.GetComponent<Image>()!.Mesh.Positions); // the template itself is never drawn
    }

    [Fact]
    public void OverlapsFarApartInAHugeCanvasKeepTheirOrder()
    {
        var a = Sprite.Create(new Texture2D(4, 4, "a"));
        var b = Sprite.Create(new Texture2D(4, 4, "b"));
        var canvas = UITestScene.CreateCanvas();
        var images = new List<Image>();
        // Makes the list longer than the overlap window, so that the last image and image 1 are
        // further apart in it than the window reaches.
        int n = CanvasBatchOrder.OverlapWindow + 100;
        for (int i = 0; i < n; i++)
        {
            // Lays the images out in rows of 78 at a pitch of 10. At 8x8 they keep a gap of 2 and
            // never overlap, so image 78, for example, starts the second row at (-390, -280).
            var img = UITestScene.CreateImage("i" + i, canvas.Transform, new Vector2(-390 + i % 78 * 10, -290 + i / 78 * 10), new Vector2(8, 8));
            img.Sprite = i % 2 == 0 ? a : b;
            images.Add(img);
        }
        // over image 1 (texture b) with texture a, whose group sorts first: only the overlap keeps it above
        var cover = UITestScene.CreateImage("cover", canvas.Transform, images[1].RectTransform.AnchoredPosition, new Vector2(8, 8));
        cover.Sprite = a;
        _host.Step(1 / 30f);

        var order = canvas.RenderList;
        // Sorting must neither lose nor repeat a graphic, even beyond the window: n images plus
        // the cover.
        Assert.Equal(n + 1, order.Count);
        Assert.True(order.IndexOf(cover) > order.IndexOf(images[1]), "the cover must stay above the image it overlaps");
        var frame = new RenderFrame();
        CanvasRenderer.BuildOverlayPasses(frame);
        var batcher = new DrawBatcher();
        batcher.Build(frame.GetPass(0));
        // The textures alternate from image to image, so hierarchy order would need a batch for
        // nearly every one. A handful shows that grouping still works at this size, and the range
        // avoids fixing the exact split.
        Assert.InRange(batcher.BatchCount, 2, 6);
    }
}
