/*
 * Builds one page of cards, stacked from top to bottom, that put the rich-text markup of ZxText
 * through its cases. Register hands Build to the scene manager under Name; Build makes the camera,
 * the art and the canvas, then fills the cards with labels from ShowcasePage.ZxLabel. The labels
 * that react to taps share one local callback, which writes the tapped URL into the status line
 * under the cards.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Gallery;
using Shell.UI;

namespace Game.Showcase;

/// <summary>
/// The "rich-text" scene: labels with links (underlined, one wrapping over two lines), map
/// coordinates turned into links, inline images and an inline template, and Arabic laid out
/// right to left next to Chinese and English. A click on a link shows its URL.
/// </summary>
internal static class RichTextScene
{
    public const string Name = "rich-text";

    public static readonly Color LinkBlue = new(0.31f, 0.76f, 0.97f, 1f);
    public static readonly Color ArabicGreen = new(0.4f, 0.88f, 0.54f, 1f);

    public static void Register() => SceneManager.RegisterScene(Name, Build);

    private static void Build()
    {
        Application.TargetFrameRate = 30;
        new GameObject("RichText").AddComponent<ScreenAdaptManager>();
        ShowcasePage.Camera();
        // Done before the labels are created, so icon_gem, icon_fuel and pfb_badge are already
        // registered when the markup of the Images label names them.
        RegisterArt();
        var page = ShowcasePage.Canvas();

        var title = ShowcasePage.ZxLabel(page, "Title", "富文本 Rich text", 44, UiFactory.Gold);
        title.Localize = true;
        title.SetLanguage();
        ((RectTransform)title.Transform).TopLeft(40, 36, 670, 60);

        var status = ShowcasePage.ZxLabel(page, "Status", "点按链接 Tap a link", 26, UiFactory.TextMain);
        ((RectTransform)status.Transform).TopLeft(40, 1180, 670, 50);
        // Captures the status label, so one line serves all the cards; the label that was tapped
        // is ignored. A tagged link passes its Url value: tapping Mail shows "点击 Clicked: mail".
        void Clicked(ZxText _, string url) => status.Value = "点击 Clicked: " + url;

        var links = Card(page, "LinksCard", 120, 250, "链接 Links");
        var linkText = ShowcasePage.ZxLabel(links, "Links",
            "打开 <MixType=Link Color=#4FC3F7 Url=mail>邮件 Mail</MixType>，前往 <MixType=Link Color=#FFD54F Url=shop>商店 Shop</MixType>，" +
            "或阅读 <MixType=Link Color=#4FC3F7 Url=handbook>the fleet handbook of the outer galaxy</MixType>。", 28, UiFactory.TextMain);
        linkText.IsDrawUnderLine = true;
        linkText.LineSpacing = 1.3f;
        ((RectTransform)linkText.Transform).TopLeft(24, 70, 640, 160);
        linkText.SetHyperlinkCallback(Clicked);

        var coords = Card(page, "CoordsCard", 390, 170, "坐标 Coordinates");
        var coordText = ShowcasePage.ZxLabel(coords, "Coords", "敌舰出现在 123,456，我方舰队在 88，77 · Scouts: 301,42 (not 500,12)", 28, UiFactory.TextMain);
        // This text has no link tags; its links come from these switches. The sample writes
        // 123,456 with an ASCII comma and 88，77 with a full-width one, so both separators are
        // tried.
        coordText.ExpansionHyperLink = new[] { true, true };
        ((RectTransform)coordText.Transform).TopLeft(24, 70, 640, 90);
        coordText.SetHyperlinkCallback(Clicked);

        var images = Card(page, "ImagesCard", 580, 170, "图文 Inline images");
        var imageText = ShowcasePage.ZxLabel(images, "Images",
            "获得 <MixType=Img Size=(40,40) Url=gem>icon_gem</MixType> ×20 与 <MixType=Img Size=(40,40) Content=icon_fuel/> ×5 · " +
            "Reward <MixType=Pfb Size=(44,44) Content=pfb_badge/> badge", 28, UiFactory.TextMain);
        ((RectTransform)imageText.Transform).TopLeft(24, 74, 640, 90);
        // Only the gem's tag has a Url to report; the fuel icon and the badge carry none.
        imageText.SetHyperlinkCallback(Clicked);

        var arabic = Card(page, "ArabicCard", 770, 390, "阿拉伯文 Arabic");
        var arabicText = ShowcasePage.ZxLabel(arabic, "Arabic",
            "مرحبا أيها القائد، الأسطول <ignoreRTL>舰队 Fleet 7</ignoreRTL> جاهز للإقلاع", 32, ArabicGreen);
        arabicText.IsArabicMix = true;
        arabicText.ArabicAlignRight = true;
        // Lines that do not fit the 140-unit height are still drawn instead of being cut off.
        arabicText.VerticalOverflow = VerticalWrapMode.Overflow;
        ((RectTransform)arabicText.Transform).TopLeft(24, 74, 640, 140);
        var arabicLink = ShowcasePage.ZxLabel(arabic, "ArabicLink",
            "اضغط <MixType=Link Color=#4FC3F7 Url=arabic>هنا</MixType> لفتح الخريطة · <ignoreRTL>点这里 Tap here</ignoreRTL>", 30, UiFactory.TextMain);
        arabicLink.IsArabicMix = true;
        arabicLink.ArabicAlignRight = true;
        arabicLink.IsDrawUnderLine = true;
        arabicLink.VerticalOverflow = VerticalWrapMode.Overflow;
        ((RectTransform)arabicLink.Transform).TopLeft(24, 220, 640, 70);
        arabicLink.SetHyperlinkCallback(Clicked);
        var mixed = ShowcasePage.ZxLabel(arabic, "Mixed", "العربية 中文 English", 28, UiFactory.TextDim);
        mixed.IsArabicMix = true;
        mixed.VerticalOverflow = VerticalWrapMode.Overflow;
        ((RectTransform)mixed.Transform).TopLeft(24, 300, 640, 70);

        ScreenAdapt.HandleBlackBar();
    }

    /// <summary>
    /// Makes a card 690 units wide, 30 from the left, which leaves 30 on the right of the 750-unit
    /// page. The caller keeps cards apart through y and h: Links covers 120 to 370 and Coordinates
    /// starts at 390, while Arabic ends at 1160, just above the status line at 1180.
    /// </summary>
    private static RectTransform Card(RectTransform page, string name, float y, float h, string heading)
    {
        var card = UiFactory.Card(page, name).TopLeft(30, y, 690, h);
        GalleryScene.Heading(card, heading);
        return card;
    }

    private static void RegisterArt()
    {
        // Each name is given a factory, not a finished object, so the drawing happens when the
        // resource system calls it. The names must match those in the markup of the Images label.
        Engine.Resources.Register("icon_gem", () => ShowcaseArt.Diamond(ShowcaseArt.Gem, "icon_gem"));
        Engine.Resources.Register("icon_fuel", () => ShowcaseArt.Disc(ShowcaseArt.Fuel, "icon_fuel"));
        Engine.Resources.Register("pfb_badge", () =>
        {
            var root = GameObject.CreateTemplate("pfb_badge", typeof(RectTransform));
            var rt = (RectTransform)root.Transform;
            // Anchors and pivot at zero make the lower left corner the badge's origin, so a
            // position given to it places that corner. The size below equals the Size=(44,44) in
            // the markup.
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(44, 44);
            var image = root.AddComponent<Image>();
            image.Sprite = ShowcaseArt.Disc(new Engine.Color32(255, 200, 60, 255), "pfb_badge");
            // The badge takes no pointer hits, so a tap on it reaches whatever lies behind.
            image.RaycastTarget = false;
            return root;
        });
    }
}
