using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Turns canvases into draw items. Each graphic is one item (its mesh in local space, its
/// world matrix, material, texture, group alpha as tint and the mask's scissor rectangle);
/// graphics that share texture, material and clip use the same references so a backend can
/// batch consecutive items. Meshes are only rebuilt by the canvas step when dirty, so building
/// the items of an unchanged UI does not allocate.
/// </summary>
public static class CanvasRenderer
{
    private static readonly Vector3[] Corners = new Vector3[4];
    private static readonly Action<RenderFrame> OverlayProducer = BuildOverlayPasses;
    private static readonly Action<Camera, RenderPass> CameraProducer = BuildCameraItems;

    /// <summary>Draw order of the UI among the frame renderer's overlay producers.</summary>
    public const int OverlayOrder = 0;

    /// <summary>Hooks the canvases into the frame renderer (the same delegates are only added once).</summary>
    internal static void RegisterWithFrameRenderer()
    {
        FrameRenderer.RegisterOverlayProducer(OverlayOrder, OverlayProducer);
        FrameRenderer.RegisterCameraProducer(CameraProducer);
    }

    /// <summary>Adds one overlay pass with the items of every screen-space canvas (sorting order, then hierarchy order).</summary>
    public static void BuildOverlayPasses(RenderFrame frame)
    {
        var canvases = CanvasUpdateSystem.SortedCanvases;
        RenderPass? pass = null;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (canvas.IsDestroyed || !canvas.IsScreenSpaceOverlay || canvas.DrawList.Count == 0) continue;
            pass ??= BeginOverlayPass(frame);
            AddItems(canvas, pass, null, pass.Items.Count);
        }
    }

    private static RenderPass BeginOverlayPass(RenderFrame frame)
    {
        var pass = frame.AddPass();
        pass.Name = "UI";
        pass.Target = null;
        pass.Viewport = new Rect(0, 0, Screen.Width, Screen.Height);
        pass.Clear = ClearMode.None;
        pass.View = Matrix4x4.Identity;
        pass.Projection = Matrix4x4.CreateOrthographicOffCenter(0, Screen.Width, 0, Screen.Height, -1000f, 1000f);
        pass.Overlay = true;
        return pass;
    }

    /// <summary>
    /// Adds the items of the canvases a camera draws: camera-space canvases placed in front of
    /// that camera, and world-space canvases. Each canvas's items are merged into the camera's
    /// own sorted items: after everything of a lower render queue, and after transparent
    /// renderers of the UI's queue whose sorting order is not above the canvas's, so effects
    /// ordered just above a canvas draw between it and the next canvas. Clip rectangles are
    /// projected with the pass's matrices into its viewport.
    /// </summary>
    public static void BuildCameraItems(Camera camera, RenderPass pass)
    {
        var canvases = CanvasUpdateSystem.SortedCanvases;
        int uiQueue = Graphic.DefaultMaterial.RenderQueue;
        int cursor = 0;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (canvas.IsDestroyed || canvas.IsScreenSpaceOverlay || canvas.DrawList.Count == 0) continue;
            var root = canvas.RootCanvas;
            if (root.RenderMode == RenderMode.ScreenSpaceCamera && !ReferenceEquals(root.WorldCamera, camera)) continue;
            // A world-space canvas is part of the scene: only cameras that see its layer draw it.
            if (root.RenderMode == RenderMode.WorldSpace && (camera.CullingMask & (1 << canvas.GameObject.Layer)) == 0) continue;
            int order = canvas.SortingOrder;
            var items = pass.Items;
            while (cursor < items.Count && !DrawsAfterCanvas(items[cursor], order, uiQueue)) cursor++;
            cursor = AddItems(canvas, pass, pass, cursor);
        }
    }

    private static bool DrawsAfterCanvas(in DrawItem item, int canvasOrder, int uiQueue)
    {
        int queue = item.Material?.RenderQueue ?? 2000;
        return queue > uiQueue || (queue == uiQueue && item.SortingOrder > canvasOrder);
    }

    /// <summary>Inserts the canvas's items at the given index of the pass; returns the index after them.</summary>
    private static int AddItems(Canvas canvas, RenderPass pass, RenderPass? projectClipWith, int at)
    {
        int order = canvas.SortingOrder;
        var list = canvas.RenderList;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (g.Culled || g.InheritedAlpha <= 0f || g.IsDestroyed || g.Mesh.Indices.Count == 0) continue;
            Rect? clip = g.ClipRect;
            if (projectClipWith is not null && g.ClipMask is not null) clip = ProjectMasks(g.ClipMask, projectClipWith);
            pass.Items.Insert(at++, new DrawItem
            {
                Mesh = g.Mesh,
                // Overlay world space is screen pixels: labels start on a whole pixel to stay crisp.
                Model = g is Text && canvas.RootCanvas.IsScreenSpaceOverlay
                    ? Engine.Text.PixelSnap.Translation(g.Transform.LocalToWorldMatrix) : g.Transform.LocalToWorldMatrix,
                Material = g.MaterialForRendering,
                Texture = g.MainTexture,
                Tint = g.TintColor * new Color(1f, 1f, 1f, g.InheritedAlpha),
                Clip = clip,
                SortingOrder = order,
            });
        }
        return at;
    }

    /// <summary>The scissor rectangle (viewport pixels) of a chain of masks seen through a camera pass.</summary>
    private static Rect ProjectMasks(RectMask2D innermost, RenderPass pass)
    {
        Rect? clip = null;
        for (var m = innermost; m is not null; m = m.ParentMask)
        {
            if (m.IsDestroyed) continue;
            var r = ProjectToViewport(m.RectTransform, pass);
            clip = clip is { } c ? CanvasUpdateSystem.Intersect(c, r) : r;
        }
        return clip ?? default;
    }

    /// <summary>Screen rectangle (viewport pixels) covered by a rectangle seen through a pass's matrices.</summary>
    private static Rect ProjectToViewport(RectTransform rt, RenderPass pass)
    {
        var vp = pass.View * pass.Projection;
        rt.GetWorldCorners(Corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var h = Vector4.Transform(new Vector4(Corners[i], 1f), vp);
            if (MathF.Abs(h.W) < 1e-6f) continue;
            float sx = pass.Viewport.X + (h.X / h.W * 0.5f + 0.5f) * pass.Viewport.Width;
            float sy = pass.Viewport.Y + (h.Y / h.W * 0.5f + 0.5f) * pass.Viewport.Height;
            x0 = MathF.Min(x0, sx); x1 = MathF.Max(x1, sx); y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
        }
        return x0 > x1 ? default : Rect.MinMax(x0, y0, x1, y1);
    }
}
