/*
 * Checks the components and helpers that control how effects and models are drawn among UI
 * canvases: sorting order, render queue, clipping to a mask, fading and lightmaps. The tests build
 * small hierarchies under a headless host, attach the component under test and step the host,
 * because several components act on a frame and not when they are added. Materials are shared by
 * reference, so the tests watch closely which object a change reaches. Where a test checks a value
 * before the first step, or right after a call, that moment is part of what it verifies.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Shell.Effects;

namespace Shell.Tests.Effects;

public class RenderOrderClipFadeTests
{
    private static Canvas CanvasWithOrder(string name, int order)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>
    /// The renderer sits on a child, so a component on the returned effect object has to search its
    /// descendants to find it. Each call makes a new material, so changes to one model cannot show
    /// up on another.
    /// </summary>
    private static (GameObject Effect, MeshRenderer Renderer) Model(Transform parent)
    {
        var go = new GameObject("effect");
        go.Transform.SetParent(parent, false);
        var child = new GameObject("mesh");
        child.Transform.SetParent(go.Transform, false);
        var r = child.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.Find("Standard"));
        return (go, r);
    }

    [Fact]
    public void An_effect_sorts_just_above_its_canvas_and_follows_it_to_another_one_a_frame_after_enabling()
    {
        using var host = HeadlessHost.CreateTemp();
        var low = CanvasWithOrder("low", 10);
        var high = CanvasWithOrder("high", 20);
        var (effect, renderer) = Model(low.Transform);
        var order = effect.AddComponent<EffectOrderUtil>();
        // Selects mesh renderers for the change of render queue, and has to be set before the
        // first frame applies it.
        order.MeshType = MeshTypeFliter.MeshRenderer;
        host.Step(0.033f);
        // The canvas order of 10 plus a default delta of 1.
        Assert.Equal(11, renderer.SortingOrder);
        Assert.Equal(3000, renderer.SharedMaterial!.RenderQueue);

        effect.SetActive(false);
        effect.Transform.SetParent(high.Transform, false);
        effect.SetActive(true);
        // Enabling does not look for the new canvas at once. The order still comes from the old
        // one and changes only in the frames that follow.
        Assert.Equal(11, renderer.SortingOrder);
        host.Step(0.033f);
        host.Step(0.033f);
        Assert.Equal(21, renderer.SortingOrder);

        order.SetDeltaOrder(5);
        // The new delta replaces the old one, so the result is 20 + 5 and not 21 + 5, and it takes
        // effect without another frame.
        Assert.Equal(25, renderer.SortingOrder);
    }

    [Fact]
    public void An_object_with_its_own_canvas_but_none_above_keeps_its_order()
    {
        using var host = HeadlessHost.CreateTemp();
        var go = new GameObject("own", typeof(RectTransform));
        // The search for a canvas starts above the object, so its own canvas does not count.
        // SeekCanvas returns null and the renderer keeps its 3 instead of becoming 41.
        go.AddComponent<Canvas>().SortingOrder = 40;
        var r = go.AddComponent<MeshRenderer>();
        r.SortingOrder = 3;
        go.AddComponent<EffectOrderUtil>();
        host.Step(0.033f);
        host.Step(0.033f);
        Assert.Equal(3, r.SortingOrder);
        Assert.Null(EffectExtension.SeekCanvas(go));
    }

    /// <summary>
    /// The two flags say which kind of renderer should receive queue 3100. The other one keeps
    /// 2000, the queue these materials start with.
    /// </summary>
    [Theory]
    [InlineData(MeshTypeFliter.None, false, false)]
    [InlineData(MeshTypeFliter.MeshRenderer, true, false)]
    [InlineData(MeshTypeFliter.SkinnedMeshRenderer, false, true)]
    [InlineData(MeshTypeFliter.All, true, true)]
    public void Render_queues_change_only_on_the_filtered_kinds_of_renderer(MeshTypeFliter filter, bool mesh, bool skinned)
    {
        using var host = HeadlessHost.CreateTemp();
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.Transform.SetParent(root.Transform, false);
        a.SetActive(false); // inactive ones count too
        var meshRenderer = a.AddComponent<MeshRenderer>();
        meshRenderer.SharedMaterial = new Material(Shader.Find("Standard"));
        var b = new GameObject("b");
        b.Transform.SetParent(root.Transform, false);
        var skinnedRenderer = b.AddComponent<SkinnedMeshRenderer>();
        skinnedRenderer.SharedMaterial = new Material(Shader.Find("Standard"));
        EffectExtension.SetRenderQueueToChildren(root, 3100, filter);
        Assert.Equal(mesh ? 3100 : 2000, meshRenderer.SharedMaterial!.RenderQueue);
        Assert.Equal(skinned ? 3100 : 2000, skinnedRenderer.SharedMaterial!.RenderQueue);

        // The layer has no filter: it is set on the root and both children, the inactive one
        // included.
        EffectExtension.SetLayerToChildren(root, 7);
        Assert.Equal(new[] { 7, 7, 7 }, new[] { root.Layer, a.Layer, b.Layer });
    }

    [Fact]
    public void Clipping_gives_clip_aware_materials_the_masks_world_rectangle()
    {
        using var host = HeadlessHost.CreateTemp();
        var canvasGo = new GameObject("canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var maskGo = new GameObject("mask", typeof(RectTransform));
        maskGo.Transform.SetParent(canvasGo.Transform, false);
        var maskRt = (RectTransform)maskGo.Transform;
        maskRt.SizeDelta = new Vector2(200, 100);
        maskRt.Pivot = new Vector2(0.25f, 0.5f);
        maskRt.Position = new Vector3(10, 20, 0);
        // The scaled size is 200 × 0.5 = 100 by 100 × 2 = 200, so the upper corner is (-15 + 100,
        // -80 + 200) = (85, 120). With different scales on the two axes and a pivot off centre in
        // x, mixing up the axes or ignoring the pivot would give other numbers.
        maskRt.LocalScale = new Vector3(0.5f, 2f, 1f);
        maskGo.AddComponent<RectMask2D>();
        var (effect, renderer) = Model(maskGo.Transform);
        var clipAware = renderer.SharedMaterial!;
        // Having this property is what marks a material as clip-aware. It starts at 0 so that
        // switching it on can be seen.
        clipAware.SetFloat(EffectClipUtil.EnableClip, 0f);
        clipAware.SetVector(EffectClipUtil.ClipRect, Vector4.Zero);
        // A second model below the first, whose material lacks the clip properties. It must be
        // passed over, not given them.
        var (_, plain) = Model(effect.Transform);
        effect.AddComponent<EffectClipUtil>();
        host.Step(0.033f);

        Assert.Equal(1f, clipAware.GetFloat(EffectClipUtil.EnableClip));
        // xMin = 10 − 200·0.5·0.25, yMin = 20 − 100·2·0.5; width 100, height 200.
        Assert.Equal(new Vector4(-15, -80, 85, 120), clipAware.GetVector(EffectClipUtil.ClipRect));
        Assert.False(plain.SharedMaterial!.HasProperty(EffectClipUtil.EnableClip));
    }

    [Fact]
    public void Clipping_without_any_mask_does_nothing()
    {
        using var host = HeadlessHost.CreateTemp();
        var (effect, renderer) = Model(new GameObject("free").Transform);
        // The material could be clipped, so a value that stays 0 shows that the missing mask
        // stopped the component, not a missing property.
        renderer.SharedMaterial!.SetFloat(EffectClipUtil.EnableClip, 0f);
        effect.AddComponent<EffectClipUtil>();
        host.Step(0.033f);
        Assert.Equal(0f, renderer.SharedMaterial.GetFloat(EffectClipUtil.EnableClip));
    }

    /// <summary>
    /// Gives the material both blend properties, and a colour with alpha 1, so that a later fade to
    /// 0.5 is visible.
    /// </summary>
    private static Material StandardWithBlend()
    {
        var m = new Material(Shader.Find("Standard")) { Color = new Color(0.2f, 0.4f, 0.6f, 1f) };
        m.SetFloat("_SrcBlend", 1);
        m.SetFloat("_DstBlend", 0);
        return m;
    }

    /// <summary>
    /// Each row lists the expected source and destination blend factors, the one keyword that may
    /// remain, and the queue. Depth writing is expected to be 1 in all four modes, the blended ones
    /// included.
    /// </summary>
    [Theory]
    [InlineData(ModelAlpha.RenderingMode.Opaque, 1, 0, "", 2000)]
    [InlineData(ModelAlpha.RenderingMode.Cutout, 1, 0, "_ALPHATEST_ON", 2450)]
    [InlineData(ModelAlpha.RenderingMode.Fade, 5, 10, "_ALPHABLEND_ON", 3000)]
    [InlineData(ModelAlpha.RenderingMode.Transparent, 1, 10, "_ALPHAPREMULTIPLY_ON", 3000)]
    public void Rendering_modes_set_blend_factors_keywords_and_queue(ModelAlpha.RenderingMode mode, int src, int dst, string keyword, int queue)
    {
        var m = StandardWithBlend();
        // One alpha keyword is switched on beforehand, so a mode has to clear the keywords of the
        // others as well as set its own. The comparison covers the complete keyword list.
        m.EnableKeyword("_ALPHATEST_ON");
        ModelAlpha.SetMaterialRenderingMode(m, mode);
        Assert.Equal((src, dst, 1), (m.GetInt("_SrcBlend"), m.GetInt("_DstBlend"), m.GetInt("_ZWrite")));
        Assert.Equal(keyword == "" ? Array.Empty<string>() : new[] { keyword }, m.Keywords.ToArray());
        Assert.Equal(queue, m.RenderQueue);
    }

    [Fact]
    public void A_model_fades_as_a_whole_and_only_its_own_copies_change_after_a_save()
    {
        using var host = HeadlessHost.CreateTemp();
        var shared = StandardWithBlend();
        // This shader has no _Color, so fading must skip the material and must not add the
        // property to it or to its copy.
        var noColor = new Material(Shader.Find("Unlit/Texture"));
        var go = new GameObject("ship");
        go.AddComponent<MeshRenderer>().SharedMaterials = new Material?[] { shared, noColor };
        var other = new GameObject("other").AddComponent<MeshRenderer>();
        // A second object uses the same material, which is why fading without a save would reach
        // it too.
        other.SharedMaterial = shared;
        var alpha = go.AddComponent<ModelAlpha>();
        Assert.Equal(3000, shared.RenderQueue); // switched to Fade at creation, on the shared material

        // Puts copies of the materials on this renderer, so that later alpha changes stay off the
        // shared one.
        alpha.SaveMaterial();
        var firstCopies = go.GetComponent<MeshRenderer>()!.SharedMaterials;
        // Saving twice must keep the first copies. Copying again would take the copies for the
        // originals, and a reset could not get back to the shared material.
        alpha.SaveMaterial();
        alpha.SetAlpha(0.5f);
        var copy = go.GetComponent<MeshRenderer>()!.SharedMaterials[0]!;
        Assert.Same(firstCopies[0], copy);
        Assert.Equal(0.5f, copy.Color.A);
        Assert.Equal(1f, shared.Color.A);
        Assert.False(noColor.HasProperty("_Color") || go.GetComponent<MeshRenderer>()!.SharedMaterials[1]!.HasProperty("_Color"));

        // Puts the shared materials back at once, while the copies are destroyed only by the next
        // frame, hence the step before the check.
        alpha.ResetMaterial();
        Assert.Same(shared, go.GetComponent<MeshRenderer>()!.SharedMaterial);
        host.Step(0.033f);
        Assert.True(copy.IsDestroyed);
        alpha.ResetMaterial(); // without a save: nothing
        Assert.Same(shared, go.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void UI_depth_overrides_its_own_canvas_or_sets_the_renderers()
    {
        using var host = HeadlessHost.CreateTemp();
        var ui = new GameObject("panel", typeof(RectTransform));
        var existing = ui.AddComponent<Canvas>();
        var depth = ui.AddComponent<UIDepth>();
        // Set after the component is added but before the first frame, which is when the order is
        // applied.
        depth.order = 42;
        var model = new GameObject("model");
        var r = new GameObject("part").AddComponent<MeshRenderer>();
        r.Transform.SetParent(model.Transform, false);
        var modelDepth = model.AddComponent<UIDepth>();
        // In this mode no canvas is involved: the order goes straight to the renderers below the
        // object.
        modelDepth.isUI = false;
        modelDepth.order = -3;
        var bare = new GameObject("bare", typeof(RectTransform));
        bare.AddComponent<UIDepth>().order = 7;
        host.Step(0.033f);
        Assert.True(existing.OverrideSorting);
        Assert.Equal(42, existing.SortingOrder);
        // An existing canvas is reused and gets no raycaster. The bare panel below has none, so it
        // receives both a canvas and a raycaster.
        Assert.Single(ui.GetComponents<Canvas>());
        Assert.Null(ui.GetComponent<GraphicRaycaster>());
        Assert.Equal(-3, r.SortingOrder);
        Assert.Equal(7, bare.GetComponent<Canvas>()!.SortingOrder);
        Assert.NotNull(bare.GetComponent<GraphicRaycaster>());
    }

    [Fact]
    public void Two_instances_of_a_lightmapped_template_add_its_lightmaps_once()
    {
        using var host = HeadlessHost.CreateTemp();
        var sceneMap = new Texture2D(4, 4);
        // The lightmap list is static, so assigning it sets a known start of one entry. That entry
        // takes index 0 and pushes the template's own map to index 1.
        LightmapSettings.Lightmaps = new[] { new LightmapData { LightmapColor = sceneMap } };
        var map = new Texture2D(4, 4);
        var dir = new Texture2D(4, 4);

        var template = GameObject.CreateTemplate("house");
        var r = template.AddComponent<MeshRenderer>();
        var data = template.AddComponent<PrefabLightmapData>();
        data.m_Lightmaps.Add(map);
        data.m_Lightmaps2.Add(dir);
        // The renderer named here is the template's, and index 0 counts within the template's own
        // list. Each instance has to apply the entry to its own renderer, with the index shifted
        // to 1.
        data.m_RendererInfo.Add(new PrefabLightmapData.RendererInfo { renderer = r, lightmapIndex = 0, lightmapOffsetScale = new Vector4(0.5f, 0.5f, 0, 0.5f) });

        var first = EngineObject.Instantiate(template);
        var second = EngineObject.Instantiate(template);
        // One scene map plus one from the template. The second instance finds the map already
        // listed, since adding it again would make three. No frame is stepped, so this happens
        // during Instantiate.
        Assert.Equal(2, LightmapSettings.Lightmaps.Length);
        // The entry pairs the two template lists by position: the map from the first and the
        // direction texture from the second.
        Assert.Same(dir, LightmapSettings.Lightmaps[1].LightmapDir);
        Assert.Equal(1, first.GetComponent<MeshRenderer>()!.LightmapIndex);
        Assert.Equal(1, second.GetComponent<MeshRenderer>()!.LightmapIndex);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0.5f), second.GetComponent<MeshRenderer>()!.LightmapScaleOffset);
    }
}
