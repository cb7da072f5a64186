/*
 * Checks the mesh, preferred size and refresh behaviour of the UI Text component. The Label helper
 * puts a label of font size 20 on a canvas of its own, and stepping the host then builds its mesh.
 * Tests inspect vertices, indices and colours, or compare Mesh.Version before and after a change
 * to see whether the text was laid out again. Preferred sizes can be read without a step in
 * between.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextLabelTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(800, 600);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sets no font; the label is expected to have one after the first step.
    /// </summary>
    private Engine.UI.Text Label(string text, Vector2 size)
    {
        var rt = UITestScene.CreateRect("label", UITestScene.CreateCanvas().Transform, Vector2.Zero, size);
        var label = rt.GameObject.AddComponent<Engine.UI.Text>();
        label.Value = text;
        label.FontSize = 20;
        return label;
    }

    [Fact]
    public void LabelDrawsOneQuadPerCharacterFromTheFontAtlas()
    {
        var label = Label("登录 OK", new Vector2(300, 40));
        _host.Step(1 / 30f);
        Assert.NotNull(label.Font);
        // The blank gets a quad too, so five characters make 20 vertices and 30 indices.
        Assert.Equal(5 * 4, label.Mesh.VertexCount); // 登 录 blank O K
        Assert.Equal(5 * 6, label.Mesh.Indices.Count);
        Assert.Contains(label.MainTexture, label.Font!.Atlas.Pages);
        Assert.Equal(5, label.CachedTextGenerator.CharacterCount);
        // the quads lie inside the rectangle (upper-left alignment)
        Assert.All(label.Mesh.Positions, p => Assert.InRange(p.X, -150f, 150f));
        // The 40 high rectangle spans -20..20, so no vertex may rise above its top edge; the 0.01
        // is room for rounding.
        Assert.True(label.Mesh.Positions.Max(p => p.Y) <= 20.01f);
    }

    [Fact]
    public void PreferredSizesFollowTheTextAndWrapWidth()
    {
        var label = Label("短", new Vector2(100, 40));
        _host.Step(1 / 30f);
        float oneWidth = label.PreferredWidth;
        float oneHeight = label.PreferredHeight;
        Assert.True(oneWidth > 0);
        label.Value = "短短短短短短短短短短";
        // Preferred width ignores the 100 pixel rectangle and measures the text as one line.
        Assert.True(label.PreferredWidth > 9 * oneWidth);
        // ten characters of 20 pixels do not fit in 100: they wrap to several lines
        Assert.True(label.PreferredHeight >= 2 * oneHeight);
        // Without wrapping the ten characters are a single line again, as high as one character.
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(oneHeight, label.PreferredHeight, 2);
    }

    [Fact]
    public void FitterGrowsALabelToItsPreferredSize()
    {
        var label = Label("Hello, commander", new Vector2(10, 10));
        var fitter = label.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        _host.Step(1 / 30f);
        Assert.Equal(label.PreferredWidth, label.RectTransform.Size.X, 2);
        Assert.Equal(label.PreferredHeight, label.RectTransform.Size.Y, 2);
        float before = label.RectTransform.Size.X;

        label.Value = "Hello, commander of the fleet";
        // The fitter applies the new text's size during the step, so the rectangle is read after
        // it.
        _host.Step(1 / 30f);
        Assert.True(label.RectTransform.Size.X > before);
    }

    [Fact]
    public void LabelLaysOutAgainWhenTheAtlasIsRebuilt()
    {
        var label = Label("舰队", new Vector2(200, 40));
        _host.Step(1 / 30f);
        // Stepped twice so the noted version belongs to a label at rest.
        _host.Step(1 / 30f);
        int version = label.Mesh.Version;
        var uvBefore = label.Mesh.Uv0.ToArray();
        label.Font!.Atlas.Clear();
        _host.Step(1 / 30f);
        Assert.NotEqual(version, label.Mesh.Version);
        // Two characters with four vertices each.
        Assert.Equal(8, label.Mesh.VertexCount);
        Assert.True(label.Font.Atlas.Generation > 0);
        Assert.Equal(uvBefore.Length, label.Mesh.Uv0.Count);
    }

    [Fact]
    public void ColourAndRichTextReachTheVertices()
    {
        var label = Label("a<color=#ff0000>b</color>", new Vector2(700, 100));
        label.Color = new Color(0, 1, 0, 1);
        _host.Step(1 / 30f);
        var colors = label.Mesh.Colors;
        // Tag characters keep their place in the vertex list, so a character's first vertex is its
        // index in the raw string times four. The string has 25 characters, hence 100 colours, and
        // "b" at index 16 starts at vertex 64.
        Assert.Equal(label.Value.Length * 4, colors.Count);
        Assert.Equal(new Color32(0, 255, 0, 255), colors[0]);
        int b = "a<color=#ff0000>".Length;
        Assert.Equal(new Color32(255, 0, 0, 255), colors[b * 4]);

        // The tag is now plain text, so "b" takes the label's own green at the same vertex.
        label.SupportRichText = false;
        _host.Step(1 / 30f);
        Assert.Equal(new Color32(0, 255, 0, 255), label.Mesh.Colors[b * 4]);
    }

    [Fact]
    public void ACanvasScaleChangeLaysTheLabelOutAgain()
    {
        var label = Label("舰队", new Vector2(200, 40));
        _host.Step(1 / 30f);
        int version = label.Mesh.Version;
        _host.Step(1 / 30f);
        // A step with nothing changed must leave the mesh alone; this makes the later difference
        // attributable to the scale.
        Assert.Equal(version, label.Mesh.Version);
        label.Canvas!.ScaleFactor = 2f;
        _host.Step(1 / 30f);
        Assert.NotEqual(version, label.Mesh.Version);
        Assert.Equal(2f, label.PixelsPerUnit);
    }
}
