/*
 * Builds a page for trying the shell's services by hand. Register hands Build to the scene
 * manager; Build first sets up one long-lived object with the callback, screen and audio
 * components and installs the exception handler, then makes a camera and the page. DialogCards,
 * AccountCard and AudioCard fill the page, and the last of them gets the audio manager created at
 * the start. The Button helper and the colours are there for code outside this class as well.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Gallery;
using Shell.Audio;
using Shell.Platform;
using Shell.UI;

namespace Game.ShellGallery;

/// <summary>
/// The "shell-gallery" scene: the shell's services to try by hand — every kind of dialog, a stack
/// of floating hints, the local account window, and audio (music, cross-fades, clicks, volumes).
/// </summary>
internal static class ShellGalleryScene
{
    public const string Name = "shell-gallery";

    public static void Register() => SceneManager.RegisterScene(Name, Build);

    private static void Build()
    {
        Application.TargetFrameRate = 30;
        // The name is taken from SDKCallback's own constant, so the two cannot drift apart if it
        // is changed.
        var main = new GameObject(SDKCallback.ReceiverName);
        main.AddComponent<SDKCallback>();
        main.AddComponent<ScreenAdaptManager>();
        // Kept in a variable because the audio card is given this same instance below.
        var audio = main.AddComponent<AudioManager>();
        // The version and user id are passed as functions, so they are read when the handler asks
        // for them and an id that changes after this call is still reported correctly.
        Shell.App.ZxDefaultExceptionHandle.Init(Application.Quit, PlatformSdk.GetInstance(), () => "gallery",
            () => Application.Version, () => Shell.Net.User.Uid.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // An overlay canvas is drawn without a camera; this one supplies the dark background
        // behind it.
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.03f, 0.04f, 0.09f, 1f);
        camGo.AddComponent<CameraAdapt>();

        var page = Page();
        var title = UiFactory.Label(page, "Title", "壳层服务 · Shell services", 44, UiFactory.Gold);
        ((RectTransform)title.Transform).TopLeft(40, 36, 660, 60);
        var subtitle = UiFactory.Label(page, "Subtitle", "对话框、提示、本地账号与音频 · dialogs, hints, accounts, audio", 22, UiFactory.TextDim);
        ((RectTransform)subtitle.Transform).TopLeft(42, 98, 660, 34);

        DialogCards.Build(page);
        AccountCard.Build(page);
        AudioCard.Build(page, audio);
        ScreenAdapt.HandleBlackBar();
    }

    private static RectTransform Page()
    {
        var go = new GameObject("Canvas", typeof(RectTransform)) { Layer = UiFactory.UiLayer };
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 10;
        go.AddComponent<ZxCanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        ShellUiArt.EnsureEventSystem();
        var page = UiFactory.Rect(go.Transform, "Page");
        // The equal x anchors make the page exactly 750 wide and centred, while the y anchors
        // stretch it to its parent's height.
        page.AnchorMin = new Vector2(0.5f, 0f);
        page.AnchorMax = new Vector2(0.5f, 1f);
        page.Pivot = new Vector2(0.5f, 0.5f);
        page.SizeDelta = new Vector2(750f, 0f);
        // Over the visible page: the bars of a screen taller than the design range never cover it.
        page.GameObject.AddComponent<AdaptPage>();
        return page;
    }

    /// <summary>A gallery button that also clicks.</summary>
    internal static Button Button(RectTransform card, string name, string caption, Color color, float x, float y, float w = 200, float h = 60)
    {
        // The position counts from the card's top left corner. No action is attached here: the
        // caller adds its own OnClick listener to the returned button.
        var b = UiFactory.Button(card, name, caption, color);
        ((RectTransform)b.Transform).TopLeft(x, y, w, h);
        b.GameObject.AddComponent<SoundTrigger>();
        return b;
    }

    /// <summary>
    /// Blue and Red have the same values as the launch and retreat buttons of the "ui-gallery"
    /// scene, which are written out there separately.
    /// </summary>
    internal static readonly Color Blue = new(0.16f, 0.55f, 0.85f, 1f);
    internal static readonly Color Red = new(0.75f, 0.24f, 0.3f, 1f);
    internal static readonly Color Grey = new(0.2f, 0.27f, 0.4f, 1f);
    internal static readonly Color Green = new(0.2f, 0.62f, 0.45f, 1f);
}
