using System.Collections;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Routines;

namespace Spellstroke.Game.Effects;

/// <summary>
/// A chain of timed effects: builders append orders and return the chain; <see cref="it"/> runs them one
/// after another on a host. A chain may hold an effect key; a newer chain taking the same key makes the
/// older one stop before its next order. The static half of the class is the tween library.
/// </summary>
public partial class CustomEffects
{
    /// <summary>The kind of an order (element 0 of the order array).</summary>
    public enum Effects
    {
        delay = 0,
        itemScale = 1,
        scale = 2,
        vecScale = 3,
        action = 4,
        transfrom = 5,
        continuosAction = 6,
        moveObjToObj = 7,
        transfromAbsolute = 8,
    }

    /// <summary>Which axes a shake moves.</summary>
    public enum ShakeDirection
    {
        All = 0,
        OnlyX = 1,
        OnlyY = 2,
    }

    private string? _effectKey;
    public bool started;
    public bool done;

    /// <summary>Orders still to run; each is { kind, arguments... }. Appended only by the builders.</summary>
    internal readonly Queue<object[]> orders;

    /// <summary>For each effect key, the chain that holds it.</summary>
    public static readonly Dictionary<string, CustomEffects> effectKeyDic = new();

    /// <summary>A holder for a default host; the game does not use it.</summary>
    public static Behaviour? GlobalCaller { get; set; }

    // Chains of a wiped engine are dead: an engine reset forgets their keys and the default host.
    internal static void ResetState()
    {
        effectKeyDic.Clear();
        GlobalCaller = null;
    }

    public CustomEffects()
    {
        orders = new Queue<object[]>();
    }

    /// <summary>
    /// Setting drops the table's entry under the old key (whichever chain it names), then makes this chain
    /// the holder of the new key. Setting none only drops the old entry.
    /// </summary>
    public string? effectKey
    {
        get => _effectKey;
        set
        {
            if (_effectKey != null) effectKeyDic.Remove(_effectKey);
            _effectKey = value;
            if (value != null) effectKeyDic[value] = this;
        }
    }

    // builders ------------------------------------------------------------------------

    public CustomEffects delay(float sec) => Add(Effects.delay, sec);

    public CustomEffects itemScaleAni(GameObject obj, float duration) => Add(Effects.itemScale, obj, duration);

    public CustomEffects scale(GameObject obj, float duration, float from, float to, EasingFunc ef) =>
        Add(Effects.scale, obj, duration, from, to, ef);

    public CustomEffects vecScale(GameObject obj, float duration, Vector3 from, Vector3 to, EasingFunc ef) =>
        Add(Effects.vecScale, obj, duration, from, to, ef);

    public CustomEffects action(Action a) => Add(Effects.action, a);

    public CustomEffects translate(GameObject obj, float duration, Vector3 from, Vector3 to, EasingFunc ef) =>
        Add(Effects.transfrom, obj, duration, from, to, ef);

    public CustomEffects translateAbsolute(GameObject obj, float duration, Vector3 from, Vector3 to, EasingFunc ef) =>
        Add(Effects.transfromAbsolute, obj, duration, from, to, ef);

    public CustomEffects continuosAction(Func<bool> a) => Add(Effects.continuosAction, a);

    public CustomEffects moveObjToObj(Transform movingObj, Transform targetPosObj, float maxSpeed, Vector3 a) =>
        Add(Effects.moveObjToObj, movingObj, targetPosObj, maxSpeed, a);

    private CustomEffects Add(Effects kind, params object[] args)
    {
        var order = new object[args.Length + 1];
        order[0] = kind;
        args.CopyTo(order, 1);
        orders.Enqueue(order);
        return this;
    }

    // runner --------------------------------------------------------------------------

    /// <summary>A routine that runs this chain's orders, starting each sub-routine on <paramref name="monob"/>.</summary>
    public IEnumerator it(Behaviour monob)
    {
        started = true;
        while (orders.Count > 0)
        {
            var order = orders.Dequeue();
            var kind = (Effects)order[0];
            if (!HoldsKey()) break;

            IEnumerator? sub = null;
            switch (kind)
            {
                case Effects.delay:
                    yield return new WaitForSeconds((float)order[1]);
                    continue;
                case Effects.action:
                    ((Action)order[1])();
                    continue;
                case Effects.itemScale:
                    sub = ItemScaleAni((GameObject)order[1], (float)order[2]);
                    break;
                case Effects.scale:
                    sub = Scale((GameObject)order[1], (float)order[2], (float)order[3], (float)order[4], (EasingFunc)order[5]);
                    break;
                case Effects.vecScale:
                    sub = VectorScale((GameObject)order[1], (float)order[2], (Vector3)order[3], (Vector3)order[4], (EasingFunc)order[5]);
                    break;
                case Effects.transfrom:
                    sub = Translate((GameObject)order[1], (float)order[2], (Vector3)order[3], (Vector3)order[4], (EasingFunc)order[5]);
                    break;
                case Effects.transfromAbsolute:
                    sub = TranslateAbsolute((GameObject)order[1], (float)order[2], (Vector3)order[3], (Vector3)order[4], (EasingFunc)order[5]);
                    break;
                case Effects.continuosAction:
                    sub = ContinuousAction((Func<bool>)order[1]);
                    break;
                case Effects.moveObjToObj:
                    sub = MoveObjToObj((Transform)order[1], (Transform)order[2], (float)order[3], (Vector3)order[4]);
                    break;
                default:
                    continue;
            }

            var co = monob.StartCoroutine(sub);
            // a sub-routine that ended in its first step still costs the chain a frame
            yield return co.IsDone ? null : co;
        }
        done = true;
        if (_effectKey != null && effectKeyDic.TryGetValue(_effectKey, out var holder) && holder == this)
            effectKeyDic.Remove(_effectKey);
    }

    /// <summary>True without a key, or while the table names this chain under it.</summary>
    private bool HoldsKey() =>
        _effectKey == null || (effectKeyDic.TryGetValue(_effectKey, out var holder) && holder == this);
}
