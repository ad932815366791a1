using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Data.Services;

/// <summary>
/// Hands out instances of object templates by resource path and takes them back once deactivated: pooled
/// objects are never destroyed by the pool, only switched off and handed out again (an instance destroyed by
/// someone else is dropped from its list). A request may carry a cap (at the cap the oldest active instance is
/// handed back as it is) and a time after which the instance is switched off. The timers run as routines on
/// this component and stop with it. Each instance carries a <see cref="PoolSlot"/> that tells its entry when
/// it goes on or off in the hierarchy: a hand-out looks only at instances that may be off, and a timer whose
/// object stays on only counts its time.
/// </summary>
public sealed class DicObjPool : Behaviour
{
    /// <summary>Where new instances are created (set in the scene).</summary>
    public Transform? summonParent;

    /// <summary>Pool entries by normalised path (paths given to <see cref="RegistObj"/> as they were passed).</summary>
    public readonly Dictionary<string, SummonData> pool = new(StringComparer.Ordinal);

    /// <summary>An active instance of the template at the path; a <paramref name="limitCnt"/> of −1 means no cap.</summary>
    public GameObject? summonObjWithLimitCnt(string resourcePath, int limitCnt) => Take(resourcePath, limitCnt)?.obj;

    /// <summary>As <see cref="summonObjWithLimitCnt(string, int)"/>, then switches the instance off after <paramref name="time"/> seconds of game time.</summary>
    public GameObject? summonObj(string resourcePath, float time, int limitCount = -1) => Summon(resourcePath, time, limitCount, null);

    /// <summary>
    /// As <see cref="summonObj(string, float, int)"/> for a caller that puts the instance under
    /// <paramref name="placeUnder"/> next: a free instance already there is not moved out through the pool.
    /// </summary>
    public GameObject? summonObj(string resourcePath, float time, int limitCount, Transform? placeUnder) => Summon(resourcePath, time, limitCount, placeUnder);

    /// <summary>As <see cref="summonObjWithLimitCnt(string, int)"/>, for a caller that puts the instance under <paramref name="placeUnder"/> next.</summary>
    public GameObject? summonObjWithLimitCnt(string resourcePath, int limitCnt, Transform? placeUnder) => Take(resourcePath, limitCnt, placeUnder)?.obj;

    private GameObject? Summon(string resourcePath, float time, int limitCount, Transform? placeUnder)
    {
        var entry = Take(resourcePath, limitCount, placeUnder);
        if (entry == null) return null;
        RunCoroutine(AutoDeactivate.Start(entry, time));
        return entry.obj;
    }

    /// <summary>
    /// An uncapped instance, active, under <paramref name="pObj"/> (or <see cref="summonParent"/>) at local
    /// position 0, no rotation and scale 1; switched off after <paramref name="time"/> seconds unless that is 0.
    /// </summary>
    public GameObject? summonObjAndSetParent(string? resourcePath, Transform? pObj, float time = 0f)
    {
        if (string.IsNullOrEmpty(resourcePath)) return null;
        var parent = pObj ?? summonParent;
        var obj = Approximately(time, 0f) ? Take(resourcePath, -1, parent)?.obj : Summon(resourcePath, time, -1, parent);
        if (obj == null) return null;
        obj.SetActive(true);
        var t = obj.Transform;
        t.SetParent(parent, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = 0f;
        t.LocalScale = Vector3.One;
        return obj;
    }

    /// <summary>An instance (with the cap) under <see cref="summonParent"/>, unrotated, at a world position.</summary>
    public GameObject? summonObjAndSetPosition(string? resourcePath, Vector3 position, float time = 0f, int limitCnt = -1)
    {
        if (string.IsNullOrEmpty(resourcePath)) return null;
        var obj = Approximately(time, 0f) ? Take(resourcePath, limitCnt, summonParent)?.obj : Summon(resourcePath, time, limitCnt, summonParent);
        if (obj == null) return null;
        var t = obj.Transform;
        t.SetParent(summonParent, true);
        t.LocalRotation = 0f;
        t.Position = position;
        return obj;
    }

    /// <summary>As the other form, at the world position of <paramref name="pObj"/>.</summary>
    public GameObject? summonObjAndSetPosition(string? resourcePath, Transform pObj, float time = 0f, int limitCnt = -1)
    {
        if (string.IsNullOrEmpty(resourcePath)) return null;
        if (pObj == null)
        {
            Log.Error($"DicObjPool: no transform to place \"{resourcePath}\" at");
            return null;
        }
        return summonObjAndSetPosition(resourcePath, pObj.Position, time, limitCnt);
    }

    /// <summary>
    /// Registers a template object under a path exactly as given and makes <paramref name="initSize"/> switched-off
    /// instances of it under <see cref="summonParent"/>. A path already in the pool is refused.
    /// </summary>
    public void RegistObj(GameObject obj, string path, int initSize)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(path);
        if (pool.ContainsKey(path))
        {
            Log.Error($"DicObjPool: \"{path}\" is already in the pool; '{obj.Name}' is not registered again");
            return;
        }
        var data = new SummonData { prefab = Templates.PathOf(obj) };
        pool.Add(path, data);
        if (data.prefab == null)
        {
            Log.Error($"DicObjPool: '{obj.Name}' registered under \"{path}\" was not built from a template; nothing can be made from it");
            return;
        }
        for (int i = 0; i < initSize; i++)
        {
            var made = Templates.Instantiate(data.prefab, summonParent);
            if (made == null) break;
            var entry = Track(data, made);
            Stamp(entry);
            made.SetActive(false);
        }
    }

    /// <summary>Switches off every instance of every path.</summary>
    public void AllSetActiveFalse()
    {
        foreach (var data in pool.Values.ToArray())
        {
            data.DropDestroyed();
            foreach (var entry in data.list.ToArray())
                if (!entry.obj.IsDestroyed) entry.obj.SetActive(false);
        }
    }

    /// <summary>The number of active instances of a path, looked up exactly as given.</summary>
    public int GetObjCount(string resourcePath)
    {
        if (!pool.TryGetValue(resourcePath, out var data)) return 0;
        int n = 0;
        foreach (var entry in data.list)
            if (!entry.obj.IsDestroyed && entry.obj.ActiveSelf) n++;
        return n;
    }

    /// <summary>The pool key of a path: backslashes become slashes, surrounding blanks go.</summary>
    public static string NormalizePath(string? resourcePath) => (resourcePath ?? "").Replace('\\', '/').Trim();

    /// <summary>
    /// The next instance of a path. A switched-off instance comes back under this object, unless it already
    /// sits under <paramref name="placeUnder"/>, where the caller puts it next: it stays there (a move out of a
    /// parent with many children and back shifts both child lists for nothing).
    /// </summary>
    private SummonObjAndTime? Take(string resourcePath, int limitCnt, Transform? placeUnder = null)
    {
        var key = NormalizePath(resourcePath);
        if (!pool.TryGetValue(key, out var data))
        {
            data = new SummonData { prefab = Templates.Exists(key) ? key : null };
            pool.Add(key, data);
        }

        // the first switched-off instance in list order: only those whose bit is set can be; a set bit may also
        // be a destroyed instance (dropped here) or one switched on under a switched-off parent (passed over)
        var list = data.list;
        var maybeFree = data.MaybeFree;
        for (int i = maybeFree.FirstSet(); i >= 0; i = maybeFree.FirstSet(i + 1))
        {
            var entry = list[i];
            if (entry.obj.IsDestroyed)
            {
                data.RemoveAt(i--);
                continue;
            }
            if (!entry.obj.ActiveSelf)
            {
                var t = entry.obj.Transform;
                if (placeUnder == null || t.Parent != placeUnder) t.SetParent(Transform, true);
                entry.obj.SetActive(true);
                Stamp(entry);
                return entry;
            }
        }

        // At the cap the oldest active instance is shared as it is: not reset, moved or stamped again.
        if (limitCnt != -1 && list.Count >= limitCnt)
        {
            SummonObjAndTime? oldest = null;
            foreach (var entry in list)
                if (oldest == null || entry.time < oldest.time) oldest = entry;
            if (oldest != null) return oldest;
        }

        if (data.prefab == null)
        {
            Log.Info("summonData No Data [" + key + "]");
            return null;
        }
        var obj = Templates.Instantiate(data.prefab, summonParent);
        if (obj == null) return null;
        var made = Track(data, obj);
        Stamp(made);
        obj.SetActive(true);
        return made;
    }

    // A new instance on the path's list, with the slot that keeps its bit.
    private static SummonObjAndTime Track(SummonData data, GameObject obj)
    {
        var entry = new SummonObjAndTime { obj = obj };
        data.Add(entry);
        obj.AddComponent<PoolSlot>().entry = entry;
        return entry;
    }

    // A new hand-out: the timers of the last one see it at their next step and end.
    private static void Stamp(SummonObjAndTime entry)
    {
        entry.time = Time.time;
        entry.handOut++;
        for (var t = entry.timers; t != null;)
        {
            var next = t.Next;
            t.Unlink();
            t = next;
        }
    }

    // Counts scaled frame time from the hand-out and switches the instance off once the time is reached; ends
    // without touching it once it is off, destroyed or handed out to someone else. Its objects are reused.
    // While its object stays active in the hierarchy and its hand-out stands (the entry sets Watch otherwise),
    // the object is surely on, not destroyed and still this hand-out's: the step would only add the frame
    // time, so it waits on a counted time that the runner sums the same way until the time is reached.
    internal sealed class AutoDeactivate : ReusedRoutine<AutoDeactivate>
    {
        private SummonObjAndTime? _entry;
        private float _time, _elapsed;
        private int _handOut;
        private bool _started, _linked, _watch;
        private readonly CountedTime _count = new();

        // look at the object at every step
        internal bool Watch
        {
            get => _watch;
            set
            {
                _watch = value;
                if (value) _count.Wake();
            }
        }

        // the next timer of the same hand-out
        internal AutoDeactivate? Next;

        public static AutoDeactivate Start(SummonObjAndTime entry, float time)
        {
            var r = Rent();
            r._entry = entry;
            r._time = time;
            return r;
        }

        public override bool MoveNext()
        {
            var entry = _entry;
            if (entry == null) return false;
            if (!_started)
            {
                _started = true;
                _handOut = entry.handOut;
                _elapsed = 0f;
                Link(entry);
            }
            else
            {
                if (Current == _count) _elapsed = _count.Elapsed;
                if (!_watch && _elapsed < _time)
                {
                    _elapsed += Time.DeltaTime;
                    return Wait();
                }
            }
            if (entry.handOut != _handOut || entry.obj.IsDestroyed) return End();
            if (_elapsed >= _time)
            {
                End();
                entry.obj.SetActive(false);
                return false;
            }
            if (!entry.obj.ActiveSelf) return End();
            _elapsed += Time.DeltaTime;
            return Wait();
        }

        // the next frame, or the counted time while nothing needs looking at
        private bool Wait()
        {
            if (_watch) Current = null;
            else
            {
                _count.Elapsed = _elapsed;
                _count.Limit = _time;
                Current = _count;
            }
            return true;
        }

        private void Link(SummonObjAndTime entry)
        {
            Next = entry.timers;
            entry.timers = this;
            _linked = true;
            Watch = !entry.live;
        }

        // Off the entry's list for good: every later step looks at the object.
        internal void Unlink()
        {
            Watch = true;
            if (!_linked) return;
            _linked = false;
            var entry = _entry!;
            if (entry.timers == this) entry.timers = Next;
            else
            {
                var t = entry.timers;
                while (t != null && t.Next != this) t = t.Next;
                if (t != null) t.Next = Next;
            }
            Next = null;
        }

        private bool End()
        {
            Unlink();
            _entry = null;
            return false;
        }

        protected override void Clear()
        {
            if (_entry != null) Unlink();
            _entry = null;
            _started = false;
            _watch = false;
        }
    }

    // The engine's float comparison.
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
