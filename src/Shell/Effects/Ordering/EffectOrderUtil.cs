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

    public int deltaOrder = 1;
    public MeshTypeFliter MeshType;
    public Canvas? ca;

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
