using Engine.UI;
using Shell.Resources;

namespace Shell.UI;

/// <summary>
/// The older floating hints: pooled rising texts under "MessageRoot". A new hint pushes older ones
/// up, newest pair first, until a pair no longer overlaps. Texts are shown as given (composite
/// formatting only, no lookup).
/// </summary>
public static class MessageManagerOld
{
    public const string RootName = "MessageRoot";
    public const int DefaultPoolSize = 16;
    public const float MinBorderInter = 20.0f;
    public const int SortingOrder = 1000;

    private static Rect _rect1;
    private static Rect _rect2;

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal Transform? _root;
        internal List<_HintOld> _showingList = new(32);
        internal Pool<_HintOld>? _pool;
        internal bool _hasInited;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Hints shown and not yet risen, oldest first.</summary>
    public static IReadOnlyList<_HintOld> Showing => S._showingList;

    public static Transform? Root => S._root;

    public static void Init()
    {
        if (S._hasInited) return;
        S._hasInited = true;
        ShellUiArt.EnsureRegistered();
        var go = new GameObject(RootName, typeof(RectTransform)) { Layer = 5 };
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        go.AddComponent<ZxCanvasScaler>();
        EngineObject.DontDestroyOnLoad(go);
        S._root = go.Transform;
        // Hints remember where they were made (world positions): lay the canvas out first.
        Canvas.ForceUpdateCanvases();
        S._pool = new Pool<_HintOld>(Create, OnTake, OnGiveBack, DefaultPoolSize);
    }

    private static _HintOld Create()
    {
        // Made under the root, so that where it remembers being made is its place on the hint canvas.
        var template = Engine.Resources.Load<GameObject>("Hint") ?? throw new InvalidOperationException("Can't find the asset: Hint");
        var go = EngineObject.Instantiate(template, S._root, false);
        var hint = go.GetComponent<_HintOld>() ?? throw new InvalidOperationException("The template 'Hint' has no _HintOld.");
        hint.SetDestroyCallback(DestroyMessage).SetOnShowCallback(RefreshPosition);
        return hint;
    }

    private static void OnTake(_HintOld hint)
    {
        hint.GameObject.SetActive(true);
        hint.Reset();
    }

    private static void OnGiveBack(_HintOld hint) => hint.GameObject.SetActive(false);

    /// <summary>Shows <paramref name="msg"/> formatted with <paramref name="format"/>; the caller may still adjust the hint this frame.</summary>
    public static _HintOld Show(string msg, params object[] format)
    {
        Init();
        var hint = S._pool!.Get();
        hint.SetText(format is { Length: > 0 } ? string.Format(msg, format) : msg);
        hint.Show();
        S._showingList.Add(hint);
        return hint;
    }

    public static void DestroyMessage(_HintOld hint)
    {
        S._showingList.Remove(hint);
        S._pool?.Put(hint);
    }

    /// <summary>Pushes older hints up so that none overlaps the one after it, newest pair first.</summary>
    public static void RefreshPosition()
    {
        int n = S._showingList.Count;
        if (n < 2) return;
        for (int i = n - 2; i >= 0; i--)
            if (!Adjust(S._showingList[i], S._showingList[i + 1])) break;
    }

    /// <summary>
    /// Moves the older hint's root up when its box (its backing, plus a gap of
    /// <see cref="MinBorderInter"/> units below it) is not clear above the newer hint's; whether it moved. Sizes are
    /// measured in canvas units and turned into the screen's with the canvas scale, so the push
    /// clears the newer hint at any window size and pixel density.
    /// </summary>
    public static bool Adjust(_HintOld lastMsg, _HintOld newMsg)
    {
        if (lastMsg.Text is null || newMsg.Text is null || lastMsg.Root is null) return false;
        var a = lastMsg.Text.Transform.Position;
        var b = newMsg.Text.Transform.Position;
        var sizeA = BoxSize(lastMsg.Text);
        var sizeB = BoxSize(newMsg.Text);
        float gap = MinBorderInter * lastMsg.Text.Transform.LossyScale.Y;
        _rect1 = new Rect(a.X - sizeA.X / 2f, a.Y - gap - sizeA.Y / 2f, sizeA.X, sizeA.Y);
        _rect2 = new Rect(b.X - sizeB.X / 2f, b.Y - sizeB.Y / 2f, sizeB.X, sizeB.Y);
        // The older one must end up clear above the newer one: overlapping, or lying below it
        // (several shown in one frame all start at the same place), it moves up.
        bool sideBySide = _rect1.XMin >= _rect2.XMax || _rect2.XMin >= _rect1.XMax;
        if (sideBySide || _rect1.YMin >= _rect2.YMax) return false;
        float up = (b.Y + sizeB.Y / 2f + gap) - (a.Y - sizeA.Y / 2f);
        lastMsg.Root.Position += new Vector3(0f, up, 0f);
        return true;
    }

    /// <summary>A hint's box on the screen: the text's size with the backing's padding, in world units.</summary>
    private static Vector2 BoxSize(Text text)
    {
        var scale = text.Transform.LossyScale;
        float width = MathF.Min(text.PreferredWidth, text.RectTransform.Rect.Width);
        return new Vector2((width + _HintOld.BackPadding.X) * scale.X, (text.PreferredHeight + _HintOld.BackPadding.Y) * scale.Y);
    }

    public static float DipToPix(float dip) => dip * Screen.Dpi / 160f;

    public static void Destroy()
    {
        if (S._root != null) EngineObject.Destroy(S._root!.GameObject);
        S._root = null;
        S._showingList.Clear();
        S._pool?.Clear();
        S._pool = null;
        S._hasInited = false;
    }
}
