/*
 * Builds a password field and a dropdown from JSON, clones them under the canvas and operates them
 * by clicks and keys. The templates hold all the wiring, including the persistent calls to a
 * WidgetCallProbe on the same object, so a recorded call proves that references and events were
 * resolved from the data. The probe's label tells which widget reported.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI.Widgets;

/// <summary>Widgets built from object templates, wired by template data alone.</summary>
public sealed class WidgetTemplateTests : UiScene
{
    /// <summary>
    /// References to other objects are paths from the root, with "." for the root itself; the
    /// object form also names the component wanted. The onEndEdit call gives no mode and no
    /// argument, and Say receives the field's text.
    /// </summary>
    private const string PasswordFieldTemplate = """
    {
      "name": "pfb_PasswordField",
      "transform": { "type": "RectTransform", "fields": { "sizeDelta": [300, 40] } },
      "components": [
        { "type": "Image" },
        { "type": "WidgetCallProbe", "fields": { "label": "login" } },
        { "type": "InputField", "fields": {
            "textComponent": "Text",
            "placeholder": { "ref": "Placeholder", "component": "Text" },
            "contentType": "Password",
            "characterLimit": 8,
            "onEndEdit": { "persistentCalls": [ { "target": { "ref": ".", "component": "WidgetCallProbe" }, "methodName": "Say" } ] }
        } }
      ],
      "children": [
        { "name": "Text",
          "transform": { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-10, -10] } },
          "components": [ { "type": "Text", "fields": { "raycastTarget": false } } ] },
        { "name": "Placeholder",
          "transform": { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-10, -10] } },
          "components": [ { "type": "Text", "fields": { "text": "Password", "raycastTarget": false } } ] }
      ]
    }
    """;

    /// <summary>
    /// The list is an inactive child hung from the dropdown's bottom edge by its top pivot, so it
    /// opens downwards. Its rows are 30 high, which the click position in the test relies on. The
    /// starting value of 1 selects the second option.
    /// </summary>
    private const string PlatformDropdownTemplate = """
    {
      "name": "pfb_PlatformDropdown",
      "transform": { "type": "RectTransform", "fields": { "sizeDelta": [160, 30] } },
      "components": [
        { "type": "Image" },
        { "type": "WidgetCallProbe", "fields": { "label": "platform" } },
        { "type": "Dropdown", "fields": {
            "template": "Template",
            "captionText": { "ref": "Label", "component": "Text" },
            "itemText": { "ref": "Template/Content/Item/Item Label", "component": "Text" },
            "options": [ { "text": "local" }, { "text": "googleplay" }, { "text": "tovika" } ],
            "value": 1,
            "onValueChanged": { "persistentCalls": [ { "target": { "ref": ".", "component": "WidgetCallProbe" }, "methodName": "Count" } ] }
        } }
      ],
      "children": [
        { "name": "Label",
          "transform": { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
          "components": [ { "type": "Text", "fields": { "raycastTarget": false } } ] },
        { "name": "Template", "active": false,
          "transform": { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 1], "sizeDelta": [0, 150] } },
          "components": [ { "type": "Image" } ],
          "children": [
            { "name": "Content",
              "transform": { "type": "RectTransform", "fields": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 30] } },
              "children": [
                { "name": "Item",
                  "transform": { "type": "RectTransform", "fields": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 30] } },
                  "components": [ { "type": "Image" }, { "type": "Toggle" } ],
                  "children": [
                    { "name": "Item Label",
                      "transform": { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                      "components": [ { "type": "Text", "fields": { "raycastTarget": false } } ] }
                  ] }
              ] }
          ] }
      ]
    }
    """;

    /// <summary>
    /// Calls is static, so entries left by earlier tests have to go before a widget reports.
    /// </summary>
    public WidgetTemplateTests() => WidgetCallProbe.Calls.Clear();

    [Fact]
    public void PasswordFieldFromATemplateMasksLimitsAndReportsTheEndOfEditing()
    {
        var template = ObjectTemplates.FromJson(PasswordFieldTemplate, "pfb_PasswordField");
        // The clone is placed under the canvas so that it is laid out and can be clicked; the
        // template only serves as the source.
        var field = EngineObject.Instantiate(template, Canvas.Transform).GetComponent<InputField>()!;
        Frame();

        // The click puts the field into editing, the typed keys go to it, and Return ends the
        // editing, which fires onEndEdit.
        Click(Screen(0, 0));
        Type("plumtide-extra");
        PressKey(KeyCode.Return);

        // The limit of 8 cuts the 14 typed characters to "plumtide". The shown text has one
        // asterisk for each character kept, while Text and the reported value stay readable.
        Assert.Equal("plumtide", field.Text);
        Assert.Equal("********", field.TextComponent!.Value);
        Assert.False(field.Placeholder!.Enabled);
        Assert.Equal(new[] { "login:say plumtide" }, WidgetCallProbe.Calls);
    }

    [Fact]
    public void DropdownFromATemplateListsItsOptionsAndReportsTheChoice()
    {
        var template = ObjectTemplates.FromJson(PlatformDropdownTemplate, "pfb_PlatformDropdown");
        var dropdown = EngineObject.Instantiate(template, Canvas.Transform).GetComponent<Dropdown>()!;
        var caption = dropdown.CaptionText!;
        Frame();
        // The caption already shows option 1 from the template, before any choice is made.
        Assert.Equal("googleplay", caption.Value);

        Click(Screen(0, 0));
        Assert.Equal(3, dropdown.Items.Count);
        // The list was opened by the click, so a frame is needed to lay out its items before one
        // can be hit.
        Frame();
        // From the centre, 15 leads down to the dropdown's bottom edge, 30 * 2 passes two rows,
        // and 15 more reaches the middle of the third: 90 below the centre, which is index 2.
        Click(new Vector2(CentreX, CentreY - 15 - 30 * 2 - 15)); // the third item
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("tovika", caption.Value);
        Assert.Equal(new[] { "platform:int 2" }, WidgetCallProbe.Calls);
        // the template itself is untouched by the clone's use
        Assert.Equal(1, template.GetComponent<Dropdown>()!.Value);
    }
}
