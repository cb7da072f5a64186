using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>A component that wants to know when the size of its object's rectangle changed.</summary>
public interface IRectTransformDimensionsChangeHandler
{
    void OnRectTransformDimensionsChange();
}

/// <summary>
/// The transform of a UI element: a rectangle placed relative to its parent's rectangle by
/// anchors (fractions of the parent rectangle), a pivot (fraction of its own rectangle),
/// an anchored position (pivot relative to the anchor reference point) and a size delta
/// (size minus the anchors' span).
/// </summary>
/// <remarks>
/// The layout values are the truth; the transform's local x/y is derived from them. A direct
/// write of LocalPosition (a tween, a re-parent that keeps world position) is adopted into the
/// anchored position the next time the layout values are read.
/// </remarks>
public class RectTransform : Transform
{
    public enum Edge { Left, Right, Top, Bottom }
    public enum Axis { Horizontal, Vertical }

    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    // The local x/y this transform last wrote, and the parent it was laid out under; copied with
    // clones so a clone can tell template values from later direct writes.
    [SerializeField] private Vector2 _writtenLocal;
    [SerializeField] private Transform? _layoutParent;
    private Vector2 _notifiedSize = new(float.NaN, float.NaN);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; Sync(); _anchorMin = value; LayoutChanged(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; Sync(); _anchorMax = value; LayoutChanged(); }
    }

    /// <summary>Where the pivot sits relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); if (_anchoredPosition == value) return; _anchoredPosition = value; Apply(); }
    }

    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a, LocalPosition.Z); }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            if (LocalPosition.Z != value.Z) LocalPosition = new Vector3(LocalPosition.X, LocalPosition.Y, value.Z);
        }
    }

    /// <summary>The size minus the size of the anchors' span (equals the size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value) return; Sync(); _sizeDelta = value; LayoutChanged(); }
    }

    /// <summary>The point the rectangle rotates and scales around, as a fraction of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; Sync(); _pivot = value; LayoutChanged(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            Sync();
            var delta = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            LayoutChanged();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            Sync();
            var delta = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            LayoutChanged();
        }
    }

    /// <summary>The rectangle in local space: the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 Size => ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        GetLocalCorners(corners);
        Sync();
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>The four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Sync();
        int i = (int)axis;
        var parent = ParentSize();
        var sd = _sizeDelta;
        float span = i == 0 ? parent.X * (_anchorMax.X - _anchorMin.X) : parent.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        SizeDelta = sd;
    }

    /// <summary>Anchors the rectangle to one parent edge, inset from it, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Sync();
        bool horizontal = edge is Edge.Left or Edge.Right;
        bool fromMax = edge is Edge.Right or Edge.Top;
        float anchor = fromMax ? 1f : 0f;
        var aMin = _anchorMin; var aMax = _anchorMax; var sd = _sizeDelta; var ap = _anchoredPosition;
        if (horizontal)
        {
            aMin.X = aMax.X = anchor;
            sd.X = size;
            ap.X = fromMax ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            aMin.Y = aMax.Y = anchor;
            sd.Y = size;
            ap.Y = fromMax ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y;
        }
        _anchorMin = aMin; _anchorMax = aMax; _sizeDelta = sd; _anchoredPosition = ap;
        LayoutChanged();
    }

    /// <summary>
    /// Converts a screen point to a point in this rectangle's local plane, seen through the
    /// camera of its canvas (straight along +Z for screen overlay canvases). False when the
    /// point's ray does not meet the plane.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 local) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(this, screenPoint, Canvas.FindCanvasAbove(this)?.EventCamera, out local);

    /// <summary>Anchor reference point in the parent's local space.</summary>
    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var pr = p.Rect;
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(pr.X + pr.Width * a.X, pr.Y + pr.Height * a.Y);
    }

    private Vector2 ParentSize() => Parent is RectTransform p ? p.Size : Vector2.Zero;

    /// <summary>Adopts direct writes of the local position and re-parenting into the layout values.</summary>
    internal void Sync()
    {
        var lp = LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (!ReferenceEquals(Parent, _layoutParent))
        {
            // Re-parented: a changed local position means the world position was kept.
            if (local != _writtenLocal) _anchoredPosition = local - AnchorReference();
            _layoutParent = Parent;
            LayoutChanged();
        }
        else if (local != _writtenLocal)
        {
            _anchoredPosition += local - _writtenLocal;
            _writtenLocal = local;
        }
    }

    /// <summary>Writes the local position that the layout values imply.</summary>
    private void Apply()
    {
        var want = AnchorReference() + _anchoredPosition;
        _writtenLocal = want;
        var lp = LocalPosition;
        if (lp.X != want.X || lp.Y != want.Y) LocalPosition = new Vector3(want, lp.Z);
    }

    /// <summary>The rectangle changed size or placement: place it again and its children after it.</summary>
    private void LayoutChanged()
    {
        Apply();
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform c && !c.IsDestroyed) c.ParentRectChanged();
        NotifyIfResized();
    }

    /// <summary>Tells the components of this object that implement <see cref="IRectTransformDimensionsChangeHandler"/> about a new size.</summary>
    private void NotifyIfResized()
    {
        var size = Size;
        if (size == _notifiedSize) return;
        bool first = float.IsNaN(_notifiedSize.X);
        _notifiedSize = size;
        if (first || GameObject is null) return;
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IRectTransformDimensionsChangeHandler h || comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            try { h.OnRectTransformDimensionsChange(); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }

    internal void ParentRectChanged()
    {
        Sync();
        LayoutChanged();
    }

    /// <summary>A clone took its layout values from its original: place it under its own parent now.</summary>
    internal override void OnCloned() => Sync();

    protected override void OnTransformChanged()
    {
        // Re-parenting is adopted at once so that world positions read right after it are right.
        if (!ReferenceEquals(Parent, _layoutParent)) Sync();
    }

    /// <summary>Registers the UI transform type with scene objects created for UI.</summary>
#pragma warning disable CA2255 // the engine assembly registers its own UI transform type at load
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterWithGameObject() => GameObject.RectTransformType = typeof(RectTransform);
}
