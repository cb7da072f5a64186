namespace Engine.UI;

/// <summary>
/// Fades and disables a whole subtree: its alpha multiplies into the graphics below it, and
/// it can make them non-interactable or transparent to pointer ray casts.
/// </summary>
public class CanvasGroup : Behaviour
{
    [SerializeField] private float _alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    /// <summary>When set, groups above this one do not affect its subtree.</summary>
    public bool IgnoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    /// <summary>Whether widgets under the object may react (all enabled groups above allow it).</summary>
    public static bool IsInteractable(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    protected override void OnEnable() => CanvasUpdateSystem.MembershipChanged = true;
    protected override void OnDisable() => CanvasUpdateSystem.MembershipChanged = true;
}
