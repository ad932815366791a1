using System.Numerics;

namespace Spellstroke.Engine.Physics;

/// <summary>
/// A uniform grid over the world boxes of every participating collider, rebuilt each contact pass, so the
/// trigger pass finds its candidates in constant time per trigger instead of a tree walk each. The cell
/// follows the triggers' typical size; colliders spanning many cells (walls, long strips) are kept aside and
/// offered to every query. A query gives each collider once, in a fixed order (cells row by row, colliders in
/// world order within a cell, then the large ones whose boxes meet it).
/// Entries sit at their collider's place in the world's list and are written as the sync passes each collider
/// (again after the step for the colliders of bodies it moved): box, id, layer, trigger, body, static flag and a
/// lone circle's centre and radius, so the pass filters candidates and tests circles without touching the colliders.
/// </summary>
internal static class TriggerGrid
{
    private const int MaxSpan = 8;
    private const int SizeSamples = 33;

    private static Collider2D?[] _items = new Collider2D?[64];
    private static bool[] _live = new bool[64];
    private static Vector2[] _mins = new Vector2[64];
    private static Vector2[] _maxs = new Vector2[64];
    private static int[] _ids = new int[64];
    private static int[] _serials = new int[64];
    private static int[] _layers = new int[64];
    private static bool[] _triggers = new bool[64];
    private static bool[] _statics = new bool[64];
    private static Rigidbody2D?[] _bodies = new Rigidbody2D?[64];
    // a collider of one circle: its world centre and radius (its piece's box is the entry's)
    private static bool[] _circles = new bool[64];
    private static Vector2[] _centers = new Vector2[64];
    private static float[] _radii = new float[64];
    // an entry whose shape is read after the step
    private static bool[] _pending = new bool[64];
    private static int[] _marks = new int[64];
    // kept aside from the cells (too large to file), offered to every query
    private static bool[] _aside = new bool[64];
    private static int _mark;
    private static int _count;
    private static int _liveCount;
    private static readonly List<int> Large = new();
    private static readonly List<int> TriggerSlots = new();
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
        Array.Clear(_live);
        Array.Clear(_pending);
        _count = 0;
        _liveCount = 0;
        Large.Clear();
        TriggerSlots.Clear();
    }

    internal static Collider2D Item(int i) => _items[i]!;
    internal static int Serial(int i) => _serials[i];
    internal static bool IsCircle(int i) => _circles[i];
    internal static Vector2 Center(int i) => _centers[i];
    internal static float Radius(int i) => _radii[i];
    /// <summary>The trigger entries in world order, after <see cref="Build"/>.</summary>
    internal static List<int> Triggers => TriggerSlots;
    internal static int Id(int i) => _ids[i];
    internal static int Layer(int i) => _layers[i];
    internal static bool IsTrigger(int i) => _triggers[i];
    internal static bool IsStatic(int i) => _statics[i];
    internal static Rigidbody2D? Body(int i) => _bodies[i];
    internal static int Count => _liveCount;
    internal static Vector2 Min(int i) => _mins[i];
    internal static Vector2 Max(int i) => _maxs[i];

    /// <summary>
    /// Writes the entry of the collider at this place in the world's list: whether a trigger could touch it now,
    /// and what the pass filters on. Its shape is read from its transform now, or, when defer is set, left pending
    /// for <see cref="NoteShape"/> (the step may still move it): true then.
    /// </summary>
    internal static bool Note(int slot, Collider2D c, int stamp, bool defer)
    {
        if (slot >= _items.Length) Grow(slot + 1);
        // references stored only when they change: most entries keep their collider and body from step to step
        if (!ReferenceEquals(_items[slot], c)) _items[slot] = c;
        _live[slot] = false;
        _pending[slot] = false;
        var rb = c.BoundRigidbody;
        bool eligible = c.Fixtures.Count > 0 && c.Participating &&
            // a rigidbody's Aether body is enabled while it is simulated; a collider's own body always is
            (rb != null ? rb.Body != null && rb.Simulated : c.OwnBody != null);
        if (!eligible) rb = null;
        if (!ReferenceEquals(_bodies[slot], rb)) _bodies[slot] = rb;
        if (!eligible) return false;
        _ids[slot] = c.Id; _serials[slot] = c.Serial; _layers[slot] = c.GameObject.Layer; _triggers[slot] = c.IsTrigger;
        _statics[slot] = rb == null || rb.BodyType == RigidbodyType2D.Static;
        if (!defer)
        {
            NoteShape(slot, c, stamp);
            return false;
        }
        _pending[slot] = true;
        // a pending circle keeps its local centre and radius where its world ones go
        _circles[slot] = c.LocalCircle(out _centers[slot], out _radii[slot]);
        c.ForgetWorldStamp();
        return true;
    }

    /// <summary>Whether the entry's shape waits for <see cref="NoteShape"/>.</summary>
    internal static bool Pending(int slot) => _pending[slot];

    /// <summary>The pending shape of a lone circle whose transform has this world matrix.</summary>
    internal static void NoteCircle(int slot, in Matrix3x2 m)
    {
        ShapePiece.MapCircle(_centers[slot], _radii[slot], m, out var center, out float radius);
        _pending[slot] = false;
        NoteBox(slot, center, radius);
    }

    /// <summary>The shape of an entry (box, or a lone circle's centre and radius), read from its collider's transform now.</summary>
    internal static void NoteShape(int slot, Collider2D c, int stamp)
    {
        _pending[slot] = false;
        bool circle = c.WorldCircle(out var center, out float radius);
        _circles[slot] = circle;
        if (circle) { NoteBox(slot, center, radius); return; }
        if (!c.WorldBox(c.WorldPieces(fresh: true, stamp: stamp), out var min, out var max)) return;
        _mins[slot] = min; _maxs[slot] = max;
        _live[slot] = true;
    }

    // a lone circle's entry: the box its piece and the union of boxes would give
    private static void NoteBox(int slot, Vector2 center, float radius)
    {
        var min = Vector2.Min(new Vector2(float.MaxValue), center - new Vector2(radius));
        var max = Vector2.Max(new Vector2(float.MinValue), center + new Vector2(radius));
        if (!(min.X <= max.X)) return;
        _centers[slot] = center; _radii[slot] = radius;
        _mins[slot] = min; _maxs[slot] = max;
        _live[slot] = true;
    }

    /// <summary>
    /// Files the entries written for the world's first count colliders when there is a trigger among them.
    /// Returns the number of triggers.
    /// </summary>
    internal static int Build(int count, int stamp)
    {
        if (count > _items.Length) Grow(count);
        int before = _count;
        _count = count;
        _liveCount = 0;
        Large.Clear();
        TriggerSlots.Clear();
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            // a shape the step's write-back did not reach (not expected): read now
            if (_pending[i]) NoteShape(i, _items[i]!, stamp);
            if (!_live[i]) continue;
            _marks[i] = 0;
            _liveCount++;
            if (_triggers[i]) TriggerSlots.Add(i);
        }
        // entries past the new end let go of their colliders and bodies
        if (before > _count)
        {
            Array.Clear(_items, _count, before - _count);
            Array.Clear(_bodies, _count, before - _count);
            Array.Clear(_live, _count, before - _count);
            Array.Clear(_pending, _count, before - _count);
        }
        int triggers = TriggerSlots.Count;
        if (_liveCount == 0 || triggers == 0) return triggers;
        _cell = TypicalTriggerSize();
        // the large ones are left out of the bounds, so a far wall does not stretch the grid
        for (int i = 0; i < count; i++)
        {
            if (!_live[i]) continue;
            var size = _maxs[i] - _mins[i];
            if (size.X > MaxSpan * _cell || size.Y > MaxSpan * _cell) continue;
            lo = Vector2.Min(lo, _mins[i]); hi = Vector2.Max(hi, _maxs[i]);
        }
        if (lo.X > hi.X) { lo = hi = Vector2.Zero; }
        // no more cells than about four a collider: a stray far object widens the cells instead
        var extent = hi - lo;
        float budget = 4f * _liveCount + 16f;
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
        for (int i = 0; i < count; i++)
        {
            if (!_live[i]) continue;
            _aside[i] = !Span(_mins[i], _maxs[i], out int x0, out int y0, out int x1, out int y1);
            if (_aside[i]) { Large.Add(i); continue; }
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++) _cellStart[y * _cols + x + 1]++;
            refs += (x1 - x0 + 1) * (y1 - y0 + 1);
        }
        for (int k = 0; k < cells; k++) _cellStart[k + 1] += _cellStart[k];
        if (_cellItems.Length < refs) _cellItems = new int[Math.Max(refs, _cellItems.Length * 2)];
        for (int i = 0; i < count; i++)
        {
            if (!_live[i] || _aside[i]) continue;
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
        if (_liveCount == 0) return;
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
    private static float TypicalTriggerSize()
    {
        int n = 0, triggers = TriggerSlots.Count;
        int stride = Math.Max(1, triggers / SizeSamples);
        for (int k = 0; k < triggers && n < SizeSamples; k += stride)
        {
            int i = TriggerSlots[k];
            var size = _maxs[i] - _mins[i];
            Sizes[n++] = MathF.Max(size.X, size.Y);
        }
        if (n == 0) return 1f;
        Array.Sort(Sizes, 0, n);
        return MathF.Max(Sizes[n / 2], 0.01f);
    }

    private static void Grow(int atLeast)
    {
        int size = Math.Max(atLeast, _items.Length * 2);
        Array.Resize(ref _items, size);
        Array.Resize(ref _live, size);
        Array.Resize(ref _mins, size);
        Array.Resize(ref _maxs, size);
        Array.Resize(ref _ids, size);
        Array.Resize(ref _serials, size);
        Array.Resize(ref _layers, size);
        Array.Resize(ref _triggers, size);
        Array.Resize(ref _statics, size);
        Array.Resize(ref _bodies, size);
        Array.Resize(ref _circles, size);
        Array.Resize(ref _centers, size);
        Array.Resize(ref _radii, size);
        Array.Resize(ref _pending, size);
        Array.Resize(ref _marks, size);
        Array.Resize(ref _aside, size);
    }
}
