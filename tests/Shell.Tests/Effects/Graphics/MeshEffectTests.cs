/*
 * Checks the components that alter UI meshes or image colours, on graphics placed in the scene
 * that the base class sets up. Most tests go through Mesh, which generates a graphic's vertices,
 * runs its effects over them and returns the result without waiting for a canvas rebuild. The
 * tests of the dirty flag and the shine advance real frames instead, because they depend on the
 * rebuild and on tween time. Vertices come in groups of four, and the expected values rely on the
 * order of the corners within a group.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;
using Shell.Effects;
using Shell.Tests.UI;

namespace Shell.Tests.Effects;

public sealed class MeshEffectTests : UiScene
{
    /// <summary>
    /// Calls the non-public OnPopulateMesh by reflection on the runtime type, so the graphic's own
    /// override runs. The effects then modify the same helper one after the other, in the order
    /// GetComponents returns them, and the vertices are read back last.
    /// </summary>
    private static List<UIVertex> Mesh(Graphic g)
    {
        var vh = new VertexHelper();
        g.GetType().GetMethod("OnPopulateMesh", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(g, new object[] { vh });
        // Disabled effects are called too, so an effect has to check its own Enabled flag to leave
        // the mesh unchanged.
        foreach (var m in g.GameObject.GetComponents<BaseMeshEffect>()) m.ModifyMesh(vh);
        var list = new List<UIVertex>();
        var v = new UIVertex();
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            list.Add(v);
        }
        return list;
    }

    [Fact]
    public void The_four_corner_gradient_colours_each_corner_of_an_image()
    {
        var image = Add<Image>("Img", Vector2.Zero, new Vector2(100, 100));
        var g = image.GameObject.AddComponent<EffectImageGradient>();
        // Four different colours, so that two swapped corners would show up.
        g.Color0 = Color.Red; g.Color1 = Color.Green; g.Color2 = Color.Blue; g.Color3 = Color.Black;
        var verts = Mesh(image);
        Assert.Equal(4, verts.Count);
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue, Color.Black }.Select(c => c.ToColor32()), verts.Select(v => v.Color));
        // Bottom-left, top-left, top-right, bottom-right.
        Assert.True(verts[0].Position.Y < verts[1].Position.Y && verts[1].Position.X < verts[2].Position.X);
    }

    [Fact]
    public void Setting_a_corner_colour_rebuilds_the_image()
    {
        var image = Add<Image>("Img", Vector2.Zero, new Vector2(100, 100));
        var g = image.GameObject.AddComponent<EffectImageGradient>();
        // A frame has to pass first to clear the dirty flag left by creating the image. Without it
        // the final check would hold whatever the setter did.
        Frame();
        Assert.False(image.IsVerticesDirty);
        g.Color2 = Color.Blue;
        Assert.True(image.IsVerticesDirty);
    }

    [Fact]
    public void The_text_gradient_colours_the_top_and_bottom_edges_of_each_letter()
    {
        var label = Add<Text>("Label", Vector2.Zero, new Vector2(200, 50));
        label.Value = "AB";
        label.FontSize = 20;
        // No colours are set, so red on top and green at the bottom are the component's defaults.
        label.GameObject.AddComponent<EffectTextGradient>();
        var verts = Mesh(label);
        var red = Color.Red.ToColor32();
        var green = Color.Green.ToColor32();
        // Each letter is one quad of four vertices. Text quads begin with the top edge, so the
        // first two are red, unlike image quads, which begin at the bottom left.
        for (int q = 0; q < verts.Count; q += 4)
        {
            Assert.Equal(new[] { red, red, green, green }, verts.Skip(q).Take(4).Select(v => v.Color));
            Assert.True(verts[q].Position.Y >= verts[q + 3].Position.Y);
        }
    }

    [Fact]
    public void Letter_spacing_moves_each_letter_by_its_index_times_the_spacing()
    {
        var label = Add<Text>("Label", Vector2.Zero, new Vector2(200, 50));
        label.Value = "abc";
        label.FontSize = 20;
        // Measured on the same label before the effect is added, so layout and font are equal in
        // both lists.
        var plain = Mesh(label);
        label.GameObject.AddComponent<EffectTextSpacing>().TextSpacing = 2;
        var spaced = Mesh(label);
        // Three letters give 12 vertices, and the integer division i / 4 yields the letter. Vertex
        // 5 belongs to letter 1 and moves by 2, vertex 11 to letter 2 and moves by 4, and the
        // first letter stays put.
        for (int i = 0; i < 12; i++)
            Assert.Equal(plain[i].Position.X + 2 * (i / 4), spaced[i].Position.X, 3);
    }

    [Fact]
    public void Corner_coordinates_go_into_the_second_texture_coordinate()
    {
        var image = Add<Image>("Img", Vector2.Zero, new Vector2(10, 10));
        image.GameObject.AddComponent<VertIndexAsUV1>();
        // The expected pairs follow the image's vertex order: bottom-left, top-left, top-right,
        // bottom-right.
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) }, Mesh(image).Select(v => v.Uv1));
    }

    [Fact]
    public void A_disabled_effect_leaves_the_mesh_alone()
    {
        var image = Add<Image>("Img", Vector2.Zero, new Vector2(10, 10));
        var g = image.GameObject.AddComponent<EffectImageGradient>();
        g.Color0 = Color.Red;
        g.Enabled = false;
        Assert.All(Mesh(image), v => Assert.Equal(Color.White.ToColor32(), v.Color));
    }

    [Fact]
    public void The_shine_flashes_three_times_in_four_and_a_half_times_its_duration()
    {
        var image = Add<Image>("Img", Vector2.Zero, new Vector2(10, 10));
        var shine = image.GameObject.AddComponent<ImageShine>();
        // Set before the first frame, since that frame builds the sequence from it.
        shine._doTm = 0.6f;
        Frame(0.01f);
        Assert.NotNull(shine.Sequence);
        // 4.5 × 0.6 gives 2.7 s.
        Assert.Equal(4.5f * 0.6f, shine.Sequence!.Duration, 3);
        // Half the duration in, the image is grey.
        for (int i = 0; i < 30; i++) Frame(0.01f);
        // 0.31 s have passed, close to half of 0.6. Comparing to one decimal absorbs the small
        // overshoot.
        Assert.Equal(0.4f, image.Color.R, 1);
        // 3 s more bring the total to 3.31 s, past the 2.7 s, so the sequence has ended, restored
        // white and cleared its reference.
        for (int i = 0; i < 300; i++) Frame(0.01f);
        Assert.Equal(Color.White, image.Color);
        Assert.Null(shine.Sequence);
    }

    /// <summary>
    /// The result lies in [0, 1), so whole numbers such as 2 and -1 become 0. Negative values wrap
    /// upwards: -0.25 becomes 0.75, where a plain remainder would stay at -0.25.
    /// </summary>
    [Theory]
    [InlineData(0.25f, -0.25f, 0.25f, 0.75f)]
    [InlineData(1.5f, 2.0f, 0.5f, 0f)]
    [InlineData(-1f, -0.5f, 0f, 0.5f)]
    public void The_star_flicker_offset_wraps_into_the_unit_square(float x, float y, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), StarFlickering_world.Wrap(new Vector2(x, y)));
}
