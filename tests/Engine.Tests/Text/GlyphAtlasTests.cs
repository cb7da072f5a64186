/*
 * Checks how glyph images are packed into atlas pages and how laid-out text refers to them.
 * TextGenerator.Populate places the glyphs a text lacks in the font's atlas and leaves four
 * vertices per quad, whose UVs the tests turn back into page pixels. Page and atlas Version show
 * whether glyphs were added, and Generation shows whether the atlas was rebuilt. Small pages and
 * low page limits force the overflow cases with short labels.
 */
using Engine.Text;
using Engine.UI;
using static Engine.Tests.Text.TextTestSupport;

namespace Engine.Tests.Text;

public class GlyphAtlasTests
{
    /// <summary>
    /// Four characters, of which 体 also occurs in SecondLabel. With the first eight of SecondLabel
    /// that makes 4 + 8 - 1 = 11 distinct glyphs, more than the nine a 64 px page holds.
    /// </summary>
    private const string FirstLabel = "中文字体";
    private const string SecondLabel = "天体防御值战役通知我军发起";

    [Fact]
    public void PacksWithoutOverlapAndReportsAFullArea()
    {
        var packer = new ShelfPacker(64, 64);
        var placed = new List<Rect>();
        // A fixed seed gives the same sizes on each run, so a failure can be repeated.
        var rng = new Random(7);
        while (true)
        {
            // The upper bound is exclusive: sides run from 3 to 13.
            int w = rng.Next(3, 14), h = rng.Next(3, 14);
            // The first refusal ends the loop, even if a smaller rectangle might still fit.
            if (!packer.TryPack(w, h, out int x, out int y)) break;
            var r = new Rect(x, y, w, h);
            Assert.True(r.XMin >= 0 && r.YMin >= 0 && r.XMax <= 64 && r.YMax <= 64);
            Assert.DoesNotContain(placed, p => p.Overlaps(r));
            placed.Add(r);
        }
        // Sides average 8, so a perfect packing would hold about 4096 / 64 = 64 rectangles; 15 is
        // a loose floor that catches a packer giving up early.
        Assert.True(placed.Count > 15);
        // One pixel wider than the area, so it must be refused however much room is left.
        Assert.False(packer.TryPack(65, 1, out _, out _));
    }

    [Fact]
    public void PagesAreWhiteWithCoverageInAlphaAndGlyphsKeepAOnePixelBorder()
    {
        var font = NewFont(pageSize: 128);
        var g = new TextGenerator();
        g.Populate("国", Settings(font));
        var page = g.Texture!;
        Assert.Same(font.Atlas.GetPage(0), page);
        int covered = 0;
        for (int y = 0; y < page.Height; y++)
            for (int x = 0; x < page.Width; x++)
            {
                var c = page.GetPixel(x, y);
                // Colour must be white even where nothing is drawn, since coverage is carried by
                // alpha alone.
                Assert.True(c.R == 255 && c.G == 255 && c.B == 255);
                if (c.A > 0) covered++;
            }
        Assert.True(covered > 30);

        var v = g.Verts;
        // UV times page size gives the quad's edges in pixels. Rounding matters because a product
        // just below a whole number would otherwise be cut to the pixel before.
        int left = (int)Math.Round(v[0].Uv0.X * page.Width), right = (int)Math.Round(v[1].Uv0.X * page.Width);
        int bottom = (int)Math.Round(v[3].Uv0.Y * page.Height), top = (int)Math.Round(v[0].Uv0.Y * page.Height);
        Assert.True(left >= GlyphAtlas.Padding && bottom >= GlyphAtlas.Padding);
        // The page holds a single glyph, so coverage outside its quad would be ink that the quad
        // fails to draw. The right and top edges are exclusive.
        for (int y = 0; y < page.Height; y++)
            for (int x = 0; x < page.Width; x++)
                if (x < left || x >= right || y < bottom || y >= top)
                    Assert.Equal(0, page.GetPixel(x, y).A);
    }

    [Fact]
    public void AddingGlyphsBumpsThePageVersionButLayingOutKnownGlyphsDoesNot()
    {
        var font = NewFont();
        var g = new TextGenerator();
        g.Populate("abc", Settings(font));
        var page = font.Atlas.GetPage(0);
        int version = page.Version, atlasVersion = font.Atlas.Version;

        // A new generator has no cached layout, so an unchanged version shows that the atlas
        // already knew the three glyphs. In the next step "d" is the one new glyph.
        new TextGenerator().Populate("cab", Settings(font));
        Assert.Equal(version, page.Version);

        g.Populate("abcd", Settings(font));
        Assert.True(page.Version > version);
        Assert.True(font.Atlas.Version > atlasVersion);
    }

    [Fact]
    public void RequestCharactersRasterisesAheadOfLayout()
    {
        var font = NewFont();
        // The size must match the one the layout asks for, or Populate would rasterise the
        // characters again and raise the version.
        font.RequestCharacters("天体 abc", 20);
        int version = font.Atlas.Version;
        var g = new TextGenerator();
        g.Populate("体天 cab", Settings(font));
        Assert.Equal(version, font.Atlas.Version);
        // Same character and size, but bold needs an image of its own, so the version has to rise.
        font.RequestCharacters("天", 20, FontStyle.Bold);
        Assert.True(font.Atlas.Version > version);
    }

    /// <summary>
    /// The eight characters of the second label do not fit beside the four of the first, and a
    /// label draws from one page, so the whole second label goes to page 1.
    /// </summary>
    [Fact]
    public void AFullPageOpensASecondPageAndEachLabelDrawsFromOnePage()
    {
        // 64 px pages hold nine 20 px ideographs (22 px cells with padding).
        var font = NewFont(pageSize: 64);
        var first = new TextGenerator();
        var second = new TextGenerator();
        first.Populate(FirstLabel, Settings(font));
        second.Populate(SecondLabel[..8], Settings(font));

        Assert.Equal(2, font.Atlas.PageCount);
        Assert.Same(font.Atlas.GetPage(0), first.Texture);
        Assert.Same(font.Atlas.GetPage(1), second.Texture);
        AssertEveryGlyphSamplesCoverage(first);
        AssertEveryGlyphSamplesCoverage(second);

        // Laying the first label out again keeps it on its page: nothing moves, nothing is rebuilt.
        int generation = font.Atlas.Generation;
        // Drops the cached layout, so the Populate that follows has to lay the text out again
        // instead of returning early.
        first.Invalidate();
        first.Populate(FirstLabel, Settings(font));
        Assert.Same(font.Atlas.GetPage(0), first.Texture);
        Assert.Equal(generation, font.Atlas.Generation);
    }

    /// <summary>
    /// SecondLabel has 13 distinct characters against nine full-size ones per page. Further pages
    /// cannot help, as a label draws from one page, so a limit of 8 and a limit of 1 must both lead
    /// to smaller images.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(1)]
    public void ATextLargerThanAPageIsDrawnFromSmallerGlyphImagesOnOnePageWithinThePageLimit(int maxPages)
    {
        var font = NewFont(pageSize: 64, maxPages: maxPages);
        var g = new TextGenerator();
        var full = new TextGenerator();
        // The same text in a font with the default page size serves as the reference for the quad
        // widths below.
        full.Populate(SecondLabel, Settings(NewFont()));
        Assert.True(g.Populate(SecondLabel, Settings(font)));
        Assert.InRange(font.Atlas.PageCount, 1, maxPages);
        Assert.Equal(SecondLabel.Length, g.CharacterCount);
        for (int i = 0; i < SecondLabel.Length; i++) Assert.False(IsCollapsed(g, i));
        // Every glyph is on the label's one page, and drawn about as large as at its full raster size
        // (within a pixel of the smaller image, enlarged).
        AssertEveryGlyphSamplesCoverage(g, minimum: 3);
        // Vertices q and q + 1 are the quad's top left and top right, so their X difference is the
        // drawn width, which may be off by up to 3.
        for (int q = 0; q < g.Verts.Count; q += 4)
        {
            float fullWidth = full.Verts[q + 1].Position.X - full.Verts[q].Position.X;
            Assert.InRange(g.Verts[q + 1].Position.X - g.Verts[q].Position.X, fullWidth - 3, fullWidth + 3);
        }
    }

    [Fact]
    public void TwentyThousandDistinctIdeographsAtALargeSizeKeepTheAtlasWithinItsPagesAndWarnOnce()
    {
        using var host = HeadlessHost.CreateTemp();
        var warnings = new List<string>();
        EngineLog.MessageReceived += (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };
        var font = NewFont(pageSize: 1024, maxPages: 4);
        // Consecutive code points from 0x4E00, each a single UTF-16 char, so text index and
        // character index agree when IsCollapsed is asked below.
        var text = new string(Enumerable.Range(0x4E00, 20_000).Select(c => (char)c).ToArray());
        var g = new TextGenerator();
        var s = Settings(font, width: 4000, height: 100_000, size: 120);

        Assert.True(g.Populate(text, s));
        // Forces a second full layout; the warning must still have been logged just once after it.
        g.Invalidate();
        Assert.True(g.Populate(text, s));

        Assert.InRange(font.Atlas.PageCount, 1, 4);
        // The pixel count shows that pages keep their size and do not grow to take the text in.
        Assert.All(font.Atlas.Pages, p => Assert.Equal(1024 * 1024, p.Pixels.Length));
        Assert.Single(warnings, w => w.Contains("does not fit one 1024 px atlas page"));
        int drawn = 0;
        for (int i = 0; i < text.Length; i++) if (!IsCollapsed(g, i)) drawn++;
        // Up to 999 characters may be collapsed; the rest must have a visible quad.
        Assert.True(drawn > 19_000, $"{drawn} glyphs drawn");
    }

    /// <summary>
    /// With one page allowed, the 11 distinct glyphs of the two labels cannot stay together. Laying
    /// out the second label has to clear the page, raise AtlasRebuilt and count Generation up by
    /// exactly one.
    /// </summary>
    [Fact]
    public void ReachingThePageLimitRebuildsTheAtlasAndTellsLabels()
    {
        var font = NewFont(pageSize: 64, maxPages: 1);
        Font? rebuilt = null;
        font.AtlasRebuilt += f => rebuilt = f;
        var first = new TextGenerator();
        first.Populate(FirstLabel, Settings(font));
        int generation = font.Atlas.Generation;

        var second = new TextGenerator();
        second.Populate(SecondLabel[..8], Settings(font));
        Assert.Same(font, rebuilt);
        Assert.Equal(generation + 1, font.Atlas.Generation);
        Assert.Equal(1, font.Atlas.PageCount);
        AssertEveryGlyphSamplesCoverage(second);

        // The first label's cached layout is stale; populating again lays it out anew.
        first.Populate(FirstLabel, Settings(font));
        AssertEveryGlyphSamplesCoverage(first);
    }

    /// <summary>
    /// Maps each quad's top-left and bottom-right UVs to page pixels and counts those with alpha
    /// above 100. V grows upwards, so rows run from the bottom right's Y to the top left's. A quad
    /// of no area counts 0 and fails, so this suits labels whose characters all have ink. Callers
    /// whose glyph images are shrunk pass a lower minimum.
    /// </summary>
    private static void AssertEveryGlyphSamplesCoverage(TextGenerator g, int minimum = 10)
    {
        var page = g.Texture!;
        for (int q = 0; q < g.Verts.Count; q += 4)
        {
            var tl = g.Verts[q].Uv0;
            var br = g.Verts[q + 2].Uv0;
            int covered = 0;
            for (int y = (int)(br.Y * page.Height); y < (int)(tl.Y * page.Height); y++)
                for (int x = (int)(tl.X * page.Width); x < (int)(br.X * page.Width); x++)
                    if (page.GetPixel(x, y).A > 100) covered++;
            Assert.True(covered > minimum, $"quad {q / 4} samples {covered} covered pixels");
        }
    }
    [Fact]
    public void SlotLookupsAnswerForTheirOwnPageAndFollowNewReservationsAndRebuilds()
    {
        var atlas = NewFont(pageSize: 128).Atlas;
        int first = atlas.AddPage(), second = atlas.AddPage();
        // One key is used on both pages. The reservations differ in width (5, 7, 3, then 9), so
        // found.Width tells which of them answered.
        var key = new GlyphKey(1, 42, 16, false);
        Assert.True(atlas.TryReserve(first, key, 5, 6, 0, -6, out _));
        Assert.True(atlas.TryGet(first, key, out var found));
        Assert.Equal(5, found.Width);
        Assert.False(atlas.TryGet(second, key, out _));

        Assert.True(atlas.TryReserve(second, key, 7, 8, 0, -8, out _));
        Assert.True(atlas.TryGet(second, key, out found));
        Assert.Equal(7, found.Width);
        // Going back to the first page right after a hit on the second shows that the last answer
        // is not reused for another page.
        Assert.True(atlas.TryGet(first, key, out found));
        Assert.Equal(5, found.Width);

        // A key reserved again on its page answers with the new slot, also right after a look-up.
        Assert.True(atlas.TryReserve(first, key, 3, 4, 0, -4, out _));
        Assert.True(atlas.TryGet(first, key, out found));
        Assert.Equal(3, found.Width);

        atlas.Clear();
        Assert.False(atlas.TryGet(first, key, out _));
        Assert.False(atlas.TryGet(second, key, out _));
        // Page 0 takes a reservation straight after Clear, with no AddPage call in between.
        Assert.True(atlas.TryReserve(0, key, 9, 9, 0, -9, out _));
        Assert.True(atlas.TryGet(0, key, out found));
        Assert.Equal(9, found.Width);
    }

    [Fact]
    public void KerningAskedAgainAmongMorePairsThanTheRecentTableHoldsMatchesAFreshFont()
    {
        // 54 characters make 54 x 54 = 2916 ordered pairs.
        const string letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz.,";
        var used = Font.Load(LatinPath);
        var fresh = Font.Load(LatinPath);
        foreach (char l in letters)
            foreach (char r in letters)
                used.GetKerning(l, r, 32);
        int kerned = 0;
        // Asks in the reverse order of the first round. The fresh font meets each pair for the
        // first time here, so its answer cannot come from an earlier request for that pair.
        for (int a = letters.Length - 1; a >= 0; a--)
            for (int b = letters.Length - 1; b >= 0; b--)
            {
                float expected = fresh.GetKerning(letters[a], letters[b], 32);
                Assert.Equal(expected, used.GetKerning(letters[a], letters[b], 32));
                if (expected != 0) kerned++;
            }
        // Without a kerned pair the comparison would pass on zeros alone and prove nothing.
        Assert.True(kerned > 0, "the latin face has kerned pairs");
    }
}
