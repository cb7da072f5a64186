/*
 * Exercises a text label whose tags turn into links, inline images and prefab children, from the
 * parsed string down to clicks. Setting Value only stores the text; the next frame parses it into
 * m_OutputText, Hrefs and Emojis and builds the quads, and child objects are placed a frame later,
 * which is why many tests run two or three frames. Clicks are aimed at the link boxes found that
 * way. The rules for coordinates, colours, terms and indices are called directly and need no
 * frame. Two smaller classes at the end cover underlines and the material of a sprite set.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Shell.UI;
using MatchType = Shell.UI.MatchType;

namespace Shell.Tests.UI;

public sealed class ZxTextTests : UiScene
{
    /// <summary>
    /// Runs no frame itself, so a test can still change the colour, the rules or the callback
    /// before the text is first parsed. Tables and quads must not be read until the test has called
    /// Frame().
    /// </summary>
    private ZxText Label(string text, float width = 400, float height = 200, bool rich = true)
    {
        var label = Add<ZxText>("Label", Vector2.Zero, new Vector2(width, height));
        label.FontSize = 20;
        label.UseZxRichText = rich;
        label.Value = text;
        return label;
    }

    [Fact]
    public void A_link_tag_becomes_coloured_text_with_one_link_over_its_inner_text()
    {
        var label = Label("a<MixType=Link Url=x>b</MixType>c");
        // The tag names no colour, so the link takes the label's: four channels of 1 become
        // FFFFFFFF in the output.
        label.Color = new Color(1, 1, 1, 1);
        Frame();
        Assert.Equal("a<color=#FFFFFFFF>b</color>c", label.m_OutputText);
        var link = Assert.Single(label.Hrefs);
        Assert.Equal("x", link.url);
        Assert.True(link.show);
        var box = Assert.Single(link.boxes);
        // The box covers the quad of b and neither a nor c.
        int b = label.m_OutputText.IndexOf('b');
        // Quads holds four corners for each character of the output string, tags included. Here
        // "b" follows "a" and a 17-character colour tag, so its index is 18 and its first corner
        // is 72.
        var bQuad = label.Quads[b * 4];
        Assert.InRange(bQuad.Position.X + 1, box.XMin, box.XMax);
        Assert.True(label.Quads[0].Position.X < box.XMin, "a lies left of the link");
        // Searched from the end, because the first "c" belongs to the word "color" in the tag.
        int c = label.m_OutputText.LastIndexOf('c');
        Assert.True(label.Quads[c * 4].Position.X >= box.XMax - 0.01f, "c lies right of the link");
    }

    [Fact]
    public void An_image_tag_leaves_an_invisible_spacer_and_an_image_child_at_its_bottom_left()
    {
        Engine.Resources.Register("icon_star", () => Sprite.Create(new Texture2D(4, 4)));
        var label = Label("go <MixType=Img Size=(40,20) Content=icon_star/> now");
        Frame();
        // Size is written as (height,width). Height 40 becomes the quad's size, and its width is
        // the ratio 20 / 40 = 0.50.
        Assert.Contains("<quad size=40 width=0.50 />", label.m_OutputText);
        int s = label.m_OutputText.IndexOf("<quad", StringComparison.Ordinal);
        // Emojis is keyed by the position of the "<quad" tag in the output string, so the same
        // index leads to the spacer's corners.
        var info = label.Emojis[s];
        Assert.Equal((MatchType.Texture, 0, 20, 40), (info.type, info.texture.index, info.width, info.height));
        // The spacer quad collapsed onto its first corner: it draws nothing.
        var q0 = label.Quads[s * 4].Position;
        for (int k = 1; k < 4; k++) Assert.Equal(q0, label.Quads[s * 4 + k].Position);

        Frame(); // images are placed one frame after the rebuild
        var child = label.Transform.Find("emoji_0");
        Assert.NotNull(child);
        var image = child!.GameObject.GetComponent<Image>()!;
        Assert.Equal(new Vector2(20, 40), image.RectTransform.Rect.Size);
        Assert.NotNull(image.Sprite);
        // The child's rectangle starts at the placeholder's bottom-left corner, in the label's space.
        Assert.Equal(info.texture.position, new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
        Assert.Equal(Vector3.One, child.LocalScale);
    }

    [Fact]
    public void Images_and_templates_are_numbered_apart_and_reused_when_the_text_changes()
    {
        var template = new GameObject("pfb_badge");
        Engine.Resources.Register("pfb_badge", () => template);
        var label = Label("<MixType=Img Content=a/><MixType=Pfb Content=pfb_badge/><MixType=Image Content=b/>");
        Frame();
        Frame();
        // Sorting by key gives text order. Each kind has its own counter: "a" is texture 0, the
        // prefab is custom 0, and "b" is texture 1 rather than 2. These numbers also name the
        // children emoji_0, custom_0 and emoji_1.
        var indices = label.Emojis.OrderBy(e => e.Key).Select(e => (e.Value.type, e.Value.texture.index)).ToArray();
        Assert.Equal(new[] { (MatchType.Texture, 0), (MatchType.CustomFill, 0), (MatchType.Texture, 1) }, indices);
        Assert.NotNull(label.Transform.Find("custom_0"));
        Assert.Equal(1, label.Transform.Find("custom_0")!.ChildCount);

        // Children that are no longer needed stay under the label with a scale of zero, so they
        // can be found and used again. Two frames are needed, as the children follow the parse by
        // one.
        label.Value = "plain";
        Frames(2);
        Assert.Empty(label.Emojis);
        Assert.Equal(Vector3.Zero, label.Transform.Find("emoji_1")!.LocalScale);
        Assert.Equal(Vector3.Zero, label.Transform.Find("custom_0")!.LocalScale);
    }

    /// <summary>
    /// In each row the tag fails to match as a whole, so its characters must come out untouched and
    /// leave no table entry behind.
    /// </summary>
    [Theory]
    [InlineData("x<MixType=Link Url=u></MixType>y")] // container without inner text
    [InlineData("x<MixType=Img/>y")] // self-closing without content
    [InlineData("x<MixType=Img Url=u Size=(2,2) Content=a/>y")] // attributes out of order
    [InlineData("x<MixType=Gif Content=a/>y")] // unknown kind
    public void A_malformed_or_empty_tag_stays_in_the_text_as_written(string text)
    {
        var label = Label(text);
        Frame();
        Assert.Equal(text, label.m_OutputText);
        Assert.Empty(label.Hrefs);
        Assert.Empty(label.Emojis);
    }

    [Theory]
    [InlineData("x<MixType=Img Size=(99999999999,20) Content=a/>y")] // height beyond any number
    [InlineData("x<MixType=Img Size=(20,2147483648) Content=a/>y")] // width one past the largest int
    public void A_tag_whose_size_is_beyond_any_number_stays_plain_text_and_the_rest_of_the_label_draws(string text)
    {
        var label = Label(text);
        Frame();
        Assert.Equal(text, label.m_OutputText);
        Assert.Empty(label.Emojis);
        Assert.NotEmpty(label.Quads);
    }

    [Fact]
    public void A_huge_tag_size_is_clamped_to_the_limit()
    {
        // 2000000000 still fits an int, so the tag is parsed and its height is cut to MaxTagSize.
        // The width of 30 is within the limit and stays. A number that does not fit an int leaves
        // the tag as plain text instead.
        var label = Label("x<MixType=Img Size=(2000000000,30) Content=a/>y");
        Frame();
        var info = Assert.Single(label.Emojis).Value;
        Assert.Equal((MatchResult.MaxTagSize, 30), (info.height, info.width));
        Assert.Contains($"<quad size={MatchResult.MaxTagSize} ", label.m_OutputText);
    }

    [Fact]
    public void Two_ignore_rtl_stretches_on_one_line_are_two_stretches()
    {
        // A greedy pattern would return one stretch running from "ab" to "cd" with the Arabic word
        // inside. The expression can also match text outside the tags, so only matches that begin
        // with the tag are compared.
        var matches = Shell.UI.Arabic.ArabicText.IgnoreRtlTagRegex().Matches("<ignoreRTL>ab</ignoreRTL> مرحبا <ignoreRTL>cd</ignoreRTL>");
        var wrapped = matches.Where(m => m.Value.StartsWith("<ignoreRTL>")).Select(m => m.Groups["val"].Value).ToArray();
        Assert.Equal(new[] { "ab", "cd" }, wrapped);
    }

    [Theory]
    [InlineData("<b 1,2>3,4", 1)] // inside a tag: left alone
    [InlineData("1,2<x>3,4</x>", 2)]
    [InlineData("a>1,2", 1)] // a stray ">" before counts as the end of a tag
    [InlineData("1,2>", 0)] // a ">" after with no "<" between: inside a tag
    [InlineData("<1,2", 0)]
    public void The_coordinate_rule_links_only_outside_tags(string text, int links)
    {
        var label = Label("");
        label.ExpansionHyperLink = new[] { true, true };
        var output = label.GetTouchWordsOutputText(text);
        // Counts the opening tags the rule has written. In "<b 1,2>3,4" the first pair stands
        // between "<" and ">" and is skipped, the second follows the tag and is linked, which
        // gives 1.
        Assert.Equal(links, System.Text.RegularExpressions.Regex.Matches(output, "<MixType=link").Count);
    }

    [Fact]
    public void One_label_that_throws_while_rebuilding_is_logged_once_and_the_others_on_the_canvas_draw()
    {
        // Added before the good label, so an exception that escaped its rebuild could keep the
        // label from being drawn.
        var bad = Add<ThrowingGraphic>("Bad", Vector2.Zero, new Vector2(10, 10));
        var good = Label("still here");
        var errors = new List<string>();
        void OnLog(string m, string st, LogType t) { if (t is LogType.Exception or LogType.Error) errors.Add(m); }
        EngineLog.MessageReceived += OnLog;
        try
        {
            Frame();
            // Asks for a second rebuild of the failing graphic. Two frames must still give a
            // single log entry, or a broken label would fill the log frame after frame.
            bad.SetVerticesDirty();
            Frame();
        }
        finally { EngineLog.MessageReceived -= OnLog; }
        Assert.Single(errors, e => e.Contains("cannot be rebuilt"));
        Assert.NotEmpty(good.Quads);
    }

    /// <summary>
    /// Fails each time its mesh is built, whatever its state.
    /// </summary>
    private sealed class ThrowingGraphic : Graphic
    {
        protected override void OnPopulateMesh(VertexHelper vh) => throw new OverflowException("a size out of range");
    }

    /// <summary>
    /// Six digits get the label's alpha appended, so "#FF0000" with alpha 0x80 gives "#FF000080";
    /// eight digits already carry an alpha and are kept. Three digits are not expanded, only
    /// extended: "#ABC" becomes "#ABCFF".
    /// </summary>
    [Theory]
    [InlineData("", 0x80, "#FFFFFF80")]
    [InlineData("#FF0000", 0x80, "#FF000080")]
    [InlineData("#00FF0040", 0x80, "#00FF0040")]
    [InlineData("#ABC", 0xFF, "#ABCFF")]
    public void Tag_colours_are_completed_with_the_label_alpha(string tagColour, int labelAlpha, string expected)
    {
        var r = new MatchResult { htmlColor = tagColour };
        var label = new Color(1, 1, 1, labelAlpha / 255f);
        Assert.Equal(expected, r.GetHexColor(label));
    }

    [Fact]
    public void A_colour_that_does_not_parse_falls_back_to_the_label_colour()
    {
        // Three digits are not read as a short form of six, so the result is the label's own
        // colour, unchanged.
        var r = new MatchResult { htmlColor = "#ABC" };
        var label = new Color(0.2f, 0.4f, 0.6f, 1);
        Assert.Equal(label, r.GetColor(label));
        // 0.667 × 255 = 170.085, which rounds to 170, or AA.
        Assert.Equal("FFAA00FF", MatchResult.ColorToHex(new Color(1, 0.667f, 0, 1)));
        // 0.5 × 255 = 127.5 rounds to the even 128.
        Assert.Equal("80808080", MatchResult.ColorToHex(new Color(0.5f, 0.5f, 0.5f, 0.5f)));
    }

    /// <summary>
    /// The url lists the rule's number, the whole match, the pair without brackets, and the two
    /// numbers. For "[7、8]" the whole match keeps its brackets while the next field drops them, and
    /// the shown text has one pair of brackets either way. The full-width comma and the ideographic
    /// comma separate numbers as well as the plain one. "500,12" is not taken as a coordinate, and
    /// digits inside the colour tag are left alone.
    /// </summary>
    [Theory]
    [InlineData("at 123,456 now", "at <MixType=link Color=#FFAA00FF url = 1|123,456|123,456|123|456>[123,456]</MixType> now")]
    [InlineData("at 500,12 now", "at 500,12 now")]
    [InlineData("12\uFF0C34", "<MixType=link Color=#FFAA00FF url = 1|12\uFF0C34|12\uFF0C34|12|34>[12\uFF0C34]</MixType>")]
    [InlineData("[7\u30018]", "<MixType=link Color=#FFAA00FF url = 1|[7\u30018]|7\u30018|7|8>[7\u30018]</MixType>")]
    [InlineData("<color=#FF0000FF>1,2</color>", "<color=#FF0000FF><MixType=link Color=#FFAA00FF url = 1|1,2|1,2|1|2>[1,2]</MixType></color>")]
    public void The_coordinate_rule_turns_map_coordinates_into_links(string text, string expected)
    {
        var label = Label("");
        label.ExpansionHyperLink = new[] { true, true };
        Assert.Equal(expected, label.GetTouchWordsOutputText(text));
    }

    [Fact]
    public void A_coordinate_link_reports_its_url_to_the_callback_when_clicked()
    {
        // The text has no tag of its own. The coordinate rule writes one during the rebuild and
        // the tag parser then turns it into a link, so the rules must be switched on before the
        // first frame.
        var label = Label("Fleet at 123,456", 400, 60);
        label.ExpansionHyperLink = new[] { true, true };
        string? clicked = null;
        label.SetHyperlinkCallback((_, url) => clicked = url);
        Frames(2);
        var link = Assert.Single(label.Hrefs);
        Assert.Equal(1, ZxText.GetHyperLinkType(link.url));
        var box = Assert.Single(link.boxes);
        Click(Screen(box.Center.X, box.Center.Y));
        // The rule writes "url = 1|…" with blanks around the equals sign; the callback receives
        // the value without them.
        Assert.Equal("1|123,456|123,456|123|456", clicked);
    }

    [Fact]
    public void A_wrapped_link_has_a_box_per_line_and_a_click_between_them_hits_nothing()
    {
        var parentButton = Add<Button>("Button", Vector2.Zero, new Vector2(300, 300));
        int buttonClicks = 0;
        parentButton.OnClick.AddListener(() => buttonClicks++);
        // The label is a child of the button, so a click it does not take for itself would be
        // counted in buttonClicks. The width of 150 is too narrow for the sentence at size 20 and
        // forces the link onto a second line.
        var label = Add<ZxText>("Label", Vector2.Zero, new Vector2(150, 200), parentButton.Transform);
        label.FontSize = 20;
        label.UseZxRichText = true;
        label.Value = "Read <MixType=Link Url=news>the long news of the day</MixType>";
        var urls = new List<string>();
        label.SetHyperlinkCallback((_, url) => urls.Add(url));
        Frames(2);
        var link = Assert.Single(label.Hrefs);
        Assert.True(link.boxes.Count >= 2, $"{link.boxes.Count} boxes");
        var first = link.boxes[0];
        var second = link.boxes[1];
        // Y grows upwards, so the lower line has the smaller values. The 0.01 allows for rounding
        // where the boxes touch.
        Assert.True(second.YMax <= first.YMin + 0.01f, "the second box lies below the first");

        // Left of where the second line's part of the link starts, on the first line's height but
        // left of the link there: no box holds it, and the click is not passed to the button.
        var miss = new Vector2(first.XMin - 5, first.Center.Y);
        Assert.Null(label.HitTest(miss));
        Click(Screen(miss.X, miss.Y));
        Assert.Empty(urls);
        // A label with links keeps clicks on its area even where no link is hit; the button must
        // not react to a near miss.
        Assert.Equal(0, buttonClicks);

        Click(Screen(second.Center.X, second.Center.Y));
        Assert.Equal(new[] { "news" }, urls);
    }

    /// <summary>
    /// The counterpart of the near miss above: with no link in the text, the label lets the click
    /// through to its parent.
    /// </summary>
    [Fact]
    public void Without_links_a_click_on_the_label_reaches_the_button_behind_it()
    {
        var button = Add<Button>("Button", Vector2.Zero, new Vector2(300, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var label = Add<ZxText>("Label", Vector2.Zero, new Vector2(300, 100), button.Transform);
        label.UseZxRichText = true;
        label.Value = "Just words";
        Frame();
        Click(Screen(0, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Press_drag_away_and_release_does_not_follow_a_link_but_a_long_press_does()
    {
        var label = Label("<MixType=Link Url=go>GO GO GO</MixType>", 300, 60);
        var urls = new List<string>();
        label.SetHyperlinkCallback((_, url) => urls.Add(url));
        Frames(2);
        var box = Assert.Single(Assert.Single(label.Hrefs).boxes);
        var on = Screen(box.Center.X, box.Center.Y);

        PointerDown(on);
        // The pointer is released 150 away from the link it was pressed on, which cancels the
        // click.
        PointerMove(on + new Vector2(0, 150));
        PointerUp(on + new Vector2(0, 150));
        Assert.Empty(urls);

        PointerDown(on);
        // The time a press is held does not matter as long as it ends on the link.
        for (int i = 0; i < 45; i++) Frame(); // held for a second and a half
        PointerUp(on);
        Assert.Equal(new[] { "go" }, urls);
    }

    [Fact]
    public void An_image_with_a_url_is_a_link_over_its_spacer()
    {
        // The URL runs up to the next ">", so an image with a URL names its content inside.
        var label = Label("tap <MixType=Img Size=(30,30) Url=shop>x</MixType>", 300, 60);
        string? clicked = null;
        label.SetHyperlinkCallback((_, url) => clicked = url);
        Frames(2);
        var link = Assert.Single(label.Hrefs);
        // A text link has show set; a link made from an image has not, although it can be clicked
        // just the same.
        Assert.False(link.show);
        var box = Assert.Single(link.boxes);
        // The box takes its width from the 30 in Size, not from the inner "x", which only names
        // the content.
        Assert.Equal(30, box.Width, 1);
        Click(Screen(box.Center.X, box.Center.Y));
        Assert.Equal("shop", clicked);
    }

    /// <summary>
    /// No version leaves the text as the term, "2" appends "_2", and "3" uses the bracketed form
    /// "_[3]_". The last row holds a backslash followed by a letter, two characters each, which
    /// become a real line break and tab.
    /// </summary>
    [Theory]
    [InlineData("", "A", "A")]
    [InlineData("2", "A", "A_2")]
    [InlineData("3", "A", "A_[3]_")]
    [InlineData("", "one\\ntwo\\tx", "one\ntwo\tx")]
    public void The_term_carries_the_version(string ver, string text, string term)
    {
        var label = Label(text);
        label.Ver = ver;
        Assert.Equal(term, label.GetTerm());
    }

    [Fact]
    public void A_localised_label_shows_the_text_of_its_term()
    {
        var label = Label("舰队\\n出发");
        label.Localize = true;
        // SetLanguage looks up the term and writes the result back to Value at once, without a
        // frame.
        label.SetLanguage();
        // Untranslated terms are shown unchanged, with the escapes turned into a line break.
        Assert.Equal("舰队\n出发", label.Value);
    }

    /// <summary>
    /// Without a bar the whole url is read as the number, so "42" gives 42. Text that is not a
    /// number, or no text, gives -1.
    /// </summary>
    [Theory]
    [InlineData("1|123,456", 1)]
    [InlineData("42", 42)]
    [InlineData("x|1", -1)]
    [InlineData("", -1)]
    public void The_link_kind_is_the_number_before_the_first_bar(string url, int kind) =>
        Assert.Equal(kind, ZxText.GetHyperLinkType(url));

    /// <summary>
    /// In the first string only a, b and c count: both colour tags, the blank and the line break
    /// are skipped. In the second, "a" and the whole quad tag make 2.
    /// </summary>
    [Fact]
    public void Really_index_skips_colour_tags_blanks_and_breaks_and_counts_a_quad_as_one()
    {
        Assert.Equal(3, ZxText.GetReallyIndex("<color=#FF0000FF>a b</color>\nc"));
        Assert.Equal(2, ZxText.GetReallyIndex("a<quad size=20 width=1.00 />"));
    }

    [Fact]
    public void Trimmed_indices_count_only_characters_that_get_quads_when_tags_and_blanks_get_none()
    {
        var label = Label("a b<MixType=Link Url=x>c d</MixType><color=#FF0000FF>e</color><MixType=Img Url=y>z</MixType>f");
        // Parsed directly, so the indices are checked without building a mesh.
        label.ParseRichText(label.Value);
        var link = label.Hrefs[0];
        // Trimmed indices are corner numbers, four per counted character, with the end included.
        // "c" is character 2 and "d" is character 3, so the link runs from 2 × 4 = 8 to 3 × 4 + 3
        // = 15.
        Assert.Equal((8, 15), (link._trimStartIndex, link._trimEndIndex)); // "ab" before it, "cd" inside
        Assert.Equal(new[] { 5 }, label.EmojisReallyIndex.Keys); // a b c d e: the image is the sixth
        // The image is character 5, so its link covers corners 5 × 4 = 20 to 23.
        Assert.Equal((20, 23), (label.Hrefs[1]._trimStartIndex, label.Hrefs[1]._trimEndIndex));
    }

    [Fact]
    public void Touch_word_rules_run_in_order_and_a_rejected_match_stays_plain()
    {
        var label = Label("");
        // The number in rewriteFormat picks a group of the match, where group 0 is the whole
        // match. "#12" has "12" in group 1, which gives "No.12" and the url "7|#12|12". CheckFunc
        // sees the same groups and turns down "#0", which then stays as typed.
        label.AddTouchWordsEvent(new HyperLinkExpansionEvent { type = 7, RegPattern = "#([0-9]+)", rewriteFormat = "No.{1}", CheckFunc = g => g[1] != "0" });
        Assert.Equal("<MixType=link Color=#FFFFFFFF url = 7|#12|12>No.12</MixType> and #0",
            label.GetTouchWordsOutputText("#12 and #0"));
        label.RemoveAllTouchWordsEvent();
        Assert.Equal("#12", label.GetTouchWordsOutputText("#12"));
    }

    [Fact]
    public void Parsing_again_after_a_text_change_replaces_the_tables_and_link_ids_keep_growing()
    {
        var label = Label("<MixType=Link Url=a>A</MixType>");
        Frame();
        int firstId = label.Hrefs[0].id;
        label.Value = "<MixType=Link Url=b>B</MixType><MixType=Link Url=c>C</MixType>";
        Frame();
        Assert.Equal(new[] { "b", "c" }, label.Hrefs.Select(h => h.url));
        // The counter for ids is not reset by a new parse, so an id from the old text cannot be
        // mistaken for a link in the new one.
        Assert.True(label.Hrefs[0].id > firstId);
        // Removing the callbacks also clears the link table, without waiting for a frame.
        label.RemoveAllHyperlinkCallback();
        Assert.Empty(label.Hrefs);
    }
}

/// <summary>
/// Underlines are image children named by number, one for each box of a link. They are placed from
/// boxes that exist only after the text has been laid out, so the tests run three frames before
/// looking at them.
/// </summary>
public sealed class ZxTextUnderlineTests : UiScene
{
    [Fact]
    public void Underlines_follow_each_line_of_a_link_in_its_colour_and_go_when_switched_off()
    {
        var label = Add<ZxText>("Label", Vector2.Zero, new Vector2(150, 200));
        label.FontSize = 20;
        label.UseZxRichText = true;
        label.IsDrawUnderLine = true;
        label.Value = "Read <MixType=Link Color=#00FF00 Url=n>the long news of the day</MixType>";
        Frames(3);
        var link = Assert.Single(label.Hrefs);
        Assert.True(link.boxes.Count >= 2);
        for (int i = 0; i < link.boxes.Count; i++)
        {
            // The number in the child's name is the index of the box, which holds here because the
            // label has a single link.
            var line = label.Transform.Find("underline_" + i)!.GameObject.GetComponent<Image>()!;
            Assert.Equal(new Color(0, 1, 0, 1), line.Color);
            Assert.Equal(link.boxes[i].Width, line.RectTransform.Rect.Width, 2);
            Assert.True(line.Transform.LocalPosition.Y < link.boxes[i].YMin, "the line lies under the text");
        }
        label.IsDrawUnderLine = false;
        Frames(3);
        // As with images, a line that is switched off is scaled to zero and stays under the label.
        Assert.Equal(Vector3.Zero, label.Transform.Find("underline_0")!.LocalScale);
    }
}

/// <summary>
/// Covers the change of sprite set alone. No frame is run, so the material has to change inside the
/// EmojiType setter.
/// </summary>
public sealed class ZxTextEmojiSetTests : UiScene
{
    [Fact]
    public void Changing_the_sprite_set_takes_its_material_and_a_missing_set_falls_back_to_the_default()
    {
        var material = new Engine.Rendering.Material(Engine.Rendering.Shader.Find("UI/Default")) { Name = "icons_mat" };
        // Registered before the set is chosen, since the setter looks it up at once: "Icons" leads
        // to the resource "icons_mat".
        Engine.Resources.Register("icons_mat", () => material);
        var label = Add<ZxText>("Label", Vector2.Zero, new Vector2(100, 40));
        label.EmojiType = "Icons";
        Assert.Same(material, label.Material);
        label.EmojiType = "Nothing";
        // An unknown set must clear the material of the previous one. With Material null,
        // rendering uses the default material, so the label still draws.
        Assert.Null(label.Material);
        Assert.Same(Graphic.DefaultMaterial, label.MaterialForRendering);
    }
}
