/*
 * Supplies the login scene's logo templates and its background object. RegisterLogos puts a
 * factory for each logo into the engine's resource registry, from which a logo can be made by its
 * template name; Logo is that factory's body. CreateBackground registers the logos first, then
 * assembles the background with its logo component and returns it active.
 */
using Engine;
using Engine.UI;
using Shell.Login;
using Shell.UI;
using System.Numerics;

namespace HotFix.Pages;

/// <summary>The login scene's fixed parts: the logo templates the shell's logo component chooses from, and the background.</summary>
internal static class LoginArt
{
    /// <summary>
    /// Template is the key in the resource registry, Brand the text drawn on the logo.
    /// </summary>
    private static readonly (string Template, string Brand)[] Logos =
    {
        ("Logo_en", "VELMORA GAMES"), ("Logo_velmora", "VELMORA 游戏"), ("logo_cn", "维尔莫拉"), ("Logo_tw", "VELMORA 遊戲"),
        ("Logo_th", "VELMORA GAMES"), ("Logo_vn", "VELMORA GAMES"), ("Logo_jp", "VELMORA ゲーム"), ("Logo_majia", "STAR FLEET"),
    };

    /// <summary>Registers the logo templates as built-in resources (each host starts without them).</summary>
    public static void RegisterLogos()
    {
        foreach (var (template, brand) in Logos)
        {
            // A name that is already registered is left alone, and since no unload action is added
            // for it, this module does not unregister it either.
            if (Engine.Resources.IsRegistered(template)) continue;
            // Only the factory is stored here; it keeps the name and brand of its own loop pass.
            Engine.Resources.Register(template, () => Logo(template, brand));
            Shell.App.ModuleScope.OnUnload(() => Engine.Resources.Unregister(template));
        }
    }

    private static GameObject Logo(string name, string brand)
    {
        var t = GameObject.CreateTemplate(name);
        var canvasGo = new GameObject("Canvas", typeof(RectTransform)) { Layer = UiBuild.UiLayer };
        canvasGo.Transform.SetParent(t.Transform, false);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortingOrder = 120;
        var scaler = canvasGo.AddComponent<ZxCanvasScaler>();
        scaler.DesignWidth = UiBuild.DesignWidth;
        // Has to follow the design width, so that the scaler works with it before the page is laid
        // out.
        scaler.UpdateResolution();
        var page = AdaptPage.Create(canvasGo.Transform);
        // The strip hangs at the top centre, 260 wide and 42 high, its upper edge 14 units below
        // the page's.
        var strip = UiBuild.Image(page, "LogoImage", new Color(1f, 0.84f, 0.31f, 0.18f), rounded: true);
        strip.RaycastTarget = false;
        ((RectTransform)strip.Transform).Span(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-130, -56), new Vector2(130, -14));
        var label = UiBuild.Label(strip.Transform, "Brand", brand, 22, UiBuild.Gold);
        ((RectTransform)label.Transform).Stretch();
        return t;
    }

    /// <summary>The login background with the shell's logo component, kept across scene loads.</summary>
    public static _LoginBg CreateBackground()
    {
        RegisterLogos();
        var bg = Shell.App.ModuleScope.Own(new GameObject("LoginBg"));
        // Stays inactive until the logo and its static background are wired up, so that the
        // components do not become active with those references empty.
        bg.SetActive(false);
        var loginBg = bg.AddComponent<_LoginBg>();
        var logoGo = new GameObject("LoginLogo");
        logoGo.Transform.SetParent(bg.Transform, false);
        var staticBg = new GameObject("StaticBG", typeof(RectTransform));
        staticBg.Transform.SetParent(logoGo.Transform, false);
        staticBg.AddComponent<Image>();
        var logo = logoGo.AddComponent<_LoginLogo>();
        logo._staticBG = staticBg;
        loginBg.LoginLogo = logo;
        bg.SetActive(true);
        return loginBg;
    }
}
