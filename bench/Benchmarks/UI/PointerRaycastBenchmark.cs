/*
 * Measures pointer hit testing on a masked grid of buttons, first as a bare ray cast and then as a
 * whole event-system frame. Setup lays out the grid, steps the host so the layout is in place, and
 * aims _pointer at one button. RaycastAll reuses that fixed position, while PointerFrame derives
 * its own from it and passes it through the input feed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// Pointer processing over a screen of 400 graphics (200 buttons with a label each, under a
/// scroll-view style mask): one ray cast of the pointer against all canvases, and one full
/// event-system frame with the pointer moving over a button.
/// </summary>
[MemoryDiagnoser]
public class PointerRaycastBenchmark
{
    private HeadlessHost _host = null!;
    private EventSystem _events = null!;
    private readonly List<RaycastResult> _results = new();
    private PointerEventData _pointer = null!;
    private int _tick;

    private sealed class Hover : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// Rises on enter and falls on exit, so paired events bring it back to 0.
        /// </summary>
        public int Count;
        public void OnPointerEnter(PointerEventData e) => Count++;
        public void OnPointerExit(PointerEventData e) => Count--;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateTemp(1280, 720);
        _events = new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        var view = new GameObject("Viewport", typeof(RectTransform));
        var viewRt = (RectTransform)view.Transform;
        viewRt.SetParent(canvasGo.Transform, false);
        viewRt.SizeDelta = new Vector2(1200, 640);
        view.AddComponent<RectMask2D>();
        for (int i = 0; i < 200; i++)
        {
            var button = new GameObject("Button" + i, typeof(RectTransform));
            var rt = (RectTransform)button.Transform;
            rt.SetParent(viewRt, false);
            // 20 columns 60 apart and 10 rows 64 apart stay inside the 1200 x 640 mask: centres
            // run from -570 to 570 and from 300 down to -276. Button 65, in column 5 and row 3,
            // sits at (-270, 108).
            rt.AnchoredPosition = new Vector2(-570 + i % 20 * 60, 300 - i / 20 * 64);
            rt.SizeDelta = new Vector2(56, 30);
            button.AddComponent<Image>();
            button.AddComponent<Hover>();
            var label = new GameObject("Label", typeof(RectTransform));
            label.Transform.SetParent(rt, false);
            ((RectTransform)label.Transform).SizeDelta = new Vector2(50, 20);
            // Labels are drawn but are no ray cast targets, which leaves the button images to be
            // hit.
            label.AddComponent<Image>().RaycastTarget = false;
        }
        for (int i = 0; i < 3; i++) _host.Step(1 / 60f);
        // Screen centre plus the offset of button 65: (640 - 270, 360 + 108) = (370, 468).
        _pointer = new PointerEventData(_events) { Position = new Vector2(640 - 570 + 5 * 60, 360 + 300 - 3 * 64) };
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "RaycastAll over 400 graphics")]
    public int RaycastAll()
    {
        _events.RaycastAll(_pointer, _results);
        return _results.Count;
    }

    [Benchmark(Description = "event system frame, pointer moving between buttons")]
    public int PointerFrame()
    {
        // The position has to be fed before Process handles the frame. It alternates between x =
        // 370 and x = 430, the centres of buttons 65 and 66, so from the second call on the
        // pointer leaves one button and enters the other.
        Input.Feed.BeginFrame();
        Input.Feed.PointerPosition(_pointer.Position.X + (_tick++ & 1) * 60, _pointer.Position.Y);
        _events.Process();
        return _events.IsPointerOverGameObject() ? 1 : 0;
    }
}
