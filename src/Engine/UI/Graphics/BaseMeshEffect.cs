namespace Engine.UI;

/// <summary>
/// Base of mesh modifier components: rewrites the mesh of the graphic on the same object and
/// has it rebuilt when the effect is switched on or off or its settings change (call
/// <see cref="SetDirty"/> from setters).
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    /// <summary>The graphic this effect modifies (null when the object has none).</summary>
    public Graphic? Graphic => GameObject.GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    /// <summary>Asks the graphic to build its mesh again (and run its effects) in the next canvas step.</summary>
    protected void SetDirty() => Graphic?.SetVerticesDirty();

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
    protected override void OnDestroy() => SetDirty();
}
