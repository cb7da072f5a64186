/*
 * Builds the canvases, rectangles and images that the UI tests share. CreateImage goes through
 * CreateRect, so both place an object the same way under the given parent. Nothing here steps the
 * host, so a test has to do that before it reads results that a frame produces.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Helpers that build small UI trees under a headless host.</summary>
internal static class UITestScene
{
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0, bool raycaster = true)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (raycaster) go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static RectTransform CreateRect(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        // Parented first, without keeping the world position, so the position and size set next
        // are laid out against this parent.
        rt.SetParent(parent, false);
        rt.AnchoredPosition = anchoredPosition;
        rt.SizeDelta = size;
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = CreateRect(name, parent, anchoredPosition, size);
        return rt.GameObject.AddComponent<Image>();
    }

    public static Sprite CreateSprite(Texture2D atlas, Rect rect, Vector4 border = default) =>
        Sprite.Create(atlas, rect, new Vector2(0.5f, 0.5f), 100f, border);
}
