using Engine.UI;

namespace Shell.Base;

public static partial class GLobal
{
    /// <summary>UI drawn in the world sits on this layer and above; it does not count as "on the UI".</summary>
    private const int WorldUiFirstLayer = 20;

    private static readonly List<RaycastResult> UiHits = new();

    /// <summary>What the pointer queries keep for the host now running: made fresh for each host.</summary>
    private sealed class PointerStatics
    {
        internal PointerEventData? Pointer;
    }

    /// <summary>Whether any UI element is under the pointer (mouse, or the first touch).</summary>
    public static bool IsTouchOnUI()
    {
        if (!RaycastUnderPointer()) return false;
        bool onUi = UiHits.Count > 0;
        UiHits.Clear();
        return onUi;
    }

    /// <summary>Whether a UI element on a layer below 20 is under the pointer; world-space UI is ignored.</summary>
    public static bool IsTouchOnUI2_avoidWorldUI()
    {
        if (!RaycastUnderPointer()) return false;
        bool onUi = false;
        foreach (var hit in UiHits)
            if (hit.GameObject is { } go && go.Layer < WorldUiFirstLayer) { onUi = true; break; }
        UiHits.Clear();
        return onUi;
    }

    /// <summary>
    /// Fills the shared hit list (reused, so no list is made per query; the callers clear it again,
    /// so that it keeps no UI object alive after its page was destroyed); false when there is no event system.
    /// </summary>
    private static bool RaycastUnderPointer()
    {
        UiHits.Clear();
        var es = EventSystem.Current;
        if (es is null) return false;
        var state = HostState<PointerStatics>.Current;
        if (state.Pointer is null || !ReferenceEquals(state.Pointer.EventSystem, es)) state.Pointer = new PointerEventData(es);
        state.Pointer.Position = Input.TouchCount > 0
            ? Input.GetTouch(0).Position
            : new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        es.RaycastAll(state.Pointer, UiHits);
        return true;
    }
}
