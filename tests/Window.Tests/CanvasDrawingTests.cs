using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Window.Tests;

/// <summary>Screen-space canvases drawn through the frame renderer into the window.</summary>
public class CanvasDrawingTests
{
    private static Image CreateImage(string name, Transform parent, Vector2 anchoredPosition, Vector2 size, Color color)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, false);
        rt.AnchoredPosition = anchoredPosition;
        rt.SizeDelta = size;
        var image = go.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    [SkippableFact]
    public void Images_of_a_canvas_appear_at_their_rect_and_a_rect_mask_cuts_them()
    {
        WindowRun.SkipWithoutDisplay();
        var shot = WindowRun.Capture(_ => { }, setup: () =>
        {
            var canvasObject = new GameObject("Canvas", typeof(RectTransform));
            canvasObject.AddComponent<Canvas>();
            // Anchored at the screen centre (270, 480): this one sits at 100, 100 from the bottom-left.
            CreateImage("red", canvasObject.Transform, new Vector2(-170, -380), new Vector2(100, 100), Color.Red);
            // A mask 100 wide holding a 200-wide green image: only the mask's part shows.
            var mask = CreateImage("mask", canvasObject.Transform, new Vector2(0, 200), new Vector2(100, 100), new Color(0, 0, 1, 1));
            mask.GameObject.AddComponent<RectMask2D>();
            CreateImage("inside", mask.Transform, Vector2.Zero, new Vector2(200, 50), Color.Green);
        });
        shot.AssertColor(100, 100, new Color32(255, 0, 0, 255));
        shot.AssertColor(100, 300, new Color32(0, 0, 0, 255));
        shot.AssertColor(270, 680, new Color32(0, 255, 0, 255));   // centre of the mask: the green child
        shot.AssertColor(270, 720, new Color32(0, 0, 255, 255));   // mask image above the child
        shot.AssertColor(340, 680, new Color32(0, 0, 0, 255));     // child beyond the mask is cut
    }
}
