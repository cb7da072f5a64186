/*
 * Builds a modal panel in code around the shell's _SwitchServerList component. Open creates the
 * canvas and the controls, hands each control to the component through its fields, binds the
 * keyboard and returns the component. The actions themselves belong to that component; here the
 * buttons get only their looks and a click sound, apart from the arrow button that steps through
 * the platforms.
 */
using Engine;
using Engine.UI;
using HotFix.Demo;
using Shell.Localisation;
using Shell.Login;
using Shell.UI;
using System.Numerics;

namespace HotFix.Pages;

/// <summary>
/// The developer panel of the login and server-list screens (F2): the shell's
/// <see cref="_SwitchServerList"/> with its password field, platform choice and buttons. The
/// panel closes itself after each action, so each F2 builds a new one.
/// </summary>
internal static class DeveloperPanel
{
    public const KeyCode OpenKey = KeyCode.F2;

    public static _SwitchServerList Open()
    {
        var canvas = UiBuild.Canvas("DeveloperPanel", 450);
        // Tied to the module's scope, so that a panel still open does not outlive the module.
        Shell.App.ModuleScope.Own(canvas.GameObject);
        UiBuild.Backdrop(canvas, "Shade", new Color(0, 0, 0, 0.6f));
        var panel = UiBuild.Panel(canvas.Page(), "Panel");
        ((RectTransform)panel.Transform).At(0, 0, 480, 560);
        var title = UiBuild.Label(panel.Transform, "Title", Lang.Get("开发者面板"), 26, UiBuild.Gold);
        ((RectTransform)title.Transform).At(0, 240, 440, 40);

        // The component sits on the canvas and starts without its controls; they are assigned one
        // by one below, so it must not be used before Open returns.
        var switcher = canvas.GameObject.AddComponent<_SwitchServerList>();
        var ddImage = UiBuild.Image(panel.Transform, "Platform", new Color(0.1f, 0.15f, 0.26f, 1f), rounded: true);
        ((RectTransform)ddImage.Transform).At(-60, 180, 300, 52);
        var dropdown = ddImage.GameObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = ddImage;
        var caption = UiBuild.Label(ddImage.Transform, "Label", "", 22, UiBuild.TextMain);
        ((RectTransform)caption.Transform).Stretch();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(_SwitchServerList.Platforms);
        var next = UiBuild.Button(panel.Transform, "NextPlatform", "▶", new Color(0.3f, 0.4f, 0.6f, 1f));
        ((RectTransform)next.Transform).At(140, 180, 80, 52);
        // Steps to the next platform and wraps after the last: with three platforms, value 2 gives
        // (2 + 1 + 3) % 3 = 0.
        next.OnClick.AddListener(() => dropdown.Value = (dropdown.Value + 1 + _SwitchServerList.Platforms.Length) % _SwitchServerList.Platforms.Length);
        switcher._ddPlatform = dropdown;

        var fieldImage = UiBuild.Image(panel.Transform, "Password", new Color(0.1f, 0.15f, 0.26f, 1f), rounded: true);
        ((RectTransform)fieldImage.Transform).At(0, 115, 420, 52);
        var field = fieldImage.GameObject.AddComponent<InputField>();
        field.TargetGraphic = fieldImage;
        var text = UiBuild.Label(fieldImage.Transform, "Text", "", 22, UiBuild.TextMain, TextAnchor.MiddleLeft);
        ((RectTransform)text.Transform).Stretch(12);
        // Typed characters must show as they are and not be read as markup.
        text.SupportRichText = false;
        field.TextComponent = text;
        field.ContentType = InputContentType.Password;
        switcher._input = field;

        switcher._btnTest = Row(panel.Transform, "TestListButton", Lang.Get("测试服列表"), 50);
        switcher._btnNormal = Row(panel.Transform, "LiveListButton", Lang.Get("线上服列表"), -10);
        switcher._btnPackageUpdate = Row(panel.Transform, "PackageUpdateButton", Lang.Get("测试整包更新"), -70);
        switcher._btnHotUpdate = Row(panel.Transform, "HotUpdateButton", Lang.Get("测试热更新"), -130);
        switcher._btnShowFps = Row(panel.Transform, "ShowFpsButton", Lang.Get("显示或隐藏帧率"), -190);
        switcher._btnNo = Row(panel.Transform, "NoButton", Lang.Get("关闭"), -245);
        // Return tries the password on the test server list, Escape closes.
        var keys = DialogKeys.Hold(canvas.GameObject);
        // Both keys call the component directly and not through the buttons, so the click sound
        // that Row adds is not played by them.
        keys.Submit = switcher.OnTest;
        keys.Cancel = switcher.Close;
        var events = EventSystem.Current;
        // Puts the cursor in the password field at once; without an event system the panel opens
        // unfocused.
        events?.SetSelectedGameObject(field.GameObject);
        return switcher;
    }

    /// <summary>
    /// Rows are 48 high and mostly placed 60 apart, which leaves 12 between them; the last step is
    /// 55 and leaves 7.
    /// </summary>
    private static Button Row(Transform panel, string name, string caption, float y)
    {
        var b = UiBuild.Button(panel, name, caption, new Color(0.25f, 0.35f, 0.65f, 1f), 22);
        ((RectTransform)b.Transform).At(0, y, 360, 48);
        b.OnClick.AddListener(Sounds.Click);
        return b;
    }
}
