using Engine.Rendering;
using Engine.UI;

namespace Shell.Effects;

/// <summary>
/// Cuts the renderers under its object off at the UI rectangle mask they sit in: their materials
/// get "_enableClip" = 1 and "_clipRect" = the mask's world rectangle (xMin, yMin, xMax, yMax),
/// which clip-aware shaders use to discard what lies outside.
/// </summary>
public class EffectClipUtil : Behaviour
{
    public const string EnableClip = "_enableClip", ClipRect = "_clipRect";

    #pragma warning disable IDE1006 // fields that templates and the game module name
    public RectTransform? _rectMask;
    #pragma warning restore IDE1006
    private bool _started;

    protected override void Start()
    {
        _started = true;
        InitRectMask();
        if (IsActiveAndEnabled) UpdateClip();
    }

    /// <summary>Finds the nearest rectangle mask above the object (starting with its parent) when none is set.</summary>
    public void InitRectMask()
    {
        if (_rectMask is not null) return;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<RectMask2D>() is { } mask) { _rectMask = mask.RectTransform; return; }
    }

    protected override void OnEnable()
    {
        if (_started) UpdateClip();
    }

    protected override void OnTransformParentChanged() => SetClipDirty();

    public void SetRectMask(RectTransform? rect)
    {
        _rectMask = rect;
        SetClipDirty();
    }

    public void SetClipDirty()
    {
        if (IsActiveAndEnabled) UpdateClip();
    }

    public void UpdateClip()
    {
        if (_rectMask is null || _rectMask.IsDestroyed) return;
        var rect = WorldRect(_rectMask);
        foreach (var r in GetComponentsInChildren<Renderer>())
            if (r.SharedMaterial is { } m) UpdateClipRect(m, rect);
    }

    /// <summary>Sets the clip switch and rectangle on a material that has them.</summary>
    public void UpdateClipRect(Material material, Vector4 rect)
    {
        if (material.HasProperty(EnableClip)) material.SetFloat(EnableClip, 1f);
        if (material.HasProperty(ClipRect)) material.SetVector(ClipRect, rect);
    }

    /// <summary>The mask's rectangle in world space (xMin, yMin, xMax, yMax), from its position, size, lossy scale and pivot.</summary>
    public static Vector4 WorldRect(RectTransform rt)
    {
        var size = rt.Rect.Size;
        var scale = rt.LossyScale;
        var p = rt.Position;
        float xMin = p.X - size.X * scale.X * rt.Pivot.X;
        float yMin = p.Y - size.Y * scale.Y * rt.Pivot.Y;
        return new Vector4(xMin, yMin, xMin + size.X * scale.X, yMin + size.Y * scale.Y);
    }
}
