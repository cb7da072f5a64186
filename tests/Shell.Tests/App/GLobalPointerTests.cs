/*
 * Checks GLobal's two pointer-over-UI queries without a real screen. Setup creates an event
 * system, registers a fake ray cast module and puts the pointer on that module's hot spot; the
 * tests then add hits or move the input and ask again. Without Setup there is no event system, and
 * both queries must answer false.
 */
using System.Numerics;
using Engine.UI;

namespace Shell.Tests.App;

public class GLobalPointerTests
{
    /// <summary>A ray cast module that reports a fixed set of objects under the pointer at one spot.</summary>
    private sealed class FakeModule : IRaycastModule
    {
        public readonly List<GameObject> Hits = new();
        public Vector2 HotSpot = new(10, 10);
        public Vector2 LastPosition;
        public int SortOrderPriority => 0;
        public bool IsActive => true;

        public void Raycast(PointerEventData eventData, List<RaycastResult> results)
        {
            // Stored before the distance check, so a miss leaves the asked position here too.
            LastPosition = eventData.Position;
            // Anything more than one unit from the hot spot hits nothing: (200, 200) is about 269
            // units away.
            if (Vector2.Distance(eventData.Position, HotSpot) > 1f) return;
            foreach (var go in Hits) results.Add(new RaycastResult { GameObject = go, Module = this });
        }
    }

    private static FakeModule Setup()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var module = new FakeModule();
        RaycasterManager.Register(module);
        Input.Feed.PointerPosition(10, 10);
        return module;
    }

    [Fact]
    public void Without_an_event_system_nothing_is_on_the_UI()
    {
        using var host = HeadlessHost.CreateTemp();
        Assert.False(GLobal.IsTouchOnUI());
        Assert.False(GLobal.IsTouchOnUI2_avoidWorldUI());
    }

    [Fact]
    public void Any_hit_under_the_pointer_counts()
    {
        using var host = HeadlessHost.CreateTemp();
        var module = Setup();
        Assert.False(GLobal.IsTouchOnUI());
        module.Hits.Add(new GameObject("button") { Layer = 5 });
        Assert.True(GLobal.IsTouchOnUI());
        Input.Feed.PointerPosition(200, 200);
        Assert.False(GLobal.IsTouchOnUI());
    }

    [Theory]
    [InlineData(new[] { 5 }, true)]
    [InlineData(new[] { 19 }, true)]
    [InlineData(new[] { 20 }, false)]
    [InlineData(new[] { 25, 31 }, false)]
    [InlineData(new[] { 25, 0 }, true)]
    public void World_UI_layers_do_not_count(int[] layers, bool expected)
    {
        using var host = HeadlessHost.CreateTemp();
        var module = Setup();
        // One hit outside the world UI layers is enough: 25 with 0 gives true, 25 with 31 gives
        // false.
        foreach (var layer in layers) module.Hits.Add(new GameObject("hit" + layer) { Layer = layer });
        Assert.True(GLobal.IsTouchOnUI());
        Assert.Equal(expected, GLobal.IsTouchOnUI2_avoidWorldUI());
    }

    [Fact]
    public void The_first_touch_wins_over_the_mouse()
    {
        using var host = HeadlessHost.CreateTemp();
        var module = Setup();
        module.Hits.Add(new GameObject("button"));
        // The mouse is put where the module reports nothing, so a hit can only come from the touch
        // at (10, 10).
        Input.Feed.PointerPosition(300, 300);
        Input.Feed.SetTouch(0, new Vector2(10, 10), TouchPhase.Began);
        Assert.True(GLobal.IsTouchOnUI());
        Assert.Equal(new Vector2(10, 10), module.LastPosition);
    }
}
