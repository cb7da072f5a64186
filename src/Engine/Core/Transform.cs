/*
 * Stores placement relative to the parent and derives world values on demand. Each change of
 * placement or parent ends in MarkDirty, which invalidates the cached matrix of the node and its
 * descendants, and LocalToWorldMatrix rebuilds it at the next read. World-space setters convert to
 * local space through the parent and then use the local setters. A parent link and the parent's
 * child list must always agree, and a node without a parent is registered with SceneManager
 * instead; SetParent keeps these in step and reports the change to the GameObject.
 */
using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy.
/// Left-handed: +X right, +Y up, +Z forward.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// While true, _localToWorld is stale and must not be read directly.
    /// </summary>
    private bool _worldDirty = true;

    /// <summary>Increases every time this transform or an ancestor moves; lets caches detect change.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    public IReadOnlyList<Transform> Children => ChildList;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalised on entry so that rounding does not build up over repeated rotations. The
        // value must not be all zero, because it has no length to divide by.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, then rotation, then translation.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Row-vector matrix: world = local * LocalToWorldMatrix.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Reading the parent's property refreshes stale ancestors first, so one read
                // brings the whole chain up to date.
                _localToWorld = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// A matrix with a zero scale cannot be inverted; identity is returned then, and points pass
    /// through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        // Uses the parent's matrix only, as the node's own rotation and scale do not move its
        // origin.
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // Concatenate applies its first argument first: the local rotation, then the parent's. The
        // setter undoes this by appending the inverse of the parent's rotation.
        get => _parent is null ? _localRotation : Quaternion.Normalize(Quaternion.Concatenate(_localRotation, _parent.Rotation));
        set => LocalRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis without regard to rotation: a local X scale of 3 under a
    /// parent with 2 gives 6.
    /// </summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    /// <summary>
    /// Rotation only, so length is kept. TransformVector also applies scale, and TransformPoint
    /// applies scale and position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    /// <summary>
    /// By default delta is measured along the object's own axes.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>
    /// The new rotation is applied before the existing one, so it turns about the object's own
    /// axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) =>
        LocalRotation = Quaternion.Concatenate(Engine.Rotation.Euler(eulerDegrees), _localRotation);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Engine.Rotation.AngleAxis(degrees, axis);
        // Turns the offset from the pivot and adds the pivot back. Half a turn about Y around the
        // origin takes (2,0,0) to (-2,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        // Appended after the current rotation, so the object turns about the world axis along with
        // its position.
        Rotation = Quaternion.Concatenate(Rotation, q);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // Closer than about 0.000001 units there is no usable direction, and the rotation is left
        // alone.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Engine.Rotation.LookRotation(dir, up);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents this transform; with worldPositionStays it keeps its world placement.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        // Walks up from the new parent. With A above B above C, moving A under C meets A again and
        // throws before anything has changed.
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot become a child of itself or of its descendants.");

        // World values are read while the old parent is still linked; afterwards they would come
        // out relative to the new one.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        GameObject.NotifyBeforeParentChange();

        if (_parent is not null) _parent.ChildList.Remove(this);
        else SceneManager.RemoveRoot(GameObject);

        // Both sides of the link change together. The node is appended, so it becomes the last
        // child of its new parent.
        _parent = parent;
        if (parent is not null) parent.ChildList.Add(this);
        else SceneManager.AddRoot(GameObject, null);

        if (worldPositionStays)
        {
            // Writes the fields directly, so that the subtree is marked dirty once below and not
            // once per value.
            _localPosition = parent is null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Concatenate(worldRot, Quaternion.Inverse(parent.Rotation)));
            var ps = parent?.LossyScale ?? Vector3.One;
            // The inverse of LossyScale: a world scale of 6 under a parent scale of 2 becomes 3
            // locally.
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();
        // The active state is settled before the parent-changed callbacks run, so they see the
        // final state.
        GameObject.OnHierarchyChanged();
        GameObject.NotifyParentChanged();
    }

    /// <summary>
    /// A zero parent scale cannot be divided out; the world scale is kept instead of producing
    /// infinity or NaN.
    /// </summary>
    private static float SafeDiv(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex() => _parent is null ? SceneManager.RootIndex(GameObject) : _parent.ChildList.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { SceneManager.SetRootIndex(GameObject, index); return; }
        var list = _parent.ChildList;
        list.Remove(this);
        // The index counts positions after removal, and the clamp uses the shortened list. In A,
        // B, C, moving A to 1 gives B, A, C; int.MaxValue gives B, C, A.
        list.Insert(Mathf.Clamp(index, 0, list.Count), this);
        SiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of child names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "/A//B" equals "A/B" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // Takes the first living child of that name and does not go back to try a later
            // namesake.
            foreach (var c in t.ChildList)
                if (c.GameObject.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts with this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Runs backwards because each SetParent call removes an entry from this list. The children
        // keep their world placement.
        for (int i = ChildList.Count - 1; i >= 0; i--) ChildList[i].SetParent(null);
    }

    /// <summary>
    /// Only edits the list: the child's parent link stays, and no callbacks run.
    /// </summary>
    internal void RemoveChildDirect(Transform child) => ChildList.Remove(child);

    protected virtual void SiblingOrderChanged() { }

    /// <summary>Called when this transform or an ancestor moved.</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>Called on each transform of a clone once all fields of the clone were copied.</summary>
    internal virtual void OnCloned() { }

    internal void MarkDirty()
    {
        _worldDirty = true;
        Version++;
        OnTransformChanged();
        // Descends even into nodes that are already dirty, since Version and OnTransformChanged
        // must register every move. Indexing tolerates a callback that alters the list, where an
        // enumerator would throw.
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkDirty();
    }

    /// <summary>Copies placement and hierarchy from another transform (used when a transform is replaced).</summary>
    internal void TakeOver(Transform old)
    {
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        _parent = old._parent;
        ChildList.AddRange(old.ChildList);
        // Links are rewritten directly instead of through SetParent, so no parent-change callbacks
        // run.
        foreach (var c in ChildList) c._parent = this;
        if (_parent is not null)
        {
            int i = _parent.ChildList.IndexOf(old);
            // Takes the old transform's slot, which preserves sibling order. A root needs no such
            // step, as SceneManager is handed the GameObject and not the transform.
            if (i >= 0) _parent.ChildList[i] = this;
        }
        old.ChildList.Clear();
        MarkDirty();
    }

    /// <summary>
    /// Enumerates a copy, so a loop body may re-parent or remove children.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => ChildList.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
