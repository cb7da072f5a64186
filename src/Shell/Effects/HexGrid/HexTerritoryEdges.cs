using Engine.Rendering;

namespace Shell.Effects;

/// <summary>
/// Draws the territory borders of a hex map (<see cref="HexTerritoryMesh"/>) in one draw call with
/// the glow material. Owner changes are collected and written into the mesh once per frame,
/// after all updates, so several changes in one frame cost one small update.
/// </summary>
public sealed class HexTerritoryEdges : Renderer
{
    private HexTerritoryMesh? _map;

    public HexTerritoryMesh? Map => _map;

    /// <summary>
    /// Creates the map (all cells unowned) with the edge piece and material; without them the
    /// built-in edge piece and a white glow material (so each border shows its owner's colour) are used.
    /// </summary>
    public HexTerritoryMesh Create(int width, int height, IReadOnlyList<Color> ownerColors, Mesh? edgePiece = null, Material? material = null)
    {
        edgePiece ??= Engine.Resources.Load<Mesh>(EffectHexGridEdge.DefaultBorderMeshPath)
            ?? throw new InvalidOperationException("The hex edge piece is missing: " + EffectHexGridEdge.DefaultBorderMeshPath);
        SharedMaterial = material ?? HexGridPieces.BuildMaterial(Color.White);
        _map = new HexTerritoryMesh(width, height, edgePiece);
        _map.SetOwnerColors(ownerColors);
        return _map;
    }

    public override Bounds Bounds => (_map?.LocalBounds ?? default).Transformed(LocalToWorld);

    protected override void LateUpdate() => _map?.ApplyChanges();

    protected override void CollectDrawItems(DrawCollector collector)
    {
        if (_map is null || _map.PieceCount == 0 || SharedMaterial is not { } material) return;
        collector.Add(_map.Data, LocalToWorld, material, null, Color.White);
    }
}
