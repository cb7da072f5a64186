using BenchmarkDotNet.Attributes;
using Engine;
using Shell.Effects;

namespace Benchmarks.Effects;

/// <summary>
/// Territory borders of a 200x200-cell hex map shared by 30 owners (every cell belongs to its
/// nearest capital): the full build of the border mesh against the update after one cell
/// changes owner (the cell flips between two owners, so every call changes the borders).
/// The mesh's size is printed in the log ("hex borders").
/// </summary>
[MemoryDiagnoser]
public class HexTerritoryMeshBenchmark
{
    private const int Size = 200, Owners = 30;

    private HexTerritoryMesh _map = null!;
    private int _flip;
    private (int X, int Y) _cell;
    private int _ownerA, _ownerB;

    [GlobalSetup]
    public void Setup()
    {
        var colors = new Color[Owners + 1];
        var rng = new Random(3);
        for (int i = 1; i <= Owners; i++) colors[i] = new Color((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble(), 1f);
        _map = new HexTerritoryMesh(Size, Size, HexGridPieces.BuildEdgeMesh());
        _map.SetOwnerColors(colors);
        var capitals = new (int X, int Y)[Owners];
        for (int i = 0; i < Owners; i++) capitals[i] = (rng.Next(Size), rng.Next(Size));
        for (int x = 0; x < Size; x++)
        for (int y = 0; y < Size; y++)
        {
            int best = 0, bestD = int.MaxValue;
            for (int i = 0; i < Owners; i++)
            {
                int dx = capitals[i].X - x, dy = capitals[i].Y - y;
                int d = (Math.Abs(dx) + Math.Abs(dy) + Math.Abs(dx + dy)) / 2;
                if (d < bestD) { bestD = d; best = i + 1; }
            }
            _map.SetOwner(x, y, best);
        }
        _map.BuildAll();
        // A cell inside a territory: flipping it to a neighbour's owner adds and removes borders.
        _cell = (Size / 2, Size / 2);
        _ownerA = _map.GetOwner(_cell.X, _cell.Y);
        _ownerB = _ownerA % Owners + 1;
        Console.WriteLine($"// hex borders: {_map.PieceCount} edge pieces, {_map.Data.VertexCount} vertices, {_map.Data.Indices.Count / 3} triangles in one mesh (one draw call)");
    }

    [Benchmark(Baseline = true)]
    public int FullBuild()
    {
        _map.BuildAll();
        return _map.Data.VertexCount;
    }

    [Benchmark]
    public int OneCellChangesOwner()
    {
        _map.SetOwner(_cell.X, _cell.Y, (_flip++ & 1) == 0 ? _ownerB : _ownerA);
        _map.ApplyChanges();
        return _map.VerticesWritten;
    }
}
