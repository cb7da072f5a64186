/*
 * Builds the forms card on the gallery page, with its text field and dropdown placed side by side
 * in coordinates relative to the card.
 */
using Engine;
using Engine.UI;

namespace Game.Gallery;

/// <summary>The forms card: a text field with a length limit and a destination chooser.</summary>
internal static class GalleryForms
{
    public static void Build(RectTransform canvas)
    {
        var card = UiFactory.Card(canvas, "FormsCard").TopLeft(30, 662, 690, 162);
        GalleryScene.Heading(card, "表单 Forms");
        var name = FormFactory.Input(card, "FleetName", "舰队名称 Fleet name…");
        ((RectTransform)name.Transform).TopLeft(24, 76, 310, 60);
        // The preset name below has 8 characters, so it fits this limit of 12.
        name.CharacterLimit = 12;
        name.SetTextWithoutNotify("第七舰队 7th");
        var destination = FormFactory.Dropdown(card, "Destination", new[] { "银河 Galaxy", "小行星 Asteroid", "月球 Moon", "死星 Dead star" });
        ((RectTransform)destination.Transform).TopLeft(356, 76, 310, 60);
    }
}
