/*
 * Exercises the small UI widgets on the shared 540x960 canvas: polygon graphics, hit areas,
 * counting texts, subtitles, a height fitter and UI particles. Shapes are checked through Mesh,
 * which collects a graphic's vertices directly, and hit areas mostly through simulated clicks on a
 * Button. Timed widgets are stepped in frames of 1/30 s unless a test passes its own length. Tests
 * that replace static state, such as the countdown's clock or Time.TimeScale, restore it in a
 * finally block because it outlives the test.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Shell.UI.Widgets;

namespace Shell.Tests.UI.Widgets;

public sealed class WidgetTests : UiScene
{
    private static List<UIVertex> Mesh(Graphic g)
    {
        var vh = new VertexHelper();
        // OnPopulateMesh is not public, so it is called by reflection on the graphic's runtime
        // type, which also finds an inherited override. Renaming the method would break this only
        // at run time.
        g.GetType().GetMethod("OnPopulateMesh", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(g, new object[] { vh });
        var list = new List<UIVertex>();
        var v = new UIVertex();
        for (int i = 0; i < vh.CurrentVertCount; i++) { vh.PopulateUIVertex(ref v, i); list.Add(v); }
        return list;
    }

    [Fact]
    public void A_polygon_with_fewer_distances_than_sides_pads_them_with_one_and_closes_on_the_first()
    {
        // The result has one entry more than there are sides, the last repeating the first.
        // Distances beyond the number of sides, the two 9s below, are dropped.
        Assert.Equal(new[] { 0.5f, 0.8f, 1f, 1f, 0.5f }, ImagePolygon.NormaliseDistances(new[] { 0.5f, 0.8f }, 4));
        Assert.Equal(new[] { 0.3f, 1f, 1f, 0.3f }, ImagePolygon.NormaliseDistances(new[] { 0.3f, 1f, 1f, 9f, 9f }, 3));
    }

    [Fact]
    public void A_filled_polygon_draws_one_quad_per_corner_with_its_distance_from_the_centre()
    {
        var poly = Add<ImagePolygon>("Radar", Vector2.Zero, new Vector2(200, 100));
        poly.DrawPolygon(4, new[] { 0.5f, 1f }, 0);
        var verts = Mesh(poly);
        // Four sides give five quads, because the closing distance gets a quad of its own.
        Assert.Equal(5 * 4, verts.Count);
        // Size is the smaller side (100); radius = pivot 0.5 × 100 × distance, outer corners at 0°, 90°, ...
        float R(int quad) => new Vector2(verts[quad * 4 + 1].Position.X, verts[quad * 4 + 1].Position.Y).Length();
        // Corner 0 has distance 0.5, so its radius is 0.5 × 100 × 0.5 = 25. Corner 2 was not given
        // and is padded to 1, hence 50, and quad 4 repeats corner 0.
        Assert.Equal(25f, R(0), 3);
        Assert.Equal(50f, R(1), 3);
        Assert.Equal(50f, R(2), 3);
        Assert.Equal(25f, R(4), 3);
        Assert.All(verts.Where((_, i) => i % 4 == 2), v => Assert.Equal(Vector3.Zero, v.Position)); // filled: inner point is the centre
        poly.DrawPolygon(4, new[] { 1f }, 400); // a rotation outside 0..360 is ignored
        Assert.Equal(0f, poly.Rotation);
    }

    [Fact]
    public void An_outline_polygon_keeps_its_thickness_inside_the_outer_edge()
    {
        var poly = Add<ImagePolygon>("Ring", Vector2.Zero, new Vector2(100, 100));
        poly.Fill = false;
        poly.Thickness = 10;
        poly.DrawPolygon(6, Array.Empty<float>(), 0);
        var verts = Mesh(poly);
        // Vertices 5 and 6 are the outer and inner points of the second quad. With no distances
        // given each corner counts as 1, so the radii are 50 and 50 - 10.
        var outer = new Vector2(verts[5].Position.X, verts[5].Position.Y).Length();
        var inner = new Vector2(verts[6].Position.X, verts[6].Position.Y).Length();
        Assert.Equal(50f, outer, 3);
        Assert.Equal(40f, inner, 3);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(9f, 9f, true)]
    [InlineData(11f, 0f, false)]
    [InlineData(5f, 5f, false)] // inside the notch of the L
    public void A_polygon_hit_area_counts_points_by_the_even_odd_rule(float x, float y, bool inside)
    {
        // The notch spans x 2 to 8 and y 2 to 10 and is open at the top. A ray to the right from
        // (5, 5) crosses the edges at x 8 and x 10, an even count, so the point is outside. From
        // (9, 9) it crosses only x 10 and the point is inside.
        var l = new[] { new Vector2(-10, -10), new Vector2(10, -10), new Vector2(10, 10), new Vector2(8, 10), new Vector2(8, 2), new Vector2(2, 2), new Vector2(2, 10), new Vector2(-10, 10) };
        Assert.Equal(inside, UIPolygon.Contains(l, new Vector2(x, y)));
    }

    [Fact]
    public void A_polygon_hit_area_takes_clicks_only_inside_and_draws_nothing()
    {
        var area = Add<UIPolygon>("Hex", Vector2.Zero, new Vector2(100, 100));
        area.Points = new[] { new Vector2(-40, -40), new Vector2(40, -40), new Vector2(0, 40) };
        var button = area.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frame();
        Assert.Empty(Mesh(area));
        Click(Screen(0, 0));
        Click(Screen(-45, 45)); // inside the rectangle, outside the triangle
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_empty_button_is_invisible_but_clickable()
    {
        // The graphic has no vertices, yet it must still be hit by raycasts, as the button gets
        // its clicks through it.
        var graphic = Add<EmptyButton>("Hotspot", Vector2.Zero, new Vector2(80, 80));
        var button = graphic.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frame();
        Assert.Empty(Mesh(graphic));
        Click(Screen(10, 10));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_alpha_threshold_lets_only_opaque_parts_of_the_sprite_take_clicks()
    {
        var tex = new Texture2D(4, 4);
        // The two left columns are transparent and the two right ones opaque. On an image 100 wide
        // a column covers 25 units, so x -40 falls in the first column and x 40 in the last.
        for (int x = 0; x < 4; x++) for (int y = 0; y < 4; y++) tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(x < 2 ? 0 : 255)));
        var image = Add<BaseImage>("Shaped", Vector2.Zero, new Vector2(100, 100));
        image.sprite = Sprite.Create(tex);
        image.eventAlphaThreshold = 0.5f;
        Frame();
        Assert.False(image.IsRaycastLocationValid(Screen(-40, 0)));
        Assert.True(image.IsRaycastLocationValid(Screen(40, 0)));
        // A threshold of 1 turns the test off rather than demanding full opacity: the transparent
        // side is accepted again.
        image.eventAlphaThreshold = 1f;
        Assert.True(image.IsRaycastLocationValid(Screen(-40, 0)));
    }

    /// <summary>
    /// 25 × 3600 + 61 is 25 hours, 1 minute and 1 second, and the hours run past 24 without
    /// becoming days. Negative times are shown as zero.
    /// </summary>
    [Theory]
    [InlineData(25 * 3600 + 61, "25:01:01")]
    [InlineData(59, "00:00:59")]
    [InlineData(-5, "00:00:00")]
    public void Hours_minutes_and_seconds_are_two_digits_and_hours_are_not_capped(int seconds, string expected) =>
        Assert.Equal(expected, _TextCountTime.CountTime_HMS(seconds));

    [Fact]
    public void A_countdown_counts_down_and_at_the_end_shows_its_end_text_and_calls_back_once()
    {
        long now = 1_000_000;
        // The clock is a static delegate, so the test can move time by changing now. The finally
        // block puts a real UTC clock back for later users.
        _TextCountTime.ServerTimeStamp = () => now;
        try
        {
            var label = Add<Text>("Timer", Vector2.Zero, new Vector2(200, 40));
            var timer = label.GameObject.AddComponent<_TextCountTime>();
            int ends = 0;
            timer.Set(now + 3661, "Left {0}", "Done", () => ends++);
            Frame();
            Assert.Equal("Left 01:01:01", label.Value);
            // Moves the clock exactly to the target. Three frames follow, so a callback repeated
            // on each frame would be counted.
            now += 3661;
            Frames(3);
            Assert.Equal("Done", label.Value);
            Assert.Equal(1, ends);
        }
        finally { _TextCountTime.ServerTimeStamp = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds(); }
    }

    [Fact]
    public void A_countdown_whose_target_has_passed_shows_zeroes_without_an_end_text()
    {
        var label = Add<Text>("Timer", Vector2.Zero, new Vector2(200, 40));
        var timer = label.GameObject.AddComponent<_TextCountTime>();
        // A target of 0 lies far behind the clock, so the remaining time is negative and shown as
        // zeroes. The callback may be null.
        timer.Set(0, "{0}", "", null);
        Frame();
        Assert.Equal("00:00:00", label.Value);
    }

    [Fact]
    public void A_counting_number_runs_from_origin_to_target_pauses_and_calls_back_at_the_end()
    {
        var label = Add<Text>("Num", Vector2.Zero, new Vector2(200, 40));
        var count = label.GameObject.AddComponent<_TextCountNum>();
        int ends = 0;
        count.Set(100, 200, 1f, "+{0}", () => ends++);
        Frames(15); // half a second
        // Skips the leading plus sign. Half of the way from 100 to 200 is 150, with 10 either way
        // for frame timing.
        Assert.InRange(int.Parse(label.Value[1..]), 140, 160);
        count.Pause();
        var paused = label.Value;
        // A full second passes, which would finish the count if Pause did not hold it.
        Frames(30);
        Assert.Equal(paused, label.Value);
        // Act resumes from the paused value. About half a second is left, so 30 frames are enough
        // to reach the end.
        count.Act();
        Frames(30);
        Assert.Equal("+200", label.Value);
        Assert.Equal(1, ends);
        // Setting a plain text replaces the count, and later frames must not overwrite it.
        count.Set("fixed");
        Frames(2);
        Assert.Equal("fixed", label.Value);
    }

    [Fact]
    public void A_rolling_total_reaches_the_new_total_within_a_second_of_an_addition()
    {
        var label = Add<Text>("Total", Vector2.Zero, new Vector2(200, 40));
        var total = label.GameObject.AddComponent<_TextCountNumber>();
        total.Reset(52300);
        Frame();
        Assert.Equal("52300", label.Value);
        total.AddNum(100);
        Frames(15);
        // After half a second about half of the added 100 is shown, near 52350. The next 20 frames
        // take the total past one second.
        Assert.InRange(int.Parse(label.Value), 52340, 52360);
        Frames(20);
        Assert.Equal("52400", label.Value);
    }

    [Fact]
    public void The_subtitle_interval_shrinks_to_fit_the_time_and_types_lines_one_after_another()
    {
        var label = Add<Text>("Sub", Vector2.Zero, new Vector2(400, 40));
        label.Color = new Color(1, 0.5f, 0, 1);
        var sub = label.GameObject.AddComponent<_SubTitle>();
        sub.SetLines(new[] { "0123456789", "abcdefghij" }, new[] { 3 }, 2f, 0.5f);
        Assert.Equal(0.05f, sub._interval, 4);
        Frame(0.1f);
        Frame(0.01f);
        // The unread rest keeps its place in the label's colour with zero alpha.
        Assert.StartsWith("01", label.Value);
        Assert.Contains("<color=#FF7F0000>", label.Value);
        // At 0.05 s per character a line of ten needs half a second. By 0.61 s the first line is
        // complete, but LineIndex is still 0 because the next one waits for a pause. It has moved
        // on by 1.21 s.
        for (int i = 0; i < 10; i++) Frame(0.05f);
        Assert.Equal("0123456789", label.Value);
        Assert.Equal(0, sub.LineIndex);
        for (int i = 0; i < 12; i++) Frame(0.05f);
        Assert.Equal(1, sub.LineIndex);
        for (int i = 0; i < 40; i++) Frame(0.05f);
        Assert.Equal("abcdefghij", label.Value); // the last line stays
    }

    [Fact]
    public void The_height_fitter_drives_the_height_only()
    {
        var label = Add<Text>("Body", Vector2.Zero, new Vector2(120, 10));
        label.FontSize = 20;
        label.Value = "many words that wrap over several lines here";
        var fitter = label.GameObject.AddComponent<ContentHeightFitter>();
        // Only the vertical fit is set, so the width of 120 stays and decides where the text
        // wraps. The height grows from 10 to the preferred height.
        fitter.verticalFit = Engine.UI.ContentSizeFitter.FitMode.PreferredSize;
        Frame();
        Assert.Equal(120f, label.RectTransform.Rect.Width);
        Assert.Equal(label.PreferredHeight, label.RectTransform.Rect.Height, 2);
        Assert.True(label.RectTransform.Rect.Height > 60);
    }

    [Fact]
    public void Ui_particles_draw_a_quad_per_live_particle_and_run_on_unscaled_time()
    {
        var go = Rect("Sparks", Canvas.Transform, Vector2.Zero, new Vector2(100, 100)).GameObject;
        // Inactive during set-up, so the burst at time 0 is registered before the system starts.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        // With no steady emission the burst is the only source of particles. Zero speed and a 10
        // second lifetime keep all five alive and in place.
        ps.EmissionRate = 0;
        ps.StartLifetime = 10f;
        ps.StartSpeed = 0f;
        ps.StartSize = 8f;
        ps.Bursts.Add(new ParticleBurst { Time = 0, Count = 5 });
        var ui = go.AddComponent<UIParticleSystem>();
        go.SetActive(true);
        // Scaled time stands still, so particles can appear only if the system is advanced by
        // unscaled time.
        Time.TimeScale = 0;
        try
        {
            Frames(3);
            Assert.Equal(5, ps.ParticleCount);
            var verts = Mesh(ui);
            // Five particles with four vertices each. The first quad's width must equal StartSize.
            Assert.Equal(20, verts.Count);
            var q = verts.Take(4).Select(v => v.Position).ToArray();
            Assert.Equal(8f, q.Max(p => p.X) - q.Min(p => p.X), 3);
        }
        finally { Time.TimeScale = 1; }
    }
}
