/*
 * Builds two cards of the shell gallery: one opens the shell's dialogs (plain, yes/no, error,
 * loading and a stack) and closes them all, the other shows old-style and new-style floating
 * hints. Simple cases are lambdas on the buttons; the rest are methods below. What has to happen
 * later, such as the next hint or the closing of the loading dialog, runs as a coroutine on the
 * button or dialog it belongs to.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Gallery;
using Shell.UI;

namespace Game.ShellGallery;

/// <summary>Cards that open each kind of dialog and show floating hints.</summary>
internal static class DialogCards
{
    /// <summary>
    /// Counts the runs of the hint stack; being static, it keeps counting when the scene is built
    /// again.
    /// </summary>
    private static int _hints;

    public static void Build(RectTransform page)
    {
        var card = UiFactory.Card(page, "DialogsCard").TopLeft(30, 150, 690, 214);
        GalleryScene.Heading(card, "对话框 Dialogs");
        ShellGalleryScene.Button(card, "OpenOk", "确定 OK", ShellGalleryScene.Blue, 24, 70).OnClick.AddListener(() =>
            Alert.Ok("舰队已抵达目标星系。\nThe fleet has reached its target system."));
        ShellGalleryScene.Button(card, "OpenYesNo", "是/否 Yes/No", ShellGalleryScene.Blue, 245, 70).OnClick.AddListener(OpenYesNo);
        ShellGalleryScene.Button(card, "OpenError", "错误 Error", ShellGalleryScene.Red, 466, 70).OnClick.AddListener(OpenError);
        ShellGalleryScene.Button(card, "OpenLoading", "加载 Loading", ShellGalleryScene.Grey, 24, 140).OnClick.AddListener(OpenLoading);
        ShellGalleryScene.Button(card, "OpenStack", "叠放 Stack ×3", ShellGalleryScene.Grey, 245, 140).OnClick.AddListener(() =>
        {
            // All three are opened within one click, so they lie on top of each other.
            for (int i = 1; i <= 3; i++) Alert.Ok("第 " + i + " 个对话框 · dialog " + i + " of 3");
        });
        ShellGalleryScene.Button(card, "CloseAll", "全关 Close all", ShellGalleryScene.Grey, 466, 140).OnClick.AddListener(Alert.DestroyAllAlerts);

        var hints = UiFactory.Card(page, "HintsCard").TopLeft(30, 380, 690, 144);
        GalleryScene.Heading(hints, "提示 Hints");
        var hintButton = ShellGalleryScene.Button(hints, "HintStack", "浮动提示 Hints ×3", ShellGalleryScene.Green, 24, 70, 310);
        hintButton.OnClick.AddListener(() => hintButton.StartCoroutine(ShowHints()));
        ShellGalleryScene.Button(hints, "NewHint", "新式提示 Hint", ShellGalleryScene.Green, 356, 70, 310).OnClick.AddListener(ShowNewHint);
    }

    /// <summary>Three old-style hints a moment apart: each new one pushes the older ones up.</summary>
    private static System.Collections.IEnumerator ShowHints()
    {
        // The counter is raised before it is used, so the first run shows 100 gold and the second
        // 200; the one argument fills both {0} places.
        MessageManagerOld.Show("获得 {0} 金币 · +{0} gold", 100 * ++_hints);
        yield return new WaitForSeconds(0.35f);
        MessageManagerOld.Show("护盾已充能 · shields charged");
        yield return new WaitForSeconds(0.35f);
        MessageManagerOld.Show("<color=#FFD64FFF>舰队升级</color> · fleet upgraded");
    }

    private static void OpenYesNo()
    {
        var dialog = Alert.YesNo("放弃当前任务并返回基地？\nAbandon the mission and return to base?");
        // Without a dialog there is nothing to attach to, and the method ends quietly. The
        // callback closes the dialog itself before it shows the hint.
        dialog?.SetYesCallback(() =>
        {
            dialog.Close();
            MessageManagerOld.Show("已返回基地 · back at base");
        });
    }

    private static void OpenError()
    {
        // Thrown and caught on the spot, so the handler receives an exception that has a stack
        // trace, as a real one would.
        try { throw new InvalidOperationException("星图数据损坏 · the star chart is damaged"); }
        catch (Exception e) { Shell.App.ZxDefaultExceptionHandle.ShowExceptionAlert(e, "画廊演示 · gallery demo"); }
    }

    private static void OpenLoading()
    {
        var loading = Alert.Loading("正在跃迁… Warping…", "GalleryLoading");
        // No dialog was opened, so there is none to close later.
        if (loading is null) return;
        // Runs on the loading dialog itself, which closes after 2.5 seconds.
        loading.StartCoroutine(CloseLater(loading, 2.5f));
    }

    private static System.Collections.IEnumerator CloseLater(_AlertLoading loading, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        loading.Close();
    }

    /// <summary>A new-style hint, made and recycled by its owner (here: destroyed when it has risen).</summary>
    private static void ShowNewHint()
    {
        MessageManagerOld.Init(); // its canvas carries the hints
        var go = new GameObject("GalleryHint", typeof(RectTransform)) { Layer = UiFactory.UiLayer };
        go.Transform.SetParent(MessageManagerOld.Root, false);
        var root = UiFactory.Rect(go.Transform, "Root");
        root.SizeDelta = new Vector2(560, 60);
        root.AnchoredPosition = new Vector2(0, -120);
        var back = UiFactory.Image(root, "Back", Color.White, GalleryArt.RoundedRect);
        ((RectTransform)back.Transform).SizeDelta = new Vector2(520, _Hint.BackHeight);
        var text = UiFactory.Label(root, "Text", "", 28, Color.White, TextAnchor.MiddleCenter);
        ((RectTransform)text.Transform).SizeDelta = new Vector2(520, 42);
        // Brings the layout up to date, so the sizes set above are in force before the hint
        // component is added.
        Canvas.ForceUpdateCanvases();
        // The object is inactive while the component is added and its text and background are set;
        // it starts up only on reactivation, when both references are in place.
        go.SetActive(false);
        var hint = go.AddComponent<_Hint>();
        hint.Text = text;
        hint._back = back;
        go.SetActive(true);
        back.Color = new Color(0.05f, 0.08f, 0.16f, 0.9f);
        // The callback destroys the whole object made here, so each click builds a new hint and
        // leaves nothing to reuse.
        hint.SetText("新式提示：弹出、停留、上升并淡出").SetDestroyCallback(h => EngineObject.Destroy(h.GameObject)).Show(0.2f);
    }
}
