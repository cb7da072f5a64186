using Engine.Rendering;

namespace Shell.Effects;

/// <summary>
/// Territory borders of a whole hex map as one mesh: every side of an owned cell whose neighbour
/// has another owner (or none) gets a copy of the edge piece in the owner's colour, so each
/// border shows both owners' colours side by side. Each piece copy has a fixed slot in the mesh;
/// a change of owner rewrites only the slots of the changed cell and its six neighbours, and a
/// slot that is no longer needed is collapsed and reused later, so the mesh never has to be
/// rebuilt as a whole after the first build.
/// </summary>
public sealed class HexTerritoryMesh
{
    private readonly Vector3[] _piecePositions;
    private readonly Color32[] _pieceColors;
    private readonly Vector2[] _pieceUv;
    private readonly int[] _pieceIndices;
    private readonly int[] _owners;
    private readonly int[] _slotOf;
    private readonly List<int> _slotOwners = new();
    private readonly Stack<int> _freeSlots = new();
    private readonly List<int> _dirty = new();
    private readonly bool[] _isDirty;
    private readonly List<int> _changedSlots = new();
    private bool _recordSlots;
    private Color32[] _colors = { new(255, 255, 255, 255) };

    public HexTerritoryMesh(int width, int height, Mesh edgePiece)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A territory map has at least one cell.");
        ArgumentNullException.ThrowIfNull(edgePiece);
        Width = width;
        Height = height;
        _piecePositions = edgePiece.Vertices;
        _pieceColors = edgePiece.Colors32;
        _pieceUv = edgePiece.Uv;
        _pieceIndices = edgePiece.Triangles;
        _owners = new int[width * height];
        _slotOf = new int[width * height * 6];
        Array.Fill(_slotOf, -1);
        _isDirty = new bool[width * height];
        float xMax = HexGrid.CellCentre(width - 1, height - 1).X + HexGrid.OuterRadius;
        float zMin = HexGrid.CellCentre(width - 1, 0).Z - HexGrid.OuterRadius;
        float zMax = HexGrid.CellCentre(0, height - 1).Z + HexGrid.OuterRadius;
        LocalBounds = Bounds.FromMinMax(new Vector3(-HexGrid.OuterRadius, -0.01f, zMin), new Vector3(xMax, 0.01f, zMax));
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The border geometry; its version changes only when a border changed.</summary>
    public MeshData Data { get; } = new();

    public Bounds LocalBounds { get; }

    /// <summary>Edge pieces currently drawn.</summary>
    public int PieceCount { get; private set; }

    /// <summary>Vertices written by the last <see cref="BuildAll"/> or <see cref="ApplyChanges"/>.</summary>
    public int VerticesWritten { get; private set; }

    /// <summary>
    /// Colours by owner id (index 0, no owner, is never drawn; owners without a colour are not
    /// drawn either). Pieces written from now on use them; <see cref="BuildAll"/> recolours all.
    /// </summary>
    public void SetOwnerColors(IReadOnlyList<Color> colors)
    {
        _colors = new Color32[colors.Count];
        for (int i = 0; i < colors.Count; i++) _colors[i] = colors[i].ToColor32();
    }

    public int GetOwner(int x, int y) => InGrid(x, y) ? _owners[x * Height + y] : 0;

    /// <summary>Gives a cell to an owner (0 for none); the border follows at the next <see cref="ApplyChanges"/>.</summary>
    public void SetOwner(int x, int y, int owner)
    {
        if (!InGrid(x, y)) throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {y}) lies outside the {Width}x{Height} map.");
        if (owner < 0) throw new ArgumentOutOfRangeException(nameof(owner), "Owner ids are 0 (none) or positive.");
        int cell = x * Height + y;
        if (_owners[cell] == owner) return;
        _owners[cell] = owner;
        MarkDirty(cell);
        for (int s = 0; s < 6; s++)
        {
            var (nx, ny) = HexGrid.Neighbour(x, y, s);
            if (InGrid(nx, ny)) MarkDirty(nx * Height + ny);
        }
    }

    public bool HasChanges => _dirty.Count > 0;

    /// <summary>Builds the whole border mesh from the owners as they are now.</summary>
    public void BuildAll()
    {
        Data.Clear();
        Array.Fill(_slotOf, -1);
        _slotOwners.Clear();
        _freeSlots.Clear();
        PieceCount = 0;
        VerticesWritten = 0;
        for (int cell = 0; cell < _owners.Length; cell++) UpdateCell(cell);
        ClearDirty();
        Data.MarkChanged();
    }

    /// <summary>
    /// Rewrites the borders of the cells changed since the last build; false when nothing changed.
    /// Each rewritten slot is marked as a changed range of the mesh (a new slot at the end grows
    /// the mesh, which counts as a whole change), so a backend re-sends only those slots.
    /// </summary>
    public bool ApplyChanges()
    {
        VerticesWritten = 0;
        if (_dirty.Count == 0) return false;
        int vertices = Data.VertexCount;
        _changedSlots.Clear();
        _recordSlots = true;
        for (int i = 0; i < _dirty.Count; i++) UpdateCell(_dirty[i]);
        _recordSlots = false;
        ClearDirty();
        if (Data.VertexCount != vertices || _changedSlots.Count > MeshData.RangeHistory) Data.MarkChanged();
        else
        {
            int n = _piecePositions.Length, ni = _pieceIndices.Length;
            foreach (int slot in _changedSlots) Data.MarkChanged(slot * n, n, slot * ni, ni);
        }
        return true;
    }

    private void UpdateCell(int cell)
    {
        int x = cell / Height, y = cell % Height;
        int owner = _owners[cell];
        for (int s = 0; s < 6; s++)
        {
            var (nx, ny) = HexGrid.Neighbour(x, y, s);
            bool wanted = owner != 0 && owner < _colors.Length && GetOwner(nx, ny) != owner;
            int key = cell * 6 + s, slot = _slotOf[key];
            if (wanted && slot < 0) WritePiece(key, AllocateSlot(), x, y, s, owner);
            else if (wanted && _slotOwners[slot] != owner) WritePiece(key, slot, x, y, s, owner);
            else if (!wanted && slot >= 0) FreeSlot(key, slot);
        }
    }

    private int AllocateSlot()
    {
        PieceCount++;
        if (_freeSlots.Count > 0) return _freeSlots.Pop();
        int slot = _slotOwners.Count;
        _slotOwners.Add(0);
        int n = _piecePositions.Length;
        for (int i = 0; i < n; i++) Data.AddVertex(default, default, default);
        for (int i = 0; i < _pieceIndices.Length; i++) Data.Indices.Add(slot * n);
        return slot;
    }

    private void WritePiece(int key, int slot, int x, int y, int side, int owner)
    {
        _slotOf[key] = slot;
        _slotOwners[slot] = owner;
        int n = _piecePositions.Length, first = slot * n;
        var placement = HexGrid.PiecePlacement(HexGrid.CellCentre(x, y), HexGrid.SideTurn(side));
        var color = _colors[owner];
        for (int i = 0; i < n; i++)
        {
            Data.Positions[first + i] = Vector3.Transform(_piecePositions[i], placement);
            var a = i < _pieceColors.Length ? _pieceColors[i] : new Color32(255, 255, 255, 255);
            Data.Colors[first + i] = new Color32((byte)(color.R * a.R / 255), (byte)(color.G * a.G / 255), (byte)(color.B * a.B / 255), (byte)(color.A * a.A / 255));
            Data.Uv0[first + i] = i < _pieceUv.Length ? _pieceUv[i] : default;
        }
        int firstIndex = slot * _pieceIndices.Length;
        for (int i = 0; i < _pieceIndices.Length; i++) Data.Indices[firstIndex + i] = first + _pieceIndices[i];
        VerticesWritten += n;
        if (_recordSlots && !_changedSlots.Contains(slot)) _changedSlots.Add(slot);
    }

    /// <summary>Collapses a slot's triangles to one point so it draws nothing, and keeps it for reuse.</summary>
    private void FreeSlot(int key, int slot)
    {
        _slotOf[key] = -1;
        _slotOwners[slot] = 0;
        int firstIndex = slot * _pieceIndices.Length, first = slot * _piecePositions.Length;
        for (int i = 0; i < _pieceIndices.Length; i++) Data.Indices[firstIndex + i] = first;
        if (_recordSlots && !_changedSlots.Contains(slot)) _changedSlots.Add(slot);
        _freeSlots.Push(slot);
        PieceCount--;
    }

    private bool InGrid(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    private void MarkDirty(int cell)
    {
        if (_isDirty[cell]) return;
        _isDirty[cell] = true;
        _dirty.Add(cell);
    }

    private void ClearDirty()
    {
        for (int i = 0; i < _dirty.Count; i++) _isDirty[_dirty[i]] = false;
        _dirty.Clear();
    }
}
