/*
 * Checks that FrameFingerprint.SameAsLast answers false for the first frame it sees and for one
 * whose content differs from the frame before, and true for a repeat. Scene holds the inputs a
 * test can vary, Fill writes them into a frame as a single pass, and Apply alters one input by
 * name. Each SameAsLast call also sets what the next call compares with, so the order of Fill,
 * change and SameAsLast is part of what is tested. The tests refill one RenderFrame object, so the
 * answer has to come from the frame's content and not from its identity.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Whether a render frame draws exactly what the one before drew (the window leaves such frames undrawn).</summary>
public class FrameFingerprintTests
{
    /// <summary>
    /// The mesh, material and textures are created once per scene, so two fills with no change
    /// between them refer to the same objects and must compare as equal.
    /// </summary>
    private sealed class Scene
    {
        public readonly MeshData Mesh = Quad();
        public readonly Material Material = new(Shader.Find("UI/Default"));
        public readonly Texture2D Texture = new(2, 2, "t");
        public readonly Texture2D MaterialTexture = new(2, 2, "m");
        public readonly RenderTexture Target = new(4, 4);
        public Matrix4x4 Model = Matrix4x4.Identity;
        public Color Tint = Color.White;
        public Rect? Clip;
        public Rect Viewport = new(0, 0, 100, 100);
        public Color Clear = Color.Black;
        public int Items = 2;
        public bool ToTarget;

        /// <summary>
        /// MaterialTexture is reached through the material alone, while Texture is set on the draw
        /// items. Keeping two textures lets a pixel edit be tested along each route.
        /// </summary>
        public Scene() => Material.SetTexture("_Mask", MaterialTexture);

        /// <summary>
        /// Clearing first keeps passes from piling up when one frame is filled again; it also makes
        /// this pass the one that GetPass(0) returns.
        /// </summary>
        public void Fill(RenderFrame frame)
        {
            frame.Clear();
            var pass = frame.AddPass();
            pass.Viewport = Viewport;
            pass.Clear = ClearMode.Color;
            pass.ClearColor = Clear;
            pass.Overlay = true;
            pass.Target = ToTarget ? Target : null;
            // The items are identical, so with 2 as the default, 3 and 1 change nothing but the
            // item count.
            for (int i = 0; i < Items; i++)
                pass.Items.Add(new DrawItem { Mesh = Mesh, Model = Model, Material = Material, Texture = Texture, Tint = Tint, Clip = Clip });
        }
    }

    private static MeshData Quad()
    {
        var m = new MeshData();
        m.AddVertex(Vector3.Zero, new Color32(255, 255, 255, 255), Vector2.Zero);
        m.AddVertex(Vector3.UnitX, new Color32(255, 255, 255, 255), Vector2.UnitX);
        m.AddVertex(Vector3.UnitY, new Color32(255, 255, 255, 255), Vector2.UnitY);
        m.AddTriangle(0, 1, 2);
        return m;
    }

    /// <summary>
    /// Each name needs a matching case in Apply. A name without one would leave the scene as it was
    /// and return 100 x 100, and the theory would fail where it expects a new frame.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "mesh edited", "model moved", "material property", "material texture pixels", "item texture pixels",
        "item texture filter", "tint", "clip", "viewport", "clear colour", "item added", "item removed", "target",
        "screen size",
    };

    /// <summary>
    /// Alters the scene for the next Fill and returns the screen size to pass to SameAsLast, which
    /// is not part of the frame itself.
    /// </summary>
    private static (int W, int H) Apply(string change, Scene s)
    {
        switch (change)
        {
            // No vertex is touched: the mark by itself has to make the frame new.
            case "mesh edited": s.Mesh.MarkChanged(); break;
            case "model moved": s.Model = Matrix4x4.CreateTranslation(1, 0, 0); break;
            case "material property": s.Material.SetFloat("_Shine", 0.5f); break;
            case "material texture pixels": s.MaterialTexture.SetPixel(0, 0, new Color32(255, 0, 0, 255)); s.MaterialTexture.Apply(); break;
            case "item texture pixels": s.Texture.SetPixel(0, 0, new Color32(255, 0, 0, 255)); s.Texture.Apply(); break;
            case "item texture filter": s.Texture.FilterMode = FilterMode.Point; break;
            case "tint": s.Tint = Color.Red; break;
            case "clip": s.Clip = new Rect(0, 0, 5, 5); break;
            case "viewport": s.Viewport = new Rect(0, 0, 50, 100); break;
            case "clear colour": s.Clear = Color.Blue; break;
            case "item added": s.Items = 3; break;
            case "item removed": s.Items = 1; break;
            case "target": s.ToTarget = true; break;
            // The scene stays as it is here; one pixel of screen width is the whole difference.
            case "screen size": return (101, 100);
        }
        return (100, 100);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_makes_the_frame_new_once_then_it_is_the_same_again(string change)
    {
        using var host = HeadlessHost.CreateTemp();
        var s = new Scene();
        var frame = new RenderFrame();
        var fingerprint = new FrameFingerprint();
        s.Fill(frame);
        Assert.False(fingerprint.SameAsLast(frame, 100, 100));   // nothing seen yet
        s.Fill(frame);
        Assert.True(fingerprint.SameAsLast(frame, 100, 100));

        // The new size is used for both calls below, so the second one repeats the changed state
        // exactly and must be the same again.
        var (w, h) = Apply(change, s);
        s.Fill(frame);
        Assert.False(fingerprint.SameAsLast(frame, w, h));
        s.Fill(frame);
        Assert.True(fingerprint.SameAsLast(frame, w, h));
    }

    [Fact]
    public void A_render_target_drawn_again_each_frame_does_not_make_the_frame_new()
    {
        using var host = HeadlessHost.CreateTemp();
        var s = new Scene { ToTarget = true };
        var frame = new RenderFrame();
        var fingerprint = new FrameFingerprint();
        s.Fill(frame);
        // The answer is dropped; the call is made to record this frame as the last one seen.
        fingerprint.SameAsLast(frame, 100, 100);
        s.Target.MarkRendered();
        s.Fill(frame);
        // The item reading the target sees the same passes draw it: same content.
        frame.GetPass(0).Items.Add(new DrawItem { Mesh = s.Mesh, Model = Matrix4x4.Identity, Texture = s.Target, Tint = Color.White });
        // This frame gained an item, so it is not the one under test. It becomes the baseline, and
        // the next frame differs from it by nothing but another MarkRendered on the target.
        fingerprint.SameAsLast(frame, 100, 100);
        s.Target.MarkRendered();
        s.Fill(frame);
        frame.GetPass(0).Items.Add(new DrawItem { Mesh = s.Mesh, Model = Matrix4x4.Identity, Texture = s.Target, Tint = Color.White });
        Assert.True(fingerprint.SameAsLast(frame, 100, 100));
    }

    [Fact]
    public void After_forgetting_the_next_frame_is_new()
    {
        using var host = HeadlessHost.CreateTemp();
        var s = new Scene();
        var frame = new RenderFrame();
        var fingerprint = new FrameFingerprint();
        s.Fill(frame);
        fingerprint.SameAsLast(frame, 100, 100);
        fingerprint.Forget();
        // The frame is neither refilled nor changed, so without Forget this call would answer
        // true.
        Assert.False(fingerprint.SameAsLast(frame, 100, 100));
    }
}
