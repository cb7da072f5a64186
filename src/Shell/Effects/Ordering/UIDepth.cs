using Engine.Rendering;
using Engine.UI;

namespace Shell.Effects;

/// <summary>
/// A fixed sorting order, applied once when the component starts: for UI, its own canvas
/// (added with a ray caster when missing) overrides the sorting at <see cref="order"/>; otherwise
/// every renderer under the object gets that order.
/// </summary>
public class UIDepth : Behaviour
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public int order;
    public bool isUI = true;
    #pragma warning restore IDE1006

    protected override void Start()
    {
        if (isUI)
        {
            var canvas = GetComponent<Canvas>();
            if (canvas is null)
            {
                canvas = GameObject.AddComponent<Canvas>();
                GameObject.AddComponent<GraphicRaycaster>();
            }
            canvas.OverrideSorting = true;
            canvas.SortingOrder = order;
        }
        else EffectExtension.SetSortingOrderToChildren(GameObject, order);
    }
}
