/*
 * Checks that JSON templates turn into object trees with the field values, sprites and button
 * calls the JSON names. Text reaches the parser in two ways: ResourceFolder writes files that
 * Resources.Load then finds by name, while ObjectTemplates.FromJson takes the text directly with a
 * name for it. Two tests instantiate the template and look mainly at the clone, so they cover
 * copying as well as parsing; the third expects parsing itself to fail.
 */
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
        // Width and height differ, so the sprite rect checked at the end fails if the two are
        // swapped.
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
        // The transform entry in the JSON must supply the object's single transform; an extra one
        // beside it would make this fail.
        Assert.Single(ok.GameObject.GetComponents<RectTransform>());
        Assert.False(image.RaycastTarget);
        // The hex digits are read as red, green, blue, alpha with one byte each: 80 is 128, giving
        // 128/255, and FF gives 1.
        Assert.Equal(new Color(128 / 255f, 1, 128 / 255f, 1), image.Color);
        Assert.Same(Resources.Load<Sprite>("ui/btn_ok"), image.Sprite);
        Assert.Same(Resources.Load<Texture2D>("ui/btn_ok"), image.Sprite!.Texture);
        Assert.Equal(new Rect(0, 0, 8, 4), image.Sprite.Rect);
    }

    [Fact]
    public void Button_clicks_stored_in_a_template_call_the_clone_own_components()
    {
        // Paths count from the template's root, not from the button: "." is the root that holds
        // Probe, and "Ok" is its child.
        var template = ObjectTemplates.FromJson("""
        { "components": [ { "type": "Probe" } ],
          "children": [ { "name": "Ok", "components": [ { "type": "Image" }, { "type": "Button", "fields": { "onClick": { "persistentCalls": [
              { "target": { "ref": ".", "component": "Probe" }, "methodName": "Bump" },
              { "target": { "ref": ".", "component": "Probe" }, "methodName": "Add", "mode": "Int", "intArgument": 10 },
              { "targetObject": "Ok", "methodName": "SetActive", "mode": "Bool", "boolArgument": false } ] } } } ] } ] }
        """, "pfb_Dialog");
        var clone = EngineObject.Instantiate(template);
        var button = clone.Transform.Find("Ok")!.GameObject.GetComponent<Engine.UI.Button>()!;
        Assert.Equal(3, button.OnClick.PersistentCallCount);

        button.Press();

        // Bump contributes 1 and Add its stored intArgument of 10. The template's Probe stays at
        // 0, which shows that the stored targets were redirected to the clone.
        Assert.Equal(11, clone.GetComponent<Probe>()!.Number);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Equal(0, template.GetComponent<Probe>()!.Number);
        Assert.True(template.Transform.Find("Ok")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_reference_to_a_component_of_any_type_must_name_the_component()
    {
        // A bare "." names only an object, and a call target may be a component of any type, so
        // the parser cannot choose one and must refuse.
        var e = Assert.Throws<TemplateException>(() => ObjectTemplates.FromJson("""
        { "components": [ { "type": "Image" }, { "type": "Button", "fields": { "onClick": { "persistentCalls": [ { "target": ".", "methodName": "Bump" } ] } } } ] }
        """, "pfb_Vague"));
        Assert.Contains("must name its component", e.Message);
    }
}
