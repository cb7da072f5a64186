/*
 * Creates the login logo as a child of this object. Awake reads the logo type, sets the static
 * background's visibility and starts ShowLogo, which picks the template through LogoChoice,
 * instantiates it and ties its canvas to the camera. Only alternate-brand builds go on to load the
 * packaged pictures, where the logo and the background fail separately, each hiding just itself.
 * The loaded textures stay in fields so that OnDestroy can release them.
 */
using Engine.Rendering;
using Engine.UI;
using System.Collections;
using Shell.Localisation;
using Shell.Platform;

namespace Shell.Login;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>
/// Shows the logo that fits the language and the build's logo type. Alternate-brand builds take
/// the logo, its mask and the background picture from packaged files under "Logo/".
/// </summary>
public sealed class _LoginLogo : Behaviour
#pragma warning restore IDE1006
{
    public const int LOGO_WIDTH = 688;
    public const int LOGO_HEIGHT = 252;
    public const int BG_WIDTH = 720;
    public const int BG_HEIGHT = 1280;
    public const string LogoFile = "Logo/login_logo.png";
    public const string MaskFile = "Logo/login_mask.png";
    public const string BackgroundFile = "Logo/login_bg.jpg";

    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Camera? _camera;
    public GameObject? _staticBG;

    public Texture2D? tex_logo;
    public Texture2D? tex_mask;
    public Texture2D? tex_bg;

    public bool _usingMajia;
    #pragma warning restore IDE1006

    /// <summary>The logo instance made from the chosen template (null until made, or when the template is missing).</summary>
    public GameObject? Logo { get; private set; }

    /// <summary>The template chosen (set when the routine ran).</summary>
    public string? TemplateName { get; private set; }

    protected override void Awake()
    {
        string logoType = PlatformSdk.GetInstance().GetLogoType();
        _usingMajia = LogoChoice.IsAlternateBrand(logoType);
        // Set here, before the routine runs, so the background's visibility does not depend on
        // whether a logo template is found.
        _staticBG?.SetActive(_usingMajia);
        StartCoroutine(ShowLogo(logoType));
    }

    private IEnumerator ShowLogo(string logoType)
    {
        // The language is read after this wait, so the template follows the language in force when
        // the routine resumes, not the one at Awake.
        yield return null;
        TemplateName = LogoChoice.TemplateName(LangManager.GetCurrentLangCode(), logoType);
        var template = Engine.Resources.Load<GameObject>(TemplateName);
        if (template is null)
        {
            EngineLog.LogWarning("No logo template named " + TemplateName + ".");
            yield break;
        }
        Logo = Instantiate(template, Transform, false);
        var canvas = Logo.GetComponentInChildren<Canvas>(true);
        if (canvas is not null && _camera is not null)
        {
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = _camera;
        }
        Logo.SetActive(true);
        if (!_usingMajia) yield break;
        try
        {
            // Each texture goes into its field as soon as it loads, so if the mask then fails,
            // OnDestroy still finds the logo texture.
            tex_logo = LoadPicture(LogoFile);
            tex_mask = LoadPicture(MaskFile);
            var image = Logo.GetComponentInChildren<Image>(true) ?? throw new InvalidOperationException("the logo has no image");
            // The textures are set on a new material built from the current one, so other users of
            // that material keep their look.
            var material = new Material(image.MaterialForRendering);
            material.SetTexture("_Texture_01_UI", tex_logo);
            material.SetTexture("_Mask_02", tex_mask);
            image.Material = material;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or FileNotFoundException)
        {
            EngineLog.LogWarning("The alternate-brand logo is hidden: " + e.Message);
            Logo.SetActive(false);
        }
        try
        {
            tex_bg = LoadPicture(BackgroundFile);
            // The throw covers both an unset _staticBG and one without an image; the catch below
            // turns either into a warning.
            var image = _staticBG?.GetComponentInChildren<Image>(true) ?? throw new InvalidOperationException("the background has no image");
            image.Sprite = Sprite.Create(tex_bg, new Rect(0, 0, tex_bg.Width, tex_bg.Height), Vector2.Zero);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or FileNotFoundException)
        {
            EngineLog.LogWarning("The alternate-brand background is hidden: " + e.Message);
            _staticBG?.SetActive(false);
        }
    }

    /// <summary>A packaged picture; one that is missing or cannot be decoded fails.</summary>
    private static Texture2D LoadPicture(string file)
    {
        // Both failures leave here as exception types that ShowLogo catches: a missing file as
        // FileNotFoundException, a decoding error wrapped as InvalidOperationException with its
        // cause. Running out of memory passes through unwrapped.
        var bytes = GLobal.LoadFileFromStreamingAssets(file, true) ?? throw new FileNotFoundException("missing " + file);
        try { return ImageDecoder.Decode(bytes, file); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidOperationException("create texture failed " + file, e); }
    }

    protected override void OnDestroy()
    {
        // Entries are null for builds without the alternate brand and for pictures that failed to
        // load.
        foreach (var t in new[] { tex_logo, tex_mask, tex_bg })
            if (t is not null) Destroy(t);
        Engine.Resources.UnloadUnusedAssets();
    }
}
