/*
 * Builds a hidden panel with a title, a row of coloured icons and a close button, and fills the
 * lists and the button field of the _ChangePlayerImg component with them. The login page calls
 * Build once and later opens the picker through its OnShow. The captions are bound to the page's
 * LocalisedTexts, so they follow the language together with the page's own.
 */
using Engine;
using Engine.UI;
using HotFix.Demo;
using Shell.Login;
using Shell.UI;
using System.Numerics;

namespace HotFix.Pages;

/// <summary>Builds the head-icon picker the shell's <see cref="_ChangePlayerImg"/> drives.</summary>
internal static class HeadIconPanel
{
    /// <summary>
    /// Indexed by icon number, so it needs at least LoginPage.HeadIconCount entries; raising that
    /// count alone makes Build throw.
    /// </summary>
    private static readonly Color[] IconColors =
    {
        new(0.95f, 0.55f, 0.35f, 1f), new(0.4f, 0.75f, 1f, 1f), new(0.5f, 0.95f, 0.55f, 1f), new(0.9f, 0.5f, 0.95f, 1f),
    };

    public static _ChangePlayerImg Build(Transform parent, LocalisedTexts texts)
    {
        var panelImage = UiBuild.Panel(parent, "HeadIconPanel");
        var panel = panelImage.GameObject;
        panel.SetActive(false);
        ((RectTransform)panel.Transform).At(0, 60, 460, 300);
        var title = UiBuild.Label(panel.Transform, "Title", "", 26, UiBuild.Gold);
        ((RectTransform)title.Transform).At(0, 115, 420, 40);
        texts.Bind(title, "选择头像");
        var picker = panel.AddComponent<_ChangePlayerImg>();
        for (int i = 0; i < LoginPage.HeadIconCount; i++)
        {
            // Icons are 90 wide and 110 apart, centred on the panel: x runs from -165 to 165.
            var icon = UiBuild.Image(panel.Transform, "Icon" + (i + 1), IconColors[i], rounded: true);
            ((RectTransform)icon.Transform).At(-165 + i * 110, 10, 90, 90);
            var button = icon.GameObject.AddComponent<Button>();
            button.TargetGraphic = icon;
            button.OnClick.AddListener(Sounds.Click);
            var busy = UiBuild.Image(icon.Transform, "Busy", new Color(0, 0, 0, 0.45f), rounded: true);
            ((RectTransform)busy.Transform).Stretch();
            // The overlay covers the whole icon and must not catch the clicks meant for the button
            // beneath.
            busy.RaycastTarget = false;
            var free = UiBuild.Label(icon.Transform, "Free", "✓", 40, Color.White);
            ((RectTransform)free.Transform).Stretch();
            // Both lists grow in the same order, so one index means the same icon in each.
            picker._headIcons.Add(icon.GameObject);
            picker._selectBtns.Add(button);
        }
        var close = UiBuild.Button(panel.Transform, "CloseButton", "", new Color(0.75f, 0.24f, 0.3f, 1f));
        ((RectTransform)close.Transform).At(0, -105, 180, 56);
        texts.Bind(close.Caption(), "关闭");
        close.OnClick.AddListener(Sounds.Click);
        picker._btnClose = close;
        // A window over the login page: the keyboard stays in it, Escape closes it.
        var keys = DialogKeys.Hold(panel);
        // Escape goes through the button's own event, so it does all that a click does, sound
        // included.
        keys.Cancel = () => close.OnClick.Invoke();
        return picker;
    }
}
