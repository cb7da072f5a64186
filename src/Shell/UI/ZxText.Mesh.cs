/*
 * Turns the label's output text into quads and puts child images, templates and underlines over
 * them. OnPopulateMesh takes the text from OutputText, fills _quads through LayOut or
 * LayOutArabic, lets ShowRichText shift and collapse placeholder quads in place, and then hands
 * _quads to the vertex helper. ShowRichText measures the link boxes before it collapses anything,
 * then starts PlaceImages, which creates or reuses the child objects one frame later. A vertex
 * index is a character index times four, counted in the raw or the trimmed index space as
 * IsAutoLineFeed decides.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Text;
using Engine.UI;
using Engine.Rendering;
using Shell.Localisation;
using Shell.UI.Arabic;

namespace Shell.UI;

public partial class ZxText
{
    private readonly List<UIVertex> _quads = new();
    #pragma warning disable IDE1006 // established names of this class's state
    /// <summary>
    /// Pool indexed by TextureInfo.index; it grows on demand, and entries an earlier text used are
    /// hidden by scale rather than removed.
    /// </summary>
    private readonly List<Image> m_Images = new();
    #pragma warning restore IDE1006
    private readonly List<Image> _underlines = new();
    #pragma warning disable IDE1006 // established names of this class's state
    private readonly List<RectTransform> m_Rects = new();
    /// <summary>
    /// Runs parallel to m_Rects: slot i holds the template instance under rectangle i, or null
    /// while there is none.
    /// </summary>
    private readonly List<GameObject?> m_Effects = new();
    private readonly UIVertex[] m_TempVerts = new UIVertex[4];
    /// <summary>
    /// The pending placement pass, kept so that a newer build can stop it; null when none is
    /// waiting.
    /// </summary>
    private Coroutine? m_ImageCouroutine;
    #pragma warning restore IDE1006

    /// <summary>The quads of the last build (four vertices per character), after mirroring and placeholder handling.</summary>
    public IReadOnlyList<UIVertex> Quads => _quads;

    /// <summary>True when the last build used the Arabic layout.</summary>
    public bool LaidOutRightToLeft { get; private set; }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        _quads.Clear();
        LaidOutRightToLeft = false;
        var source = Value;
        if (!GameObject.ActiveInHierarchy || string.IsNullOrEmpty(source))
        {
            ClearTables();
            return;
        }
        var size = RectTransform.Rect.Size;
        // A rectangle without area gets no mesh, except in rich mode when the source holds a
        // Unicode emoji; then parsing and layout still run.
        if ((size.X <= 0 || size.Y <= 0) && !(UseZxRichText && EmojiRegex().IsMatch(source)))
        {
            ClearTables();
            return;
        }

        var output = OutputText();
        if (UsesArabicLayout(output)) LayOutArabic(output, size);
        else LayOut(output, GetGenerationSettings(size));

        if (UseZxRichText)
        {
            ShowRichText();
            // Waits a frame so that the setting changes after this mesh build and not in the
            // middle of it.
            if (!SupportRichText && IsActiveAndEnabled) StartCoroutine(NextFrame(() => SupportRichText = true));
        }
        else ClearTables();
        if (_hrefAction is not null && IsActiveAndEnabled && !RaycastTarget) ScheduleRaycastTarget();

        // The span looks straight into the list's storage, so nothing may be added to _quads while
        // it is in use.
        var quads = CollectionsMarshal.AsSpan(_quads);
        for (int q = 0; q + 3 < quads.Length; q += 4)
        {
            m_TempVerts[0] = quads[q]; m_TempVerts[1] = quads[q + 1]; m_TempVerts[2] = quads[q + 2]; m_TempVerts[3] = quads[q + 3];
            vh.AddUIVertexQuad(m_TempVerts);
        }
    }

    private void LayOut(string text, in TextGenerationSettings settings)
    {
        // Recorded before the generator runs, so ChangedSinceBuild compares against the scale of
        // the latest attempt, even a failed one.
        _builtPixelsPerUnit = PixelsPerUnit;
        var gen = CachedTextGenerator;
        // On failure _quads stays empty, as OnPopulateMesh cleared it, and the range checks in
        // ShowRichText then skip the placeholders and links.
        if (!gen.Populate(text, settings)) return;
        var verts = gen.Verts;
        for (int i = 0; i < verts.Count; i++) _quads.Add(verts[i]);
    }

    private float _builtPixelsPerUnit = 1f;

    /// <summary>A new canvas scale needs glyphs rasterised at the new size.</summary>
    protected override bool ChangedSinceBuild() => PixelsPerUnit != _builtPixelsPerUnit;

    /// <summary>
    /// Places images and templates over their placeholders, collapses the placeholder quads and
    /// computes the link boxes.
    /// </summary>
    private void ShowRichText()
    {
        // Both tables hold the same EmojiInfo objects under different keys. The raw keys fit only
        // when each character, tags included, has its own quad; otherwise the trimmed keys do.
        var table = IsAutoLineFeed ? m_Emojis : m_EmojisReallyIndex;
        var quads = CollectionsMarshal.AsSpan(_quads);
        float drop = FontSize * 0.1f;
        foreach (var (charIndex, info) in table)
        {
            int v = charIndex * 4;
            // A placeholder past the end of the generated quads is skipped. Character 5 owns
            // vertices 20 to 23, so it needs at least 24 vertices.
            if (v + 3 >= quads.Length) continue;
            // Lowers the whole quad by a tenth of the font size, for instance 2 units at size 20.
            // The link boxes and image positions computed below include this shift.
            for (int k = 0; k < 4; k++) quads[v + k].Position.Y -= drop;
            if (info.type != MatchType.Emoji) continue;
            // Adds the sprite's index and frame to the texture coordinates in steps of 10: index
            // 3, frame 2 shifts them by (30, 20).
            var shift = new Vector2(info.sprite.index * 10, info.sprite.frame * 10);
            for (int k = 0; k < 4; k++) quads[v + k].Uv0 += shift;
        }
        // Boxes first: an image with a URL is clicked over its spacer, which collapses below.
        ComputeRichTextBoundsInfo();
        foreach (var (charIndex, info) in table)
        {
            int v = charIndex * 4;
            if (v + 3 >= quads.Length || info.type == MatchType.Emoji) continue;
            // Vertex 3 supplies the child's position and has to be read before the next loop moves
            // it.
            var bl = quads[v + 3].Position;
            info.texture.position = new Vector2(bl.X, bl.Y);
            // Moving vertices 1 to 3 onto vertex 0 leaves a quad without area, so the spacer draws
            // nothing while later quads keep their indices.
            for (int k = 1; k < 4; k++) quads[v + k].Position = quads[v].Position;
        }
        if (GameObject.ActiveInHierarchy && IsActiveAndEnabled)
        {
            if (m_ImageCouroutine is not null) StopCoroutine(m_ImageCouroutine);
            // Existing underlines are reason enough to run: with no link left to underline, the
            // pass still has to hide the old ones.
            m_ImageCouroutine = table.Count > 0 || IsDrawUnderLine || _underlines.Count > 0 ? StartCoroutine(PlaceImages()) : null;
        }
    }

    /// <summary>One box per line each link spans, from its quads.</summary>
    private void ComputeRichTextBoundsInfo()
    {
        bool raw = IsAutoLineFeed;
        var quads = CollectionsMarshal.AsSpan(_quads);
        foreach (var href in m_Hrefs)
        {
            href.boxes.Clear();
            href._isMultiLine = !raw;
            int start = raw ? href._rawStartIndex : href._trimStartIndex;
            int end = raw ? href._rawEndIndex : href._trimEndIndex;
            // A link whose first quad was not generated keeps an empty box list, so it gets no
            // underline either.
            if (start < 0 || start + 3 >= quads.Length) continue;
            var box = QuadBounds(quads, start);
            int line = GetLineNum(box.Center.Y);
            // The end index is the link's last vertex, inclusive. Three characters from character
            // 10 give start 40 and end 51, so v takes 44 and 48 after the first quad.
            for (int v = start + 4; v + 3 < quads.Length && v < end; v += 4)
            {
                var q = QuadBounds(quads, v);
                int qLine = GetLineNum(q.Center.Y);
                // A new box needs both signs of a line break: the quad starts below the current
                // box and belongs to a later line. A glyph that merely sits low on the same line
                // is merged instead.
                if (quads[v].Position.Y < box.YMin && qLine > line)
                {
                    href.boxes.Add(box);
                    box = q;
                    line = qLine;
                }
                else box = Union(box, q);
            }
            href.boxes.Add(box);
        }
    }

    private static Rect QuadBounds(ReadOnlySpan<UIVertex> quads, int v)
    {
        // Taking the extremes of all four corners makes the result independent of vertex order, so
        // it also holds for mirrored quads. The caller must ensure that v + 3 is in range.
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            var p = quads[v + k].Position;
            xMin = MathF.Min(xMin, p.X); xMax = MathF.Max(xMax, p.X);
            yMin = MathF.Min(yMin, p.Y); yMax = MathF.Max(yMax, p.Y);
        }
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    private static Rect Union(Rect a, Rect b)
    {
        float xMin = MathF.Min(a.XMin, b.XMin), yMin = MathF.Min(a.YMin, b.YMin);
        return new Rect(xMin, yMin, MathF.Max(a.XMax, b.XMax) - xMin, MathF.Max(a.YMax, b.YMax) - yMin);
    }

    /// <summary>The last line whose top is at or above the height y (0 when none is).</summary>
    private int GetLineNum(float y)
    {
        var lines = CachedTextGenerator.Lines;
        int found = 0;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].TopY >= y) found = i;
        return found;
    }

    private IEnumerator PlaceImages()
    {
        // The first step waits a frame, so child objects are created outside the mesh build. The
        // tables are read after the wait and reflect any parse or clearing in between.
        yield return null;
        var table = IsAutoLineFeed ? m_Emojis : m_EmojisReallyIndex;
        foreach (var info in table.Values)
        {
            var t = info.texture;
            if (info.type == MatchType.Texture)
            {
                // Images and templates are numbered separately by the parser, so index 0 can occur
                // once in each pool.
                var image = GetOrCreateImage(t.index);
                t.image = image;
                Place(image.RectTransform, t.position, new Vector2(info.width, info.height));
                if (AutoFillTexture) image.Sprite = Engine.Resources.Load<Sprite>(t.content);
                else m_EmojiFillHandler?.Invoke(image, t.content);
            }
            else if (info.type == MatchType.CustomFill)
            {
                var rect = GetOrCreateRect(t.index);
                t.rect = rect;
                Place(rect, t.position, new Vector2(info.width, info.height));
                if (AutoFillPfb) FillTemplate(rect, t.index, t.content);
                else m_CustomFillHandler?.Invoke(rect, t.content);
            }
        }
        PlaceUnderlines();
        m_ImageCouroutine = null;
    }

    /// <summary>With <see cref="IsDrawUnderLine"/>, a line under every box of every shown link, in the link's colour.</summary>
    private void PlaceUnderlines()
    {
        // Counts the underlines used in this pass; the pool entries from n onwards are hidden at
        // the end.
        int n = 0;
        if (IsDrawUnderLine)
        {
            // One fourteenth of the font size, but at least 1: size 28 gives 2, size 10 gives 1.
            float thickness = MathF.Max(1f, FontSize / 14f);
            foreach (var href in m_Hrefs)
            {
                // Links over an image or template are parsed with show off and so get no line.
                if (!href.show) continue;
                foreach (var box in href.boxes)
                {
                    while (_underlines.Count <= n)
                    {
                        var go = new GameObject("underline_" + _underlines.Count, typeof(RectTransform)) { Layer = GameObject.Layer };
                        go.Transform.SetParent(Transform, false);
                        var line = go.AddComponent<Image>();
                        line.RaycastTarget = false;
                        _underlines.Add(line);
                    }
                    var u = _underlines[n++];
                    u.Color = href.color;
                    // Starting one thickness below the box makes the line's top edge touch the
                    // box's bottom.
                    Place(u.RectTransform, new Vector2(box.XMin, box.YMin - thickness), new Vector2(box.Width, thickness));
                }
            }
        }
        for (int i = n; i < _underlines.Count; i++) _underlines[i].Transform.LocalScale = Vector3.Zero;
    }

    private void Place(RectTransform child, Vector2 position, Vector2 size)
    {
        // Anchored at the label's pivot, which is the origin of the mesh's local space.
        var pivot = RectTransform.Pivot;
        child.AnchorMin = pivot;
        child.AnchorMax = pivot;
        // With a zero pivot the position names the child's lower left corner, matching the corner
        // read from vertex 3.
        child.Pivot = Vector2.Zero;
        // Undoes the zero scale that hides pooled children between texts.
        child.LocalScale = Vector3.One;
        child.SizeDelta = size;
        child.AnchoredPosition = position;
    }

    private Image GetOrCreateImage(int index)
    {
        while (m_Images.Count <= index)
        {
            var go = new GameObject("emoji_" + m_Images.Count, typeof(RectTransform)) { Layer = GameObject.Layer };
            go.Transform.SetParent(Transform, false);
            var image = go.AddComponent<Image>();
            // Keeps the child from taking pointer hits meant for the label, which tests the links
            // itself.
            image.RaycastTarget = false;
            m_Images.Add(image);
        }
        return m_Images[index];
    }

    private RectTransform GetOrCreateRect(int index)
    {
        while (m_Rects.Count <= index)
        {
            var go = new GameObject("custom_" + m_Rects.Count, typeof(RectTransform)) { Layer = GameObject.Layer };
            go.Transform.SetParent(Transform, false);
            m_Rects.Add((RectTransform)go.Transform);
            // Added together with the rectangle so that both lists keep the same length and
            // FillTemplate can index m_Effects directly.
            m_Effects.Add(null);
        }
        return m_Rects[index];
    }

    private void FillTemplate(RectTransform rect, int index, string content)
    {
        if (m_Effects[index] is { IsDestroyed: false }) return;
        var template = Engine.Resources.Load<GameObject>(content);
        // An unknown template leaves the slot empty, so a later placement pass tries to load it
        // again.
        if (template is null) return;
        var instance = Instantiate(template);
        instance.Transform.SetParent(rect, false);
        instance.Transform.LocalScale = Vector3.One;
        instance.Transform.LocalPosition = Vector3.Zero;
        m_Effects[index] = instance;
    }

    /// <summary>Images and rectangles of an earlier text are hidden (scale 0) and reused by index.</summary>
    private void HidePlaceholders()
    {
        // Pooled children can be destroyed from elsewhere, so each one is checked before its
        // transform is touched.
        foreach (var image in m_Images)
            if (image is { IsDestroyed: false }) image.Transform.LocalScale = Vector3.Zero;
        foreach (var rect in m_Rects)
            if (rect is { IsDestroyed: false }) rect.LocalScale = Vector3.Zero;
    }
}
