using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Window.Tests;

/// <summary>Materials that clip themselves to a UI mask's world rectangle ("_enableClip", "_clipRect"), drawn in a real window.</summary>
public class ClipDrawingTests
{
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Grey = new(40, 40, 40, 255);

    private static Material Clipped(Vector4 rect, float enabled = 1f)
    {
        var m = new Material(Shader.Find("Unlit/Color"));
        m.SetFloat("_enableClip", enabled);
        m.SetVector("_clipRect", rect);
        return m;
    }

    [SkippableFact]
    public void Fragments_outside_the_world_rectangle_are_discarded_after_the_model_matrix()
    {
        WindowRun.SkipWithoutDisplay();
        var shot = WindowRun.Capture(frame =>
        {
            var pass = WindowRun.AddScreenPass(frame, Grey.ToColor());
            // Drawn as is: the right half lies outside x 100..270.
            pass.Items.Add(WindowRun.Item(WindowRun.Quad(100, 100, 440, 400, Green), material: Clipped(new Vector4(100, 100, 270, 400))));
            // Moved up by its model matrix: the rectangle is compared in world space.
            var moved = WindowRun.Item(WindowRun.Quad(100, 0, 440, 300, Green), material: Clipped(new Vector4(100, 450, 270, 650)));
            moved.Model = Matrix4x4.CreateTranslation(0, 450, 0);
            pass.Items.Add(moved);
            // Switched off: drawn whole.
            pass.Items.Add(WindowRun.Item(WindowRun.Quad(100, 800, 440, 900, Green), material: Clipped(new Vector4(0, 0, 1, 1), enabled: 0f)));
        });
        shot.AssertColor(200, 250, Green);
        shot.AssertColor(350, 250, Grey);
        shot.AssertColor(200, 600, Green);
        shot.AssertColor(200, 700, Grey);
        shot.AssertColor(350, 600, Grey);
        shot.AssertColor(400, 850, Green);
    }
}
