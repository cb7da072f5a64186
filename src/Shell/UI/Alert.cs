using Shell.Localisation;
using Engine.UI;
using Shell.Resources;

namespace Shell.UI;

/// <summary>
/// Modal dialogs made from object templates and kept under one root, "AlertRoot", that survives
/// scene changes. Each new dialog sorts one above the last one under the root.
/// </summary>
public static class Alert
{
    public const string RootName = "AlertRoot";
    public const int OkTextCap = 2000;
    public const int YesNoTextCap = 1000;
    public const int ErrorTextCap = 3000;

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal Transform? _root;
        internal Func<string, GameObject> TemplateLoader = DefaultLoader;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    #pragma warning disable IDE1006 // names the game module uses
    /// <summary>The dialogs' root, or null before the first dialog (and after <see cref="Destroy"/>).</summary>
    public static Transform? root => S._root != null ? S._root : null;
    #pragma warning restore IDE1006

    /// <summary>Loads a dialog template: from the built-in resources until bundles serve them.</summary>
    public static Func<string, GameObject> TemplateLoader { get => S.TemplateLoader; set => S.TemplateLoader = value; }

    private static GameObject DefaultLoader(string name)
    {
        ShellUiArt.EnsureRegistered();
        ShellUiArt.EnsureEventSystem();
        return ZxResources.LoadInstance(name);
    }

    // The two-argument forms stay for modules built against them (a hot-updated module calls the
    // exact signature it was compiled with); new code reaches the forms with a title.
    public static _AlertOk? Ok(string msg, string alertName) => Ok(msg, alertName, "");

    /// <summary>An OK dialog; <paramref name="title"/> replaces the template's "提示" when given.</summary>
    public static _AlertOk? Ok(string msg, string alertName = "", string title = "")
    {
        var go = TemplateLoader("AlertOK");
        var alert = go.GetComponent("_AlertOk") as _AlertOk;
        alert?.SetText(Cap(msg, OkTextCap));
        if (title.Length > 0) alert?.SetTitle(title);
        SetRootForParent(go.Transform, alertName);
        return alert;
    }

    public static _AlertYesNo? YesNo(string msg, string alertName) => YesNo(msg, alertName, "");

    /// <summary>A yes/no dialog; <paramref name="title"/> replaces the template's "提示" when given.</summary>
    public static _AlertYesNo? YesNo(string msg, string alertName = "", string title = "")
    {
        var go = TemplateLoader("AlertYesNo");
        var alert = go.GetComponent("_AlertYesNo") as _AlertYesNo;
        alert?.SetText(Cap(msg, YesNoTextCap));
        if (title.Length > 0) alert?.SetTitle(title);
        SetRootForParent(go.Transform, alertName);
        return alert;
    }

    public static _AlertError? Error(string msg, string tip) => Error(msg, tip, "");

    /// <summary>An error dialog (never named): the tip on its first page, the long text on its detail page; <paramref name="title"/> replaces "出错了" when given.</summary>
    public static _AlertError? Error(string msg, string tip = "", string title = "")
    {
        var go = TemplateLoader("AlertError");
        var alert = go.GetComponent("_AlertError") as _AlertError;
        if (alert is not null)
        {
            alert.SetTip(tip);
            alert.SetText(Cap(msg, ErrorTextCap));
            if (title.Length > 0) alert.SetTitle(title);
        }
        SetRootForParent(go.Transform, "");
        return alert;
    }

    /// <summary>A loading dialog; its text is not cut.</summary>
    public static _AlertLoading? Loading(string msg, string alertName = "")
    {
        var go = TemplateLoader("AlertLoading");
        SetRootForParent(go.Transform, alertName);
        var alert = go.GetComponent<_AlertLoading>();
        alert?.SetText(msg);
        return alert;
    }

    /// <summary>Destroys the root with every dialog; the next dialog makes a new root.</summary>
    public static void Destroy()
    {
        if (S._root != null) EngineObject.Destroy(S._root!.GameObject);
        S._root = null;
    }

    /// <summary>Destroys every dialog under the root; the root stays.</summary>
    public static void DestroyAllAlerts()
    {
        if (S._root == null) return;
        for (int i = S._root!.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(S._root.GetChild(i).GameObject);
    }

    /// <summary>Destroys, from the last to the first, each dialog whose object name the filter accepts.</summary>
    public static void DestroyAlertsByName(Func<string, bool>? filter)
    {
        if (filter is null || S._root == null) return;
        for (int i = S._root!.ChildCount - 1; i >= 0; i--)
        {
            var go = S._root.GetChild(i).GameObject;
            if (filter(go.Name)) EngineObject.Destroy(go);
        }
    }

    /// <summary>Puts a dialog under the root, one sorting order above the root's last dialog, and names it.</summary>
    public static void SetRootForParent(Transform t, string alertName)
    {
        if (S._root == null)
        {
            var go = new GameObject(RootName);
            EngineObject.DontDestroyOnLoad(go);
            S._root = go.Transform;
        }
        var parent = S._root!;
        if (parent.ChildCount > 0)
        {
            var last = parent.GetChild(parent.ChildCount - 1).GameObject.GetComponent<Canvas>();
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (last is not null && canvas is not null) canvas.SortingOrder = last.SortingOrder + 1;
        }
        t.SetParent(parent, false);
        t.SetAsLastSibling();
        if (!string.IsNullOrEmpty(alertName)) t.GameObject.Name = alertName;
    }

    private static string Cap(string? msg, int cap)
    {
        msg ??= "";
        return msg.Length > cap ? msg[..cap] : msg;
    }

    /// <summary>The title label of a dialog template ("Bg/Title"), when it has one.</summary>
    internal static Text? TitleOf(Transform dialog) => dialog.Find("Bg/Title")?.GameObject.GetComponent<Text>();

    /// <summary>Shows the template's own wording of a label in the current language.</summary>
    internal static void Localise(Text? label)
    {
        if (label is not null) label.Value = Lang.Get(label.Value);
    }
}
