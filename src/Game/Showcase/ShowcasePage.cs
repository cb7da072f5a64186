using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Gallery;
using Shell.UI;

namespace Game.Showcase;

/// <summary>The frame shared by the showcase scenes: a space camera, an overlay canvas with its 750-unit page, an event system.</summary>
internal static class ShowcasePage
{
    public static readonly Color SpaceBlue = new(0.02f, 0.03f, 0.07f, 1f);

    public static Camera Camera(string name = "Main Camera", float depth = 0)
    {
        var camGo = new GameObject(name);
        // Only a camera at depth 0 is tagged as the main one, so an extra camera should be given
        // another depth.
        if (depth == 0) camGo.Tag = Engine.Rendering.Camera.MainCameraTag;
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = SpaceBlue;
        cam.FieldOfView = 50f;
        cam.Depth = depth;
        camGo.AddComponent<CameraAdapt>();
        camGo.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>The page rectangle: 750 units wide, centred, full height.</summary>
    public static RectTransform Canvas(string name = "Canvas", int sortingOrder = 10)
    {
        var go = new GameObject(name, typeof(RectTransform)) { Layer = UiFactory.UiLayer };
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<ZxCanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        if (SceneManager.FindObjectsOfType<EventSystem>().Count == 0) new GameObject("EventSystem").AddComponent<EventSystem>();
        var page = UiFactory.Rect(go.Transform, "Page");
        page.AnchorMin = new Vector2(0.5f, 0f);
        page.AnchorMax = new Vector2(0.5f, 1f);
        page.Pivot = new Vector2(0.5f, 0.5f);
        page.SizeDelta = new Vector2(750f, 0f);
        // Over the visible page: the bars of a screen taller than the design range never cover it.
        page.GameObject.AddComponent<AdaptPage>();
        return page;
    }

    public static ZxText ZxLabel(Transform parent, string name, string text, int size, Color color, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var label = UiFactory.Rect(parent, name).GameObject.AddComponent<ZxText>();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.UseZxRichText = true;
        // Assigned last, when size, colour, alignment and markup mode are already set.
        label.Value = text;
        return label;
    }
}
