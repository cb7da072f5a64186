namespace Shell.Effects;

/// <summary>Which kinds of mesh renderers a render-queue change applies to.</summary>
public enum MeshTypeFliter
{
    None = 0,
    MeshRenderer = 1,
    SkinnedMeshRenderer = 2,
    All = 3,
}
