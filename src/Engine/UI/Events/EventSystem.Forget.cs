namespace Engine.UI;

// References to destroyed objects are dropped lazily (when next read). A code module that is
// unloaded can only be collected once none is left, so the unload asks for them to go at once.
public partial class EventSystem
{
    /// <summary>Drops the selection and the pointer targets that were destroyed.</summary>
    public void ForgetDestroyed()
    {
        _ = CurrentSelectedGameObject;
        foreach (var p in _pointers.Values)
        {
            if (Gone(p.PointerPress)) p.PointerPress = null;
            if (Gone(p.RawPointerPress)) p.RawPointerPress = null;
            if (Gone(p.LastPress)) p.LastPress = null;
            if (Gone(p.PointerDrag)) p.PointerDrag = null;
            if (Gone(p.PointerEnter)) p.PointerEnter = null;
            p.Hovered.RemoveAll(Gone);
            if (Gone(p.PointerCurrentRaycast.GameObject)) p.PointerCurrentRaycast = default;
            if (Gone(p.PointerPressRaycast.GameObject)) p.PointerPressRaycast = default;
        }
        _results.RemoveAll(r => Gone(r.GameObject));
    }

    /// <summary><see cref="ForgetDestroyed"/> on every event system.</summary>
    public static void ForgetDestroyedEverywhere()
    {
        foreach (var system in S.Systems.ToArray()) system.ForgetDestroyed();
    }

    private static bool Gone(GameObject? go) => go is not null && go.IsDestroyed;
}
