using System.Collections;
using Shell.DevTools;
using Shell.Events;

// The probe keeps the namespace the game module's developer tools know it by.
namespace EditorOnly;

/// <summary>
/// Developer probe: after a dialog opens or the scene switches it marks on-screen texts that are
/// still in the source language with "未翻译-" and lists them in <see cref="issueTexts"/>.
/// </summary>
public sealed class RuntimeSpy : Behaviour
{
    public const string Prefix = "未翻译-";

    private static readonly string[] WhiteList = { "_D_Talk", "_D_Language", "_D_ServerList", "_D_AntiAddiction", "_D_ChildCare", "_D_AlertForChild" };

    /// <summary>Off unless a developer build switches it on.</summary>
    public static bool SWITCH { get => S.SWITCH; set => S.SWITCH = value; }

    #pragma warning disable IDE1006 // names the game module uses
    public readonly List<Engine.UI.Text> issueTexts = new();
    #pragma warning restore IDE1006

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal bool SWITCH;
        internal GameObject? root;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    public static void Init()
    {
        if (S.root != null || !SWITCH) return;
        S.root = new GameObject("RuntimeSpy");
        DontDestroyOnLoad(S.root);
        S.root.AddComponent<RuntimeSpy>();
    }

    protected override void Awake()
    {
        MainEventCenter.Instance.DialogShow.AddListener(OnDialogShow);
        MainEventCenter.Instance.SceneSwitch.AddListener(OnSceneSwitch);
    }

    protected override void OnDestroy()
    {
        MainEventCenter.Instance.DialogShow.RemoveListener(OnDialogShow);
        MainEventCenter.Instance.SceneSwitch.RemoveListener(OnSceneSwitch);
    }

    private void OnDialogShow() => StartCoroutine(AfterFrames(() =>
    {
        var field = ZxReflectionUtility.GameModule is null ? null : SafeField("DialogManager", "_dialogRoot");
        return field?.GetValue(null) switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => null,
        };
    }));

    private void OnSceneSwitch(string from, string to) => StartCoroutine(AfterFrames(() =>
    {
        var scene = SceneManager.ActiveScene;
        return scene.GetRootGameObjects().FirstOrDefault(g => g.Name == scene.Name);
    }));

    private static System.Reflection.FieldInfo? SafeField(string className, string fieldName)
    {
        try { return ZxReflectionUtility.GetField(className, fieldName); }
        catch (Exception) { return null; }
    }

    private IEnumerator AfterFrames(Func<GameObject?> findRoot)
    {
        for (int i = 0; i < 5; i++) yield return null;
        if (findRoot() is { } scanRoot) Scan(scanRoot);
    }

    /// <summary>Marks every active label under the S.root's children (less the white list) that still shows source-language text.</summary>
    public void Scan(GameObject scanRoot)
    {
        issueTexts.Clear();
        foreach (var child in scanRoot.Transform.Children)
        {
            if (WhiteList.Contains(child.GameObject.Name.Replace("(Clone)", ""))) continue;
            foreach (var label in child.GameObject.GetComponentsInChildren<Engine.UI.Text>())
            {
                if (!IsUntranslated(label.Value)) continue;
                if (!label.Value.StartsWith(Prefix, StringComparison.Ordinal)) label.Value = Prefix + label.Value;
                issueTexts.Add(label);
            }
        }
    }

    /// <summary>Not empty, not starting with "@", and a CJK ideograph before any U+0007.</summary>
    public static bool IsUntranslated(string text)
    {
        if (string.IsNullOrEmpty(text) || text[0] == '@') return false;
        foreach (char c in text)
        {
            if (c == '\u0007') return false;
            if (c >= '\u4E00' && c <= '\u9FA5') return true;
        }
        return false;
    }
}
