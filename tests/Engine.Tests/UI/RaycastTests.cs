/*
 * Checks which graphics EventSystem.RaycastAll reports at a screen point and in what order. The
 * tests build their trees with UITestScene and call HitsAt, which steps the host and returns the
 * hit names from topmost to lowest. The raw hits stay in _results, so a test can look at sorting
 * order, depth or position after the call. Images are centred on (400,300) unless they are moved.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(800, 600);
    private readonly EventSystem _events;
    private readonly List<RaycastResult> _results = new();

    public RaycastTests() => _events = new GameObject("EventSystem").AddComponent<EventSystem>();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps first, so that changes made since the last call are taken into account. The returned
    /// names describe this call, but _results is reused, so read it before calling again.
    /// </summary>
    private string[] HitsAt(float x, float y)
    {
        _host.Step(1 / 30f);
        _events.RaycastAll(new PointerEventData(_events) { Position = new Vector2(x, y) }, _results);
        return _results.Select(r => r.GameObject!.Name).ToArray();
    }

    [Fact]
    public void TopmostFirstAcrossCanvasesAndSortingOrders()
    {
        var low = UITestScene.CreateCanvas("low", sortingOrder: 0);
        var high = UITestScene.CreateCanvas("high", sortingOrder: 5);
        var also0 = UITestScene.CreateCanvas("also0", sortingOrder: 0); // same order, created later: above "low"
        UITestScene.CreateImage("low.back", low.Transform, Vector2.Zero, new Vector2(400, 400));
        UITestScene.CreateImage("low.front", low.Transform, Vector2.Zero, new Vector2(100, 100));
        UITestScene.CreateImage("high.a", high.Transform, Vector2.Zero, new Vector2(50, 50));
        UITestScene.CreateImage("also0.a", also0.Transform, Vector2.Zero, new Vector2(50, 50));
        var nested = UITestScene.CreateImage("low.nested", low.Transform, Vector2.Zero, new Vector2(50, 50));
        var nc = nested.GameObject.AddComponent<Canvas>();
        // With its own order of 10 the nested image leaves its parent canvas's place in the list
        // and ranks above "high" at 5.
        nc.OverrideSorting = true;
        nc.SortingOrder = 10;

        Assert.Equal(new[] { "low.nested", "high.a", "also0.a", "low.front", "low.back" }, HitsAt(400, 300));
        Assert.Equal(new[] { 10, 5, 0, 0, 0 }, _results.Select(r => r.SortingOrder));
        // These are also0.a and low.front, both with order 0; the depth tells which canvas lies on
        // top.
        Assert.True(_results[2].Depth > _results[3].Depth);
        Assert.All(_results, r => Assert.Equal(new Vector2(400, 300), r.ScreenPosition));
        // Inside low.back (200..600 x 100..500) but clear of the 50 and 100 pixel images in the
        // middle.
        Assert.Equal(new[] { "low.back" }, HitsAt(250, 150));

        // 20 now beats the nested canvas's 10.
        high.SortingOrder = 20;
        Assert.Equal("high.a", HitsAt(400, 300)[0]);
    }

    [Fact]
    public void CanvasGroupAndRaycastTargetLetRaysThrough()
    {
        var canvas = UITestScene.CreateCanvas();
        var back = UITestScene.CreateImage("back", canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        var overlay = UITestScene.CreateImage("overlay", canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        var icon = UITestScene.CreateImage("icon", overlay.Transform, Vector2.Zero, new Vector2(50, 50));
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        // A child comes before its parent, and a later sibling before an earlier one.
        Assert.Equal(new[] { "icon", "overlay", "back" }, HitsAt(400, 300));

        // The group sits on the overlay, yet the icon below it in the tree lets rays through too.
        group.BlocksRaycasts = false;
        Assert.Equal(new[] { "back" }, HitsAt(400, 300));

        group.BlocksRaycasts = true;
        group.Alpha = 0f; // invisible, but still catches rays
        Assert.Equal(new[] { "icon", "overlay", "back" }, HitsAt(400, 300));

        group.Alpha = 1f;
        icon.RaycastTarget = false;
        Assert.Equal(new[] { "overlay", "back" }, HitsAt(400, 300));

        overlay.GameObject.SetActive(false);
        Assert.Equal(new[] { "back" }, HitsAt(400, 300));
        var raycaster = canvas.GetComponent<GraphicRaycaster>()!;
        // Back is still active and a ray target, but without its canvas's raycaster it isn't
        // found.
        raycaster.Enabled = false;
        Assert.Empty(HitsAt(400, 300));
    }

    [Fact]
    public void RotatedAndScaledElementsAreHitInTheirOwnRectangle()
    {
        var canvas = UITestScene.CreateCanvas();
        var bar = UITestScene.CreateImage("bar", canvas.Transform, Vector2.Zero, new Vector2(200, 20));
        bar.Transform.LocalRotation = Rotation.Euler(0, 0, 90); // now 20 wide, 200 high
        Assert.Equal(new[] { "bar" }, HitsAt(400, 390));
        // x 480 would be inside the unrotated bar (300..500); after the turn it covers just
        // 390..410.
        Assert.Empty(HitsAt(480, 300));
        // The scale is along local y, which points along screen x after the rotation: 20 x 5 =
        // 100, so the bar covers 350..450 and 445 is inside.
        bar.Transform.LocalScale = new Vector3(1, 5, 1);    // the 20 pixel side becomes 100 wide
        Assert.Equal(new[] { "bar" }, HitsAt(445, 300));
    }

    [Theory]
    [InlineData(0f, 330f, true)]    // threshold off: the transparent left half hits too
    [InlineData(0.5f, 330f, false)] // left half transparent
    [InlineData(0.5f, 470f, true)]  // right half opaque
    [InlineData(1.5f, 470f, false)] // above 1 nothing hits
    public void AlphaThresholdTestsTheSpriteUnderThePointer(float threshold, float x, bool hit)
    {
        var tex = new Engine.Rendering.Texture2D(8, 8);
        // Columns 0 to 3 get alpha 0 and columns 4 to 7 get alpha 255.
        for (int py = 0; py < 8; py++)
            for (int px = 0; px < 8; px++) tex.SetPixel(px, py, new Color32(255, 255, 255, (byte)(px < 4 ? 0 : 255)));
        var canvas = UITestScene.CreateCanvas();
        // Each texel column covers 200 / 8 = 25 pixels, so x 330 falls in column 1 (transparent)
        // and x 470 in column 6 (opaque).
        var img = UITestScene.CreateImage("shape", canvas.Transform, Vector2.Zero, new Vector2(200, 100)); // x 300..500
        img.Sprite = Engine.Rendering.Sprite.Create(tex);
        img.AlphaHitTestMinimumThreshold = threshold;
        Assert.Equal(hit, HitsAt(x, 300).Length == 1);
    }
}
