using System.Numerics;

namespace Spellstroke.Engine.Physics;

/// <summary>
/// A uniform grid over the world boxes of every participating collider, rebuilt each contact pass, so the
/// trigger pass finds its candidates in constant time per trigger instead of a tree walk each. The cell
/// follows the triggers' typical size; colliders spanning many cells (walls, long strips) are kept aside and
/// offered to every query. A query gives each collider once, in a fixed order (cells row by row, colliders in
/// world order within a cell, then the large ones whose boxes meet it), as entries whose id, layer, trigger and body are kept here,
/// so the pass filters them without touching the colliders.
/// </summary>
internal static class TriggerGrid
{
    private const int MaxSpan = 8;
    private const int SizeSamples = 33;

    private static Collider2D[] _items = new Collider2D[64];
    private static Vector2[] _mins = new Vector2[64];
    private static Vector2[] _maxs = new Vector2[64];
    private static int[] _ids = new int[64];
    private static int[] _layers = new int[64];
    private static bool[] _triggers = new bool[64];
    private static bool[] _statics = new bool[64];
    private static Rigidbody2D?[] _bodies = new Rigidbody2D?[64];
    private static int[] _marks = new int[64];
    // kept aside from the cells (too large to file), offered to every query
    private static bool[] _aside = new bool[64];
    private static int _mark;
    private static int _count;
    private static readonly List<int> Large = new();
    private static int[] _cellStart = new int[64];
    private static int[] _cellItems = new int[64];
    private static readonly float[] Sizes = new float[SizeSamples];
    private static float _cell = 1f;
    private static Vector2 _origin;
    private static int _cols, _rows;

    internal static void Reset()
    {
        Array.Clear(_items);
        Array.Clear(_bodies);
        _count = 0;
        Large.Clear();
    }

    internal static Collider2D Item(int i) => _items[i];
    internal static int Id(int i) => _ids[i];
    internal static int Layer(int i) => _layers[i];
    internal static bool IsTrigger(int i) => _triggers[i];
    internal static bool IsStatic(int i) => _statics[i];
    internal static Rigidbody2D? Body(int i) => _bodies[i];
    internal static int Count => _count;
    internal static Vector2 Min(int i) => _mins[i];
    internal static Vector2 Max(int i) => _maxs[i];

    /// <summary>
    /// Takes the world boxes of every collider a trigger could touch now, in world order, and files them when
    /// there is a trigger among them. Returns the number of triggers.
    /// </summary>
    internal static int Build(List<Collider2D> colliders, int stamp)
    {
        int before = _count;
        _count = 0;
        Large.Clear();
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        int triggers = 0;
        foreach (var c in colliders)
        {
            if (c.Fixtures.Count == 0 || !c.Participating) continue;
            // a rigidbody's Aether body is enabled while it is simulated; a collider's own body always is
            var rb = c.BoundRigidbody;
            if (rb != null ? rb.Body == null || !rb.Simulated : c.OwnBody == null) continue;
            if (!c.WorldBox(c.WorldPieces(stamp: stamp), out var min, out var max)) continue;
            if (_count == _items.Length) Grow();
            bool trigger = c.IsTrigger;
            _items[_count] = c; _mins[_count] = min; _maxs[_count] = max;
            _ids[_count] = c.Id; _layers[_count] = c.GameObject.Layer; _triggers[_count] = trigger;
            _statics[_count] = rb == null || rb.BodyType == RigidbodyType2D.Static; _bodies[_count] = rb; _marks[_count] = 0;
            _count++;
            if (trigger) triggers++;
        }
        // entries past the new end let go of their colliders and bodies
        if (before > _count)
        {
            Array.Clear(_items, _count, before - _count);
            Array.Clear(_bodies, _count, before - _count);
        }
        if (_count == 0 || triggers == 0) return triggers;
        _cell = TypicalTriggerSize(triggers);
        // the large ones are left out of the bounds, so a far wall does not stretch the grid
        for (int i = 0; i < _count; i++)
        {
            var size = _maxs[i] - _mins[i];
            if (size.X > MaxSpan * _cell || size.Y > MaxSpan * _cell) continue;
            lo = Vector2.Min(lo, _mins[i]); hi = Vector2.Max(hi, _maxs[i]);
        }
        if (lo.X > hi.X) { lo = hi = Vector2.Zero; }
        // no more cells than about four a collider: a stray far object widens the cells instead
        var extent = hi - lo;
        float budget = 4f * _count + 16f;
        float needed = MathF.Sqrt(MathF.Max(extent.X, _cell) * MathF.Max(extent.Y, _cell) / budget);
        if (needed > _cell) _cell = needed;
        _origin = lo;
        _cols = Math.Max(1, (int)(extent.X / _cell) + 1);
        _rows = Math.Max(1, (int)(extent.Y / _cell) + 1);
        int cells = _cols * _rows;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);

        // counted, then placed: each cell's colliders stay in world order
        int refs = 0;
        for (int i = 0; i < _count; i++)
        {
            _aside[i] = !Span(_mins[i], _maxs[i], out int x0, out int y0, out int x1, out int y1);
            if (_aside[i]) { Large.Add(i); continue; }
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++) _cellStart[y * _cols + x + 1]++;
            refs += (x1 - x0 + 1) * (y1 - y0 + 1);
        }
        for (int k = 0; k < cells; k++) _cellStart[k + 1] += _cellStart[k];
        if (_cellItems.Length < refs) _cellItems = new int[Math.Max(refs, _cellItems.Length * 2)];
        for (int i = 0; i < _count; i++)
        {
            if (_aside[i]) continue;
            Span(_mins[i], _maxs[i], out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++) _cellItems[_cellStart[y * _cols + x]++] = i;
        }
        // the placing moved each start to the next cell's; shift them back
        for (int k = cells; k > 0; k--) _cellStart[k] = _cellStart[k - 1];
        _cellStart[0] = 0;
        return triggers;
    }

    /// <summary>The entries whose boxes meet the given box, each once.</summary>
    internal static void Query(Vector2 min, Vector2 max, List<int> into)
    {
        if (_count == 0) return;
        int mark = ++_mark;
        int x0 = Clamp((int)MathF.Floor((min.X - _origin.X) / _cell), _cols);
        int y0 = Clamp((int)MathF.Floor((min.Y - _origin.Y) / _cell), _rows);
        int x1 = Clamp((int)MathF.Floor((max.X - _origin.X) / _cell), _cols);
        int y1 = Clamp((int)MathF.Floor((max.Y - _origin.Y) / _cell), _rows);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = y * _cols + x;
                for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    int i = _cellItems[k];
                    if (_marks[i] == mark) continue;
                    if (_maxs[i].X < min.X || _mins[i].X > max.X || _maxs[i].Y < min.Y || _mins[i].Y > max.Y) continue;
                    _marks[i] = mark;
                    into.Add(i);
                }
            }
        // the exact test that follows decides; pieces whose boxes are apart never touch
        foreach (int i in Large)
            if (!(_maxs[i].X < min.X || _mins[i].X > max.X || _maxs[i].Y < min.Y || _mins[i].Y > max.Y)) into.Add(i);
    }

    // The cells a box covers (clamped to the grid); false for a box too large to file.
    private static bool Span(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Clamp((int)MathF.Floor((min.X - _origin.X) / _cell), _cols);
        y0 = Clamp((int)MathF.Floor((min.Y - _origin.Y) / _cell), _rows);
        x1 = Clamp((int)MathF.Floor((max.X - _origin.X) / _cell), _cols);
        y1 = Clamp((int)MathF.Floor((max.Y - _origin.Y) / _cell), _rows);
        var size = max - min;
        return size.X <= MaxSpan * _cell && size.Y <= MaxSpan * _cell;
    }

    private static int Clamp(int v, int n) => v < 0 ? 0 : v >= n ? n - 1 : v;

    // The median box size of a few triggers spread over the list (at least a hundredth of a unit).
    private static float TypicalTriggerSize(int triggers)
    {
        int n = 0;
        if (triggers > 0)
        {
            int stride = Math.Max(1, triggers / SizeSamples), seen = 0;
            for (int i = 0; i < _count && n < SizeSamples; i++)
            {
                if (!_triggers[i]) continue;
                if (seen++ % stride != 0) continue;
                var size = _maxs[i] - _mins[i];
                Sizes[n++] = MathF.Max(size.X, size.Y);
            }
        }
        if (n == 0) return 1f;
        Array.Sort(Sizes, 0, n);
        return MathF.Max(Sizes[n / 2], 0.01f);
    }

    private static void Grow()
    {
        int size = _items.Length * 2;
        Array.Resize(ref _items, size);
        Array.Resize(ref _mins, size);
        Array.Resize(ref _maxs, size);
        Array.Resize(ref _ids, size);
        Array.Resize(ref _layers, size);
        Array.Resize(ref _triggers, size);
        Array.Resize(ref _statics, size);
        Array.Resize(ref _bodies, size);
        Array.Resize(ref _marks, size);
        Array.Resize(ref _aside, size);
    }
}
