/*
 * Builds a demo scene from code: a turning planet drawn by a perspective camera, and over it a
 * page of cards with text, buttons and a slider. Register hands Build to the scene manager, and
 * Build makes the 3D part first, then the canvas, then the cards, which are placed by fixed
 * offsets from the top left of one shared page. GalleryForms and GalleryList add their parts to
 * that same page, so a card that grows or moves has to be checked against its neighbours. Heading
 * is shared by the cards built here and gives them the same top strip.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Shell.UI;

namespace Game.Gallery;

/// <summary>
/// The "ui-gallery" scene: every widget with Chinese and English text, a clipped scrolling list,
/// running tweens and a lit planet under a perspective camera, laid out like a game screen.
/// </summary>
internal static class GalleryScene
{
    /// <summary>
    /// The key the scene is registered and opened under. SceneCatalog.Resolve falls back to a
    /// comparison without case, so "UI-Gallery" also finds it while no other scene differs from it
    /// by case alone.
    /// </summary>
    public const string Name = "ui-gallery";

    /// <summary>
    /// Passes Build as a callback; no object is created by this method itself.
    /// </summary>
    public static void Register() => SceneManager.RegisterScene(Name, Build);

    private static void Build()
    {
        // HeadlessRunner reads this rate on each pass of its loop, so a counted run of this scene
        // advances 1/30 second per frame.
        Application.TargetFrameRate = 30;
        var root = new GameObject("Gallery");
        root.AddComponent<ScreenAdaptManager>();
        BuildSpace();
        // The variable holds the 750-unit page inside the canvas, not the canvas object, so the
        // offsets used below count from the page's corner.
        var canvas = BuildCanvas();
        BuildHeader(canvas);
        BuildTextCard(canvas);
        BuildControlsCard(canvas);
        GalleryForms.Build(canvas);
        GalleryList.Build(canvas);
        var footer = UiFactory.Label(canvas, "Footer", "拖动列表浏览舰队 · Drag the roster to browse", 20, UiFactory.TextDim, TextAnchor.MiddleCenter);
        ((RectTransform)footer.Transform).TopLeft(30, 1222, 690, 40);
        ScreenAdapt.HandleBlackBar();
    }

    private static void BuildSpace()
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.02f, 0.03f, 0.07f, 1f);
        cam.FieldOfView = 50f;
        camGo.AddComponent<CameraAdapt>();
        // The camera stands 10 units in front of the planet's plane at z = 0. If the 50 degrees
        // are a vertical angle, about 4.66 units are visible above and below the centre (10 × tan
        // 25°), which puts the planet, at y = 3, in the upper part of the view.
        camGo.Transform.Position = new Vector3(0, 0, -10);

        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.95f, 0.85f);
        sun.Intensity = 1.2f;
        sunGo.Transform.Rotation = Rotation.Euler(20f, -30f, 0f);
        RenderSettings.AmbientLight = new Color(0.08f, 0.09f, 0.14f);

        var planet = new GameObject("Planet");
        planet.AddComponent<MeshFilter>().SharedMesh = GalleryArt.Planet();
        var material = new Material(Shader.Find("Standard")) { Color = Color.White };
        planet.AddComponent<MeshRenderer>().SharedMaterial = material;
        planet.Transform.Position = new Vector3(1.75f, 3.0f, 0f);
        planet.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        planet.Transform.LocalRotation = Rotation.Euler(-18f, 0f, 12f);
        // X and Z keep their starting angles, so only Y changes: 360 degrees in 24 seconds, or 15
        // per second. FastBeyond360 is needed because a shortest-path turn from 0 to 360 would not
        // move at all, and the linear ease avoids a slowdown where one endless loop meets the
        // next.
        planet.Transform.DOLocalRotate(new Vector3(-18f, 360f, 12f), 24f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
    }

    private static RectTransform BuildCanvas()
    {
        var go = new GameObject("Canvas", typeof(RectTransform)) { Layer = UiFactory.UiLayer };
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 10;
        go.AddComponent<ZxCanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        // The buttons and the slider get their pointer events through this event system together
        // with the canvas's raycaster.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        // The page is laid out in the 750-unit design width, centred: on wide screens the black
        // bars cover what lies outside it.
        var page = UiFactory.Rect(go.Transform, "Page");
        // Both anchors have x = 0.5, so the width is exactly SizeDelta.X, 750. Vertically they
        // span 0 to 1, so the height is the parent's height plus SizeDelta.Y, which is 0.
        page.AnchorMin = new Vector2(0.5f, 0f);
        page.AnchorMax = new Vector2(0.5f, 1f);
        page.Pivot = new Vector2(0.5f, 0.5f);
        page.SizeDelta = new Vector2(750f, 0f);
        // Over the visible page: the bars of a screen taller than the design range never cover it.
        page.GameObject.AddComponent<AdaptPage>();
        return page;
    }

    private static void BuildHeader(RectTransform canvas)
    {
        var title = UiFactory.Label(canvas, "Title", "星际指挥部 · 界面组件", 44, UiFactory.Gold);
        ((RectTransform)title.Transform).TopLeft(40, 36, 620, 60);
        var subtitle = UiFactory.Label(canvas, "Subtitle", "", 24, UiFactory.TextDim);
        ((RectTransform)subtitle.Transform).TopLeft(42, 98, 560, 34);
        // The label starts empty and the tween types the text in, from 0.3 to 2.8 seconds after
        // the start.
        subtitle.DOText("UI gallery — <color=#4FC3F7FF>widgets</color>, text, tweens and 3D", 2.5f).SetDelay(0.3f);

        var badge = UiFactory.Image(canvas, "Live", new Color(0.9f, 0.25f, 0.3f, 1f), GalleryArt.RoundedRect);
        var badgeRect = ((RectTransform)badge.Transform).TopLeft(40, 140, 104, 36);
        // Pivot in the middle, so the pulse grows from the badge's centre.
        badgeRect.Pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot alone would shift the badge, so its position moves by half its size:
        // 104 / 2 = 52 right and 36 / 2 = 18 down. A new badge size needs new numbers here.
        badgeRect.AnchoredPosition += new Vector2(52, -18);
        badge.RaycastTarget = false;
        var live = UiFactory.Label(badge.Transform, "Label", "● 直播 LIVE", 18, Color.White, TextAnchor.MiddleCenter);
        ((RectTransform)live.Transform).Fill();
        // Yoyo plays each second loop backwards, so one full pulse takes 1.2 seconds and the badge
        // returns to its own size without a jump.
        badge.Transform.DOScale(1.08f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private static void BuildTextCard(RectTransform canvas)
    {
        // Ends at 196 + 230 = 426, which leaves 18 units before the controls card at 444.
        var card = UiFactory.Card(canvas, "TextCard").TopLeft(30, 196, 690, 230);
        Heading(card, "文本 Text");
        var rich = UiFactory.Label(card, "Rich", "<color=#FFD54FFF>舰队</color>已就绪 · Fleet <color=#4FC3F7FF>READY</color> · 护盾 <color=#FF6E6EFF>87%</color>", 28, UiFactory.TextMain);
        ((RectTransform)rich.Transform).TopLeft(24, 62, 640, 40);
        var para = UiFactory.Label(card, "Paragraph",
            "银河系边缘发现未知信号。Scouts report an unknown signal at the edge of the galaxy; 请立即派遣侦察舰前往调查，并在抵达后回报坐标。",
            22, UiFactory.TextDim, TextAnchor.UpperLeft);
        para.LineSpacing = 1.15f;
        ((RectTransform)para.Transform).TopLeft(24, 110, 640, 110);
    }

    private static void BuildControlsCard(RectTransform canvas)
    {
        var card = UiFactory.Card(canvas, "ControlsCard").TopLeft(30, 444, 690, 200);
        Heading(card, "控件 Controls");
        var count = UiFactory.Label(card, "Count", "出击次数 Launches: 0", 22, UiFactory.TextMain);
        ((RectTransform)count.Transform).TopLeft(420, 66, 250, 60);
        count.HorizontalOverflow = HorizontalWrapMode.Overflow; // one line, however many launches
        // Both button handlers capture this one variable, so a retreat resets the very count that
        // the next launch raises.
        int launches = 0;
        var launch = UiFactory.Button(card, "Launch", "出击 Launch", new Color(0.16f, 0.55f, 0.85f, 1f));
        ((RectTransform)launch.Transform).TopLeft(24, 64, 180, 60);
        // The increment comes before the text is made: the first click shows 1.
        launch.OnClick.AddListener(() => count.Value = "出击次数 Launches: " + (++launches));
        var retreat = UiFactory.Button(card, "Retreat", "撤退 Retreat", new Color(0.75f, 0.24f, 0.3f, 1f));
        ((RectTransform)retreat.Transform).TopLeft(220, 64, 180, 60);
        retreat.OnClick.AddListener(() => { launches = 0; count.Value = "出击次数 Launches: 0"; });

        var warpLabel = UiFactory.Label(card, "WarpLabel", "", 22, UiFactory.TextMain);
        ((RectTransform)warpLabel.Transform).TopLeft(24, 140, 200, 40);
        var slider = UiFactory.Slider(card, "Warp");
        ((RectTransform)slider.Transform).TopLeft(230, 142, 430, 36);
        // The range is set before the value, since a slider clamps its value to the range it has
        // at that moment.
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        // Invariant culture keeps the number's format the same whatever the system's language.
        slider.OnValueChanged.AddListener(v => warpLabel.Value = "曲速 Warp " + v.ToString("0", CultureInfo.InvariantCulture) + " / 10");
        // Set after the listener is added, because the label is empty until the listener runs;
        // this change fills it with "曲速 Warp 6 / 10".
        slider.Value = 6;
    }

    /// <summary>
    /// Takes the top 56 units of a card: the text from 14 to 54, then a rule 2 units high. Content
    /// has to start below that, as the 62 and 64 used above do. The rule's width suits a 690-unit
    /// card, with 24 left free on both sides (24 + 642 + 24).
    /// </summary>
    internal static void Heading(RectTransform card, string text)
    {
        var heading = UiFactory.Label(card, "Heading", text, 26, UiFactory.Accent);
        ((RectTransform)heading.Transform).TopLeft(24, 14, 400, 40);
        var rule = UiFactory.Image(card, "Rule", new Color(0.31f, 0.76f, 0.97f, 0.35f));
        ((RectTransform)rule.Transform).TopLeft(24, 54, 642, 2);
        rule.RaycastTarget = false;
    }
}
