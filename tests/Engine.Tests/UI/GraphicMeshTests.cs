/*
 * Checks the geometry that graphics generate: the VertexHelper buffer, the image and raw image
 * shapes, and the components that alter a mesh after it is built. Most tests create one graphic,
 * step the host once to have its mesh built, and compare positions, UVs or colours with values
 * worked out by hand. Positions are relative to the graphic's centre, and image quads list their
 * vertices as bottom left, top left, top right, bottom right. Modifiers receive the VertexHelper
 * in turn before the mesh is filled, so they see one another's edits.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class GraphicMeshTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(800, 600);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A white vertex facing -Z at z = 0; the UVs keep their defaults.
    /// </summary>
    private static UIVertex V(float x, float y) => new() { Position = new Vector3(x, y, 0), Color = new Color32(255, 255, 255, 255), Normal = -Vector3.UnitZ };

    [Fact]
    public void VertexHelperQuadsStreamsAndVertexAccess()
    {
        var vh = new VertexHelper();
        // A quad is stored as four vertices and two triangles, (0,1,2) and (2,3,0), hence six
        // indices.
        vh.AddUIVertexQuad(new[] { V(0, 0), V(0, 1), V(1, 1), V(1, 0) });
        Assert.Equal(4, vh.CurrentVertCount);
        Assert.Equal(6, vh.CurrentIndexCount);

        // Adds the three vertices as they are, without looking for shared ones: 4 + 3 = 7 vertices
        // and 6 + 3 = 9 indices.
        vh.AddUIVertexTriangleStream(new List<UIVertex> { V(5, 5), V(6, 5), V(5, 6) });
        Assert.Equal(7, vh.CurrentVertCount);

        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        // Reading the stream expands the indices, so there is one entry per index (9) and not per
        // vertex (7). The quad's shared corners appear twice.
        Assert.Equal(9, stream.Count);
        Assert.Equal(new Vector3(1, 1, 0), stream[2].Position); // third vertex of the first triangle (0,1,2)
        Assert.Equal(new Vector3(0, 0, 0), stream[5].Position); // triangle (2,3,0) ends at vertex 0

        var v = new UIVertex();
        // Editing goes through a local: fill it, change it, then write it back under the same
        // index. Index 6 is the last vertex of the added triangle.
        vh.PopulateUIVertex(ref v, 6);
        v.Uv1 = new Vector2(3, 4);
        vh.SetUIVertex(v, 6);
        var mesh = new MeshData();
        int before = mesh.Version;
        vh.FillMesh(mesh);
        Assert.Equal(7, mesh.VertexCount);
        Assert.Equal(new Vector2(3, 4), mesh.Uv1[6]);
        Assert.Equal(9, mesh.Indices.Count);
        // The version has to move when the mesh is filled, since it is how a change of content is
        // noticed.
        Assert.NotEqual(before, mesh.Version);

        vh.Clear();
        Assert.Equal(0, vh.CurrentVertCount);
        // After Clear there are no vertices, so indices 0 to 2 point at nothing and are refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => vh.AddTriangle(0, 1, 2));
        // A triangle stream must come in multiples of three; a single vertex is rejected.
        // Assert.Throws wants exactly this exception type, not a derived one.
        Assert.Throws<ArgumentException>(() => vh.AddUIVertexTriangleStream(new List<UIVertex> { V(0, 0) }));
    }

    /// <summary>
    /// Overwrites the whole colour and stores the vertex index in Uv1, which lets the test see that
    /// each vertex was visited under its own index.
    /// </summary>
    private sealed class Recolor : Behaviour, IMeshModifier
    {
        public Color32 To = new(255, 0, 0, 255);
        public void ModifyMesh(VertexHelper vh)
        {
            var v = new UIVertex();
            for (int i = 0; i < vh.CurrentVertCount; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                v.Color = To;
                v.Uv1 = new Vector2(i, 0);
                vh.SetUIVertex(v, i);
            }
        }
    }

    /// <summary>
    /// Changes only the green channel and keeps the rest, so the final colour reveals the order.
    /// After Recolor it is (255, 77, 0); run the other way round, Recolor would wipe out the 77.
    /// </summary>
    private sealed class Shift : Behaviour, IMeshModifier
    {
        public void ModifyMesh(VertexHelper vh)
        {
            var v = new UIVertex();
            for (int i = 0; i < vh.CurrentVertCount; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                v.Position += new Vector3(100, 0, 0);
                // reads the colour the modifier before it wrote
                v.Color = new Color32(v.Color.R, 77, v.Color.B, v.Color.A);
                vh.SetUIVertex(v, i);
            }
        }
    }

    [Fact]
    public void MeshModifiersRunInComponentOrderAndOnlyWhenDirty()
    {
        var canvas = UITestScene.CreateCanvas();
        var img = UITestScene.CreateImage("img", canvas.Transform, Vector2.Zero, new Vector2(20, 10));
        img.GameObject.AddComponent<Recolor>();
        img.GameObject.AddComponent<Shift>();
        _host.Step(1 / 30f);

        var mesh = img.Mesh;
        Assert.Equal(4, mesh.VertexCount);
        Assert.All(mesh.Colors, c => Assert.Equal(new Color32(255, 77, 0, 255), c));
        // The 20x10 image starts at (-10, -5), and the shift of 100 moves that corner to x = 90.
        Assert.Equal(new Vector3(90, -5, 0), mesh.Positions[0]);
        Assert.Equal(new Vector2(3, 0), mesh.Uv1[3]);

        int version = mesh.Version;
        _host.Step(1 / 30f);
        Assert.Equal(version, mesh.Version); // nothing changed, nothing rebuilt

        // A colour change alone must be enough to have the mesh rebuilt.
        img.Color = Color.Blue;
        _host.Step(1 / 30f);
        Assert.NotEqual(version, mesh.Version);
        version = mesh.Version;
        img.RectTransform.SizeDelta = new Vector2(40, 10);
        _host.Step(1 / 30f);
        Assert.NotEqual(version, mesh.Version);
        // Half of the new width gives -20, plus 100 is 80. The shift is applied to freshly
        // generated vertices; had it run on the old mesh, it would have added up from one rebuild
        // to the next.
        Assert.Equal(new Vector3(80, -5, 0), mesh.Positions[0]);
    }

    [Fact]
    public void SimpleImageUsesTheSpriteSubRectangle()
    {
        var atlas = new Texture2D(256, 128);
        // In UV terms the rectangle runs from 64/256 = 0.25 to 96/256 = 0.375 across, and from
        // 32/128 = 0.25 to 48/128 = 0.375 up.
        var sprite = UITestScene.CreateSprite(atlas, new Rect(64, 32, 32, 16));
        var canvas = UITestScene.CreateCanvas();
        var img = UITestScene.CreateImage("img", canvas.Transform, Vector2.Zero, new Vector2(100, 50));
        img.Sprite = sprite;
        img.Color = new Color(1, 0, 0, 0.5f);
        _host.Step(1 / 30f);

        Assert.Same(atlas, img.MainTexture);
        var m = img.Mesh;
        Assert.Equal(new Vector2(0.25f, 0.25f), m.Uv0[0]);
        Assert.Equal(new Vector2(0.375f, 0.375f), m.Uv0[2]);
        Assert.Equal(new Vector3(-50, -25, 0), m.Positions[0]);
        // Alpha 0.5 is 127.5 in bytes and is expected to round up to 128.
        Assert.Equal(new Color32(255, 0, 0, 128), m.Colors[0]);
    }

    [Fact]
    public void PreserveAspectFitsInsideTheRectangle()
    {
        var atlas = new Texture2D(64, 64);
        var img = UITestScene.CreateImage("img", UITestScene.CreateCanvas().Transform, Vector2.Zero, new Vector2(100, 50));
        // The sprite is square, and the 50 high rectangle is the tighter limit, so it is drawn
        // 50x50 in the middle: x from -25 to 25.
        img.Sprite = UITestScene.CreateSprite(atlas, new Rect(0, 0, 20, 20));
        img.PreserveAspect = true;
        _host.Step(1 / 30f);
        var xs = img.Mesh.Positions.Select(p => p.X).ToArray();
        Assert.Equal(-25f, xs.Min());
        Assert.Equal(25f, xs.Max());
    }

    [Fact]
    public void SlicedImageKeepsBordersAndCanSkipTheCentre()
    {
        var atlas = new Texture2D(100, 100);
        var img = UITestScene.CreateImage("img", UITestScene.CreateCanvas().Transform, Vector2.Zero, new Vector2(200, 100));
        img.Sprite = UITestScene.CreateSprite(atlas, new Rect(0, 0, 40, 40), new Vector4(10, 10, 10, 10));
        img.Type = Image.ImageType.Sliced;
        _host.Step(1 / 30f);
        // Nine quads with four vertices apiece; neighbouring quads do not share vertices.
        Assert.Equal(9 * 4, img.Mesh.VertexCount);
        var xs = img.Mesh.Positions.Select(p => p.X).Distinct().OrderBy(x => x).ToArray();
        // The borders keep their 10 units at both ends while the middle stretches from -90 to 90.
        Assert.Equal(new[] { -100f, -90f, 90f, 100f }, xs);
        var us = img.Mesh.Uv0.Select(p => p.X).Distinct().OrderBy(x => x).ToArray();
        // The sprite covers 40 of the atlas's 100 pixels, so the cuts fall at 0, 10, 30 and 40
        // hundredths.
        Assert.Equal(new[] { 0f, 0.1f, 0.3f, 0.4f }, us);

        img.FillCenter = false;
        _host.Step(1 / 30f);
        Assert.Equal(8 * 4, img.Mesh.VertexCount);
    }

    /// <summary>
    /// The last four numbers are the expected bounds. Horizontal origin 0 fills from the left and 1
    /// from the right: a quarter of 100 is 25, giving -50 to -25 or 25 to 50. Vertical origin 0
    /// fills from the bottom, so half covers -25 to 0.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethodType.Horizontal, 0, 0.25f, -50f, -25f, -25f, 25f)]
    [InlineData(Image.FillMethodType.Horizontal, 1, 0.25f, 25f, -25f, 50f, 25f)]
    [InlineData(Image.FillMethodType.Vertical, 0, 0.5f, -50f, -25f, 50f, 0f)]
    public void FilledImageShowsPartOfTheRectangle(Image.FillMethodType method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        var img = UITestScene.CreateImage("img", UITestScene.CreateCanvas().Transform, Vector2.Zero, new Vector2(100, 50));
        img.Type = Image.ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        _host.Step(1 / 30f);
        var ps = img.Mesh.Positions;
        Assert.Equal(x0, ps.Min(p => p.X), 3);
        Assert.Equal(y0, ps.Min(p => p.Y), 3);
        Assert.Equal(x1, ps.Max(p => p.X), 3);
        Assert.Equal(y1, ps.Max(p => p.Y), 3);
        // The UV span must shrink by the same share as the geometry, so that the texture is cut
        // off and not squeezed into the filled part.
        Assert.Equal(amount, img.Mesh.Uv0.Max(u => method == Image.FillMethodType.Horizontal ? u.X : u.Y) - img.Mesh.Uv0.Min(u => method == Image.FillMethodType.Horizontal ? u.X : u.Y), 3);
    }

    /// <summary>
    /// In a 100x100 square a 45 degree slice from the centre is a triangle of 50 * 50 / 2 = 1250,
    /// an eighth of the area. That is why 0.625, five such slices, must give 6250.
    /// </summary>
    [Theory]
    [InlineData(0.125f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.625f, false)] // area is proportional to the angle at multiples of 45 degrees
    [InlineData(1f, true)]
    public void RadialFillCoversAShareOfTheArea(float amount, bool clockwise)
    {
        var img = UITestScene.CreateImage("img", UITestScene.CreateCanvas().Transform, Vector2.Zero, new Vector2(100, 100));
        img.Type = Image.ImageType.Filled;
        img.FillMethod = Image.FillMethodType.Radial360;
        img.FillAmount = amount;
        img.FillClockwise = clockwise;
        _host.Step(1 / 30f);
        var m = img.Mesh;
        float area = 0;
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            var a = m.Positions[m.Indices[i]]; var b = m.Positions[m.Indices[i + 1]]; var c = m.Positions[m.Indices[i + 2]];
            // Half the cross product of two edges is the triangle's area. The absolute value makes
            // winding irrelevant, so clockwise and counter-clockwise fills sum alike, while
            // overlapping triangles would be counted twice and fail the check.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        Assert.Equal(10000f * amount, area, 0);
    }

    [Fact]
    public void RawImageDrawsItsTextureAndUvRect()
    {
        var rtex = new RenderTexture(64, 32);
        var raw = UITestScene.CreateRect("raw", UITestScene.CreateCanvas().Transform, Vector2.Zero, new Vector2(64, 32)).GameObject.AddComponent<RawImage>();
        raw.Texture = rtex;
        // Takes the right half at full height, so the UVs run from (0.5, 0) to (0.5 + 0.5, 0 + 1).
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 1);
        _host.Step(1 / 30f);
        Assert.Same(rtex, raw.MainTexture);
        Assert.Equal(new Vector2(0.5f, 0), raw.Mesh.Uv0[0]);
        Assert.Equal(new Vector2(1, 1), raw.Mesh.Uv0[2]);
    }

    private sealed class Gradient : BaseMeshEffect
    {
        private Color32 _top = new(255, 0, 0, 255);
        /// <summary>
        /// The setter marks the graphic dirty itself; without that a new colour would not show
        /// until something else caused a rebuild.
        /// </summary>
        public Color32 Top { get => _top; set { _top = value; SetDirty(); } }
        public override void ModifyMesh(VertexHelper vh)
        {
            var v = new UIVertex();
            for (int i = 0; i < vh.CurrentVertCount; i++)
            {
                if (i % 4 is not (1 or 2)) continue; // top-left and top-right of image quads
                vh.PopulateUIVertex(ref v, i);
                v.Color = _top;
                vh.SetUIVertex(v, i);
            }
        }
    }

    [Fact]
    public void MeshEffectsRebuildTheGraphicWhenSwitchedOrChanged()
    {
        var img = UITestScene.CreateImage("img", UITestScene.CreateCanvas().Transform, Vector2.Zero, new Vector2(20, 10));
        // Builds the plain mesh first, so the rebuild seen later can only come from adding the
        // effect.
        _host.Step(1 / 30f);
        var white = new Color32(255, 255, 255, 255);
        Assert.Equal(white, img.Mesh.Colors[1]);

        var gradient = img.GameObject.AddComponent<Gradient>();
        _host.Step(1 / 30f);
        Assert.Equal(new Color32(255, 0, 0, 255), img.Mesh.Colors[1]);
        // Vertex 0 is a bottom corner, which the effect skips.
        Assert.Equal(white, img.Mesh.Colors[0]);
        Assert.Same(img, gradient.Graphic);

        gradient.Top = new Color32(0, 0, 255, 255);
        _host.Step(1 / 30f);
        Assert.Equal(new Color32(0, 0, 255, 255), img.Mesh.Colors[2]);

        // Switching off must rebuild from clean vertices; the blue lives in the mesh and would
        // otherwise stay there.
        gradient.Enabled = false;
        _host.Step(1 / 30f);
        Assert.Equal(white, img.Mesh.Colors[2]);
    }
}
