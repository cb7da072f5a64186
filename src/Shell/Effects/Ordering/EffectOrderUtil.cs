using System.Collections;
using Engine.UI;

namespace Shell.Effects;

/// <summary>
/// Sorts the renderers under its object just above the canvas it lives in (canvas order +
/// <see cref="deltaOrder"/>) and, unless <see cref="MeshType"/> is None, puts their materials in
/// the transparent queue, so models and particles draw over their own UI and under the next canvas.
/// The canvas is looked up when the component starts and again one frame after every enable.
/// </summary>
public class EffectOrderUtil : Behaviour
{
    public const int TransparentQueue = 3000;

    #pragma warning disable IDE1006 // fields that templates and the game module name
    public int deltaOrder = 1;
    #pragma warning restore IDE1006
    public MeshTypeFliter MeshType;
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Canvas? ca;
    #pragma warning restore IDE1006

    protected override void Start()
    {
        ca = EffectExtension.SeekCanvas(GameObject);
        OnCanvas();
    }

    protected override void OnEnable() => StartCoroutine(SeekNextFrame());

    private IEnumerator SeekNextFrame()
    {
        yield return null;
        ca = EffectExtension.SeekCanvas(GameObject);
        OnCanvas();
    }

    public void OnCanvas()
    {
        if (ca is not null) EffectExtension.SetSortingOrderToChildren(GameObject, ca.SortingOrder + deltaOrder);
        if (MeshType != MeshTypeFliter.None) EffectExtension.SetRenderQueueToChildren(GameObject, TransparentQueue, MeshType);
    }

    public void SetDeltaOrder(int delta)
    {
        deltaOrder = delta;
        if (ca is not null) EffectExtension.SetSortingOrderToChildren(GameObject, ca.SortingOrder + deltaOrder);
    }
}
