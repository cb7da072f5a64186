/*
 * Builds the effects demo and drives its dialog. EffectsScene creates the world, a second camera
 * for the blur, the page and a hidden dialog, then hands the dialog's parts to an
 * EffectsPageDriver. Opening is asynchronous: OpenDialog only starts a capture, the capture's
 * callback sets a flag, and the driver's next Update shows the dialog over the finished picture.
 * Closing just deactivates the dialog, so the same objects are used again at the next opening.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Game.Gallery;
using Shell.Effects;
using Shell.Effects.CameraShake;
using Shell.UI;

namespace Game.Showcase;

/// <summary>
/// The "effects" scene: hard-edged colour bands and a planet behind a dialog whose background is
/// their blurred capture; in the dialog a four-corner gradient banner, a gradient title, letter
/// spacing, a shining gem, a button that shakes, a camera shake, and a badge shown after a delay.
/// </summary>
internal static class EffectsScene
{
    public const string Name = "effects";

    public static readonly Color[] BandColors =
    {
        new(0.95f, 0.2f, 0.25f), new(1f, 0.6f, 0.1f), new(0.95f, 0.9f, 0.2f), new(0.2f, 0.85f, 0.35f),
        new(0.15f, 0.8f, 0.95f), new(0.25f, 0.35f, 0.95f), new(0.7f, 0.3f, 0.95f),
    };

    /// <summary>
    /// The numbers match the properties Color0 to Color3 of EffectImageGradient, to which
    /// BuildDialog assigns them for the banner.
    /// </summary>
    public static readonly Color Corner0 = new(0.9f, 0.1f, 0.6f, 1f);
    public static readonly Color Corner1 = new(0.1f, 0.8f, 1f, 1f);
    public static readonly Color Corner2 = new(1f, 0.85f, 0.2f, 1f);
    public static readonly Color Corner3 = new(0.4f, 0.2f, 0.9f, 1f);

    public static void Register() => SceneManager.RegisterScene(Name, Build);

    private static void Build()
    {
        Application.TargetFrameRate = 30;
        new GameObject("Effects").AddComponent<ScreenAdaptManager>();
        // With the default depth of 0, ShowcasePage.Camera also gives this camera the main camera
        // tag.
        var main = ShowcasePage.Camera();
        BuildWorld();
        // Any depth other than 0 leaves the tag off, so there is still one main camera; -1 also
        // orders this one before it.
        var blurCam = ShowcasePage.Camera("Blur Camera", -1);
        var blur = blurCam.GameObject.AddComponent<BlurEffect>();
        // Disabled so that it does not draw a picture of its own in each frame; the BlurEffect on
        // it is what the dialog's background works with.
        blurCam.Enabled = false;

        var page = ShowcasePage.Canvas();
        var hint = UiFactory.Label(page, "Hint", "特效 Effects — 点按按钮打开对话框 · tap to open the dialog", 24, UiFactory.TextMain, TextAnchor.MiddleCenter);
        ((RectTransform)hint.Transform).TopLeft(30, 40, 690, 50);
        var open = UiFactory.Button(page, "Open", "打开对话框 Open", new Color(0.16f, 0.55f, 0.85f, 1f));
        ((RectTransform)open.Transform).TopLeft(235, 1200, 280, 70);

        var dialog = BuildDialog(blur, main);
        // The driver has an object of its own because the dialog is inactive while closed, and an
        // Update on an inactive object would not run. Its fields are filled right here, before its
        // Start, which needs Blur to register the callback; without that the dialog would never
        // appear.
        var driver = new GameObject("EffectsDriver").AddComponent<EffectsPageDriver>();
        driver.Dialog = dialog.root;
        driver.Blur = dialog.bg;
        driver.Shine = dialog.shine;
        driver.Badge = dialog.badge;
        open.OnClick.AddListener(driver.OpenDialog);
        dialog.close.OnClick.AddListener(driver.CloseDialog);
        ScreenAdapt.HandleBlackBar();
    }

    private static void BuildWorld()
    {
        var bands = new GameObject("Bands");
        bands.AddComponent<MeshFilter>().SharedMesh = ShowcaseArt.Bands(7f, 10f, BandColors);
        bands.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Color")) { Color = Color.White };
        // The camera looks from z = -10, so z = 2 puts the bands behind the planet at z = 0.
        bands.Transform.Position = new Vector3(0, 0, 2);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.95f, 0.85f);
        sun.Transform.Rotation = Rotation.Euler(20f, -30f, 0f);
        RenderSettings.AmbientLight = new Color(0.15f, 0.15f, 0.2f);
        var planet = new GameObject("Planet");
        planet.AddComponent<MeshFilter>().SharedMesh = GalleryArt.Planet();
        planet.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Standard")) { Color = Color.White };
        planet.Transform.Position = new Vector3(0.9f, 2.6f, 0f);
        planet.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1.1f);
        planet.AddComponent<AutoRotate>().DeltaAngle = 1.5f;
    }

    /// <summary>
    /// Returns the parts the driver and the caller have to wire up. The dialog is left inactive.
    /// </summary>
    private static (GameObject root, BlurBg bg, Button close, ImageShine shine, Delay badge) BuildDialog(BlurEffect blur, Camera main)
    {
        // Order 20 draws this canvas over the page's canvas, which has the default 10.
        // ShowcasePage.Canvas finds the event system made for the first canvas and adds no second
        // one.
        var page = ShowcasePage.Canvas("DialogCanvas", 20);
        var canvasRoot = page.Parent!;
        // Placed on the canvas and not on its 750-unit page, so that the backdrop fills the whole
        // width. The card gets a page of its own further down, inside this root, so switching the
        // root shows or hides backdrop and card together.
        var root = UiFactory.Rect(canvasRoot, "Dialog").Fill();

        var raw = UiFactory.Rect(root, "BlurBg").Fill().GameObject.AddComponent<RawImage>();
        raw.RaycastTarget = true; // a modal backdrop: clicks do not reach the page below
        var bg = raw.GameObject.AddComponent<BlurBg>();
        bg._blurEffect = blur;
        bg._bgRawImage = raw;

        var dialogPage = UiFactory.Rect(root, "DialogPage");
        // Same layout as the main page: a fixed width of 750, centred, and the full height. The
        // 600-unit card at x = 75 therefore has equal margins on both sides.
        dialogPage.AnchorMin = new Vector2(0.5f, 0f);
        dialogPage.AnchorMax = new Vector2(0.5f, 1f);
        dialogPage.SizeDelta = new Vector2(750f, 0f);
        // Over the visible page: the bars of a screen taller than the design range never cover it.
        dialogPage.GameObject.AddComponent<AdaptPage>();
        var card = UiFactory.Card(dialogPage, "Card").TopLeft(75, 300, 600, 640);

        var banner = UiFactory.Image(card, "Banner", Color.White);
        ((RectTransform)banner.Transform).TopLeft(20, 20, 560, 110);
        banner.RaycastTarget = false;
        var gradient = banner.GameObject.AddComponent<EffectImageGradient>();
        gradient.Color0 = Corner0; gradient.Color1 = Corner1; gradient.Color2 = Corner2; gradient.Color3 = Corner3;
        var title = UiFactory.Label(banner.Transform, "Title", "星际特效 STAR FX", 48, Color.White, TextAnchor.MiddleCenter);
        ((RectTransform)title.Transform).Fill();
        var textGradient = title.GameObject.AddComponent<EffectTextGradient>();
        textGradient.colorTop = Color.White;
        textGradient.colorBottom = new Color(1f, 0.55f, 0.1f, 1f);

        var spacingCaption = UiFactory.Label(card, "SpacingCaption", "字距 Letter spacing", 22, UiFactory.TextDim);
        ((RectTransform)spacingCaption.Transform).TopLeft(30, 150, 300, 36);
        var spaced = UiFactory.Label(card, "Spaced", "FLEET READY", 30, UiFactory.Gold);
        ((RectTransform)spaced.Transform).TopLeft(30, 190, 560, 44);
        // Letter spacing makes the line longer; overflow lets it run on instead of wrapping.
        spaced.HorizontalOverflow = HorizontalWrapMode.Overflow;
        spaced.GameObject.AddComponent<EffectTextSpacing>().TextSpacing = 9f;

        var gem = UiFactory.Rect(card, "Gem").TopLeft(40, 260, 96, 96).GameObject.AddComponent<Image>();
        gem.Sprite = ShowcaseArt.Diamond(ShowcaseArt.Gem, "fx-gem");
        gem.RaycastTarget = false;
        var shine = gem.GameObject.AddComponent<ImageShine>();
        shine._doTm = 0.8f;
        var shineCaption = UiFactory.Label(card, "ShineCaption", "闪光 Shine", 22, UiFactory.TextDim);
        ((RectTransform)shineCaption.Transform).TopLeft(150, 290, 200, 36);

        var shake = UiFactory.Button(card, "Shake", "震动 Shake", new Color(0.85f, 0.3f, 0.35f, 1f));
        ((RectTransform)shake.Transform).TopLeft(330, 270, 240, 76);
        // The shaker sits on the button's object, so the button moves and not a camera.
        var buttonShaker = shake.GameObject.AddComponent<CameraShaker>();
        shake.OnClick.AddListener(() => buttonShaker.ShakeOnce(14f, 14f, 0.05f, 0.7f, new Vector3(1, 1, 0), new Vector3(0, 0, 3)));

        // A scripted shake, replayed by the button. It moves the dialog's card: the scene's own
        // camera is behind the frozen blurred capture while the dialog is open, so a shake of it
        // would not show.
        card.GameObject.SetActive(false);
        // Added while the card is inactive, which holds back the component's start-up until Shakes
        // and TestButton are set. On an active card it could wake before either had a value.
        var controller = card.GameObject.AddComponent<CameraShakerController>();
        // The four times have to stay in rising order: here 0, 0.2, 0.8 and 1.6. Position has no Z
        // part and rotation only a Z part, which keeps the flat card in its own plane.
        controller.Shakes = new[]
        {
            new CameraShakerController.ShakeTime { Start = 0, HighStart = 0.2f, HighEnd = 0.8f, End = 1.6f, Magnitude = 2f, Roughness = 6f, PosInfluence = new Vector3(8f, 8f, 0), RotInfluence = new Vector3(0, 0, 1) },
        };
        var camShake = UiFactory.Button(card, "CameraShake", "整体震动 Shake all", new Color(0.3f, 0.45f, 0.85f, 1f));
        ((RectTransform)camShake.Transform).TopLeft(30, 390, 260, 70);
        controller.TestButton = camShake;
        // From here the controller may start up, so anything it needs must be assigned above.
        card.GameObject.SetActive(true);

        var ready = UiFactory.Rect(card, "ReadyDelay").TopLeft(330, 390, 240, 70);
        // The Delay is on the holder and the badge is its child, so the badge can be hidden
        // without switching off the component that does the waiting.
        ready.GameObject.AddComponent<Delay>().delayTime = 1f;
        var badge = UiFactory.Image(ready, "Badge", new Color(0.2f, 0.75f, 0.4f, 1f), GalleryArt.RoundedRect);
        ((RectTransform)badge.Transform).Fill();
        badge.RaycastTarget = false;
        var badgeText = UiFactory.Label(badge.Transform, "Label", "延时 Ready", 24, Color.White, TextAnchor.MiddleCenter);
        ((RectTransform)badgeText.Transform).Fill();

        var close = UiFactory.Button(card, "Close", "关闭 Close", new Color(0.35f, 0.4f, 0.5f, 1f));
        ((RectTransform)close.Transform).TopLeft(180, 520, 240, 70);

        // Hidden before a frame has run, so the timed effects inside begin when the dialog is
        // first shown and not while the scene is built.
        root.GameObject.SetActive(false);
        // The Delay was added to this holder above, so the lookup cannot return null.
        return (root.GameObject, bg, close, shine, ready.GameObject.GetComponent<Delay>()!);
    }
}

/// <summary>Opens the dialog of the effects page over a fresh blurred capture, and closes it.</summary>
internal sealed class EffectsPageDriver : Behaviour
{
    /// <summary>
    /// This and the three references below are set by EffectsScene.Build. They are used with null
    /// checks, so a missing one only drops its own step.
    /// </summary>
    public GameObject? Dialog;
    public BlurBg? Blur;
    public ImageShine? Shine;
    public Delay? Badge;
    /// <summary>
    /// Counted in Updates: with 3, the third one opens the dialog without a tap. The count is
    /// already 1 at its first comparison, so 0 turns the automatic opening off for any run of
    /// ordinary length.
    /// </summary>
    public int OpenOnFrame = 3;
    /// <summary>
    /// Set by the capture's callback and cleared by Update, so each finished capture is handled
    /// once.
    /// </summary>
    private bool _show;
    /// <summary>
    /// Stays true after the first showing, also while the dialog is closed; it tells a reopening
    /// from the first opening.
    /// </summary>
    private bool _opened;
    private int _frames;

    /// <summary>
    /// Registered once here, and the callback then serves the captures started later too.
    /// </summary>
    protected override void Start() => Blur?.RegisterRenderedCallback(() => _show = true);

    /// <summary>
    /// Shows nothing yet; the dialog must stay hidden until the capture is ready, or it could
    /// appear in its own background.
    /// </summary>
    public void OpenDialog() => Blur?.StartBlur();

    public void CloseDialog() => Dialog?.SetActive(false);

    protected override void Update()
    {
        // An equality test, so this happens once and later openings come from the button.
        if (++_frames == OpenOnFrame) OpenDialog();
        if (!_show) return;
        // The capture ends inside the render phase; the dialog appears with the next frame's UI.
        _show = false;
        // Has to be worked out before the two lines below change both inputs. First opening:
        // hidden but not yet opened, so false. After a close: hidden and opened before, so true. A
        // new capture while the dialog is visible gives false, and the effects are not replayed.
        bool again = Dialog is { ActiveSelf: false } && _opened;
        Dialog?.SetActive(true);
        _opened = true;
        if (!again) return;
        // Shown again: the flash and the delayed badge play again, as on the first open.
        Shine?.Play();
        // Needed because the delay has already run out once; the restart makes the badge wait
        // again.
        Badge?.Restart();
    }
}
