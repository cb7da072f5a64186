namespace Engine.Text;

/// <summary>
/// Packs rectangles into a fixed-size area in horizontal shelves, from the bottom row up.
/// A rectangle goes on the first shelf that is tall enough (without wasting more than a
/// third of the shelf) and still has room; otherwise a new shelf opens above the last one.
/// </summary>
internal sealed class ShelfPacker
{
    private struct Shelf { public int Y, Height, X; }

    private readonly List<Shelf> _shelves = new();
    private int _nextShelfY;

    public ShelfPacker(int width, int height) { Width = width; Height = height; }

    public int Width { get; }
    public int Height { get; }

    public void Clear()
    {
        _shelves.Clear();
        _nextShelfY = 0;
    }

    public bool TryPack(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Width || h > Height) return false;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (h > s.Height || h * 3 < s.Height * 2 || s.X + w > Width) continue;
            x = s.X; y = s.Y;
            s.X += w;
            _shelves[i] = s;
            return true;
        }
        if (_nextShelfY + h > Height) return false;
        _shelves.Add(new Shelf { Y = _nextShelfY, Height = h, X = w });
        x = 0; y = _nextShelfY;
        _nextShelfY += h;
        return true;
    }
}
