using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Assets;

/// <summary>Templates of UI objects: rect transforms, canvases and images with sprites from the built-in resources.</summary>
public sealed class UiTemplateTests : IDisposable
{
    private readonly ResourceFolder _folder = new();
    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_ui_template_sets_rect_transform_fields_and_loads_sprites_by_name()
    {
        _folder.Write("ui/btn_ok.png", ResourceFolder.RedTopPng(8, 4));
        _folder.Write("ui/pfb_Alert.template.json", """
        {
          "layer": 5,
          "transform": { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
          "components": [ { "type": "Canvas", "fields": { "sortingOrder": 30, "renderMode": "ScreenSpaceOverlay" } } ],
          "children": [
            { "name": "Ok", "transform": { "type": "RectTransform", "fields": { "anchoredPosition": [0, -40], "sizeDelta": [160, 60], "pivot": [0.5, 0] } },
              "components": [ { "type": "Image", "fields": { "sprite": "ui/btn_ok", "color": "#80FF80FF", "raycastTarget": false } } ] }
          ]
        }
        """);

        var template = Resources.Load<GameObject>("ui/pfb_Alert")!;
        var root = Assert.IsType<RectTransform>(template.Transform);
        Assert.Equal(Vector2.One, root.AnchorMax);
        Assert.Equal(30, template.GetComponent<Canvas>()!.SortingOrder);

        var clone = EngineObject.Instantiate(template);
        var ok = Assert.IsType<RectTransform>(clone.Transform.Find("Ok"));
        Assert.Equal(new Vector2(0, -40), ok.AnchoredPosition);
        Assert.Equal(new Vector2(160, 60), ok.SizeDelta);
        Assert.Equal(new Vector2(0.5f, 0), ok.Pivot);
        var image = ok.GameObject.GetComponent<Image>()!;
        Assert.Single(ok.GameObject.GetComponents<RectTransform>());
        Assert.False(image.RaycastTarget);
        Assert.Equal(new Color(128 / 255f, 1, 128 / 255f, 1), image.Color);
        Assert.Same(Resources.Load<Sprite>("ui/btn_ok"), image.Sprite);
        Assert.Same(Resources.Load<Texture2D>("ui/btn_ok"), image.Sprite!.Texture);
        Assert.Equal(new Rect(0, 0, 8, 4), image.Sprite.Rect);
    }
}
