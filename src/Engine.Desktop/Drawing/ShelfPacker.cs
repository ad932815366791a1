using Microsoft.Xna.Framework;

namespace Spellstroke.Engine.Desktop.Drawing;

/// <summary>
/// Rectangles packed on shelves in a square: a rectangle goes on the first shelf with room that is no more
/// than a quarter taller than it, else on a new shelf (an eighth taller) below the last.
/// </summary>
internal sealed class ShelfPacker
{
    private sealed class Shelf
    {
        public int Y, Height, X;
    }

    private readonly List<Shelf> _shelves = new();
    private int _bottom;

    public ShelfPacker(int size) => Size = size;

    public int Size { get; }

    public bool TryAdd(int w, int h, out Point at)
    {
        at = default;
        if (w > Size || h > Size || w <= 0 || h <= 0) return false;
        foreach (var s in _shelves)
        {
            if (s.Height >= h && s.Height <= h + h / 4 + 2 && s.X + w <= Size)
            {
                at = new Point(s.X, s.Y);
                s.X += w;
                return true;
            }
        }
        if (_bottom + h > Size) return false;
        var shelf = new Shelf { Y = _bottom, Height = Math.Min(h + h / 8, Size - _bottom), X = w };
        _bottom += shelf.Height;
        _shelves.Add(shelf);
        at = new Point(0, shelf.Y);
        return true;
    }

    public void Clear()
    {
        _shelves.Clear();
        _bottom = 0;
    }
}
