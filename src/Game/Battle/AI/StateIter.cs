using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables.AI;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.AI;

/// <summary>
/// Runs one mob through its AI graph: enters nodes, performs the current node's action every frame, and on the
/// node's ticks (after its ignore time, once every interval) picks a target and tries the node's outgoing links
/// in order. Made with the mob and reused for its whole life; the mob's set-up puts it back on the first node.
/// </summary>
public class StateIter
{
    /// <summary>Seconds in a Disappear node after which the parked mob destroys itself.</summary>
    public const float DisappearLifetime = 10f;

    /// <summary>How far up a disappeared mob is parked.</summary>
    public const float ParkHeight = 1000f;

    /// <summary>Share of another mob's radius that an appear point must keep clear.</summary>
    public const float AppearClearRate = 0.8f;

    public ActionNode? node;

    /// <summary>Where the mob was when its last disappear animation ended.</summary>
    public Vector3 disappearPos;

    /// <summary>Seconds since the current node was entered (buffs may set it).</summary>
    public float afterEnterSec;

    public MobUnit? host;

    /// <summary>The mob chosen by the node's target rule on the last tick.</summary>
    public MobUnit? target;

    public Vector3 inputPos;
    public ActionStateNode.ActionType currentType;

    /// <summary>The zigzag walk currently mirrors its direction.</summary>
    public bool zigzagDirectChanged;

    /// <summary>Seconds walked in the current Move node.</summary>
    public float moveTime;

    /// <summary>The unit walking direction of this frame.</summary>
    public Vector3 moveV;

    /// <summary>Argument values of the link conditions, reused from check to check.</summary>
    public Dictionary<string, double> argsForCal = new();

    public StateIter()
    {
    }

    /// <summary>A runner for <paramref name="host"/>, entering <paramref name="node"/>.</summary>
    public StateIter(MobUnit host, ActionNode? node)
    {
        this.host = host;
        if (node != null) enterState(node);
    }

    /// <summary>Back to no node for a new life of <paramref name="mob"/>.</summary>
    public void Reset(MobUnit mob)
    {
        host = mob;
        node = null;
        target = null;
        afterEnterSec = 0f;
        zigzagDirectChanged = false;
        moveTime = 0f;
        moveV = Vector3.Zero;
        disappearPos = mob.Transform.Position;
    }

    /// <summary>
    /// Enters a node. An Appear node is refused while a mob (the host included) covers its point (the runner stays where it
    /// is and tries again on a later tick); otherwise the mob's look and place follow the node's action.
    /// </summary>
    public void enterState(ActionNode next)
    {
        var data = next.data;
        var mob = host;
        if (data == null || mob == null) return;

        Vector3 appearAt = default;
        if (data.actionType == ActionStateNode.ActionType.Appear)
        {
            appearAt = AppearPoint(data, mob);
            if (AppearPointTaken(mob, appearAt)) return;
        }

        zigzagDirectChanged = false;
        mob.CurStateDataForTest = data;
        node = next;
        afterEnterSec = 0f;
        var look = mob.visual;
        if (look != null) look.AniEnd = null;

        switch (data.actionType)
        {
            case ActionStateNode.ActionType.Idle:
                SetLook(look, CharVisual.Action.StandBy);
                break;
            case ActionStateNode.ActionType.Attack:
                if (look != null && look.CurrentAction == CharVisual.Action.Walking) look.CurrentAction = CharVisual.Action.StandBy;
                break;
            case ActionStateNode.ActionType.Move:
                moveTime = 0f;
                SetLook(look, CharVisual.Action.Walking);
                break;
            case ActionStateNode.ActionType.Appear:
                SetLook(look, CharVisual.Action.Appear);
                mob.MobPosition = appearAt;
                break;
            case ActionStateNode.ActionType.Disappear:
                SetLook(look, CharVisual.Action.Disappear);
                if (look != null) look.AniEnd = _parkHost ??= ParkHost;
                break;
        }
    }

    /// <summary>Where an Appear node puts the mob: (X, Y) from where it disappeared (Relative) or in the world at its current depth.</summary>
    public Vector3 AppearPoint(ActionStateNode data, MobUnit mob)
    {
        float x = data.X, y = data.Y;
        return data.posType == ActionStateNode.PosType.Relative
            ? disappearPos + new Vector3(x, y, 0f)
            : new Vector3(x, y, mob.Transform.Position.Z);
    }

    // A mob covers the point when the point (+ the host's collider offset) is closer to its centre than the
    // host's radius + 0.8 × its radius. The host counts too: it does not appear where it already stands.
    private static bool AppearPointTaken(MobUnit mob, Vector3 point)
    {
        var mobs = GetTargets();
        if (mobs == null) return false;
        var at = new Vector2(point.X, point.Y) + mob.ColliderOffset;
        float radius = mob.Radius;
        foreach (var other in mobs)
        {
            if (other == null || other.IsDestroyed) continue;
            if (other.IsOverwrap(radius, at, AppearClearRate)) return true;
        }
        return false;
    }

    // Made once per runner: the end callback of every disappear animation of its mob.
    private Action? _parkHost;

    private void ParkHost()
    {
        if (host != null) Park(host);
    }

    // The end of the disappear animation: the mob is parked far above the field, alive and still listed.
    private void Park(MobUnit mob)
    {
        disappearPos = mob.Transform.Position;
        mob.MobPosition = disappearPos + new Vector3(0f, ParkHeight, 0f);
        mob.moveV = Vector2.Zero;
    }

    /// <summary>
    /// One step of the current node: on a tick the target is chosen, then the node's action runs (stand,
    /// cast, walk, wait for the appear animation, or, parked for more than 10 s, self-destruct), and on a tick
    /// the links are tried.
    /// </summary>
    public void Process(float deltaTime)
    {
        var data = node?.data;
        var mob = host;
        if (data == null || mob == null) return;

        bool tick = Tick(data, deltaTime);
        if (tick) ChooseTarget(data, mob);

        currentType = data.actionType;
        switch (data.actionType)
        {
            case ActionStateNode.ActionType.Idle:
                mob.moveV = Vector2.Zero;
                break;
            case ActionStateNode.ActionType.Attack:
                mob.moveV = Vector2.Zero;
                mob.SkillProcess(data.skillIdx, deltaTime);
                break;
            case ActionStateNode.ActionType.Move:
                Walk(data, mob, deltaTime);
                break;
            case ActionStateNode.ActionType.Appear:
                break;
            case ActionStateNode.ActionType.Disappear:
                if (afterEnterSec > DisappearLifetime) mob.GotDamage((float)(mob.props.Get(PropKey.HP) + 1), 0);
                break;
        }

        if (tick) CheckToOtherState(deltaTime);
    }

    // afterEnterSec grows; a tick once the ignore time is over and a multiple of the interval is crossed.
    private bool Tick(ActionStateNode data, float deltaTime)
    {
        float interval = data.changeIntervalSec;
        if (!(interval > 0f) || !float.IsFinite(interval))
        {
            afterEnterSec += deltaTime;
            if (!BadInterval.Contains(data))
                ReportOnce(BadInterval, data, $"AI node {data.id} ({data.actionType}): changeIntervalSec is {interval}; its links are never tried");
            return false;
        }
        float before = MathF.Floor(afterEnterSec / interval);
        afterEnterSec += deltaTime;
        return afterEnterSec > data.changeIgnoreTime && MathF.Floor(afterEnterSec / interval) != before;
    }

    // The live mob (other than the host, with HP above 0) of the best score; ties keep the earlier one.
    private void ChooseTarget(ActionStateNode data, MobUnit mob)
    {
        if (data.target == ActionStateNode.TargetType.User)
        {
            target = null;
            return;
        }
        var mobs = GetTargets();
        if (mobs == null) return;
        MobUnit? best = null;
        float bestScore = 0f;
        foreach (var m in mobs)
        {
            if (m == null || m == mob || m.props.Get(PropKey.HP) <= 0) continue;
            float score = CalV(data.target, m);
            if (best == null || score > bestScore)
            {
                best = m;
                bestScore = score;
            }
        }
        if (best != null) target = best;
    }

    // Walks at the node's angle from straight down, slowed by "MoveSlowRate", mirrored while zigzagging.
    private void Walk(ActionStateNode data, MobUnit mob, float deltaTime)
    {
        var look = mob.visual;
        if (look != null && look.CurrentAction == CharVisual.Action.StandBy) look.CurrentAction = CharVisual.Action.Walking;

        var bag = mob.props;
        float speed = (float)bag.Get(PropKey.MoveSpeed);
        if (bag.Has(PropKey.MoveSlowRate)) speed *= 1f - (float)bag.Get(PropKey.MoveSlowRate);

        float a = data.skillIdx * MathF.PI / 180f;
        moveV = new Vector3(MathF.Sin(a), -MathF.Cos(a), 0f);

        float before = moveTime;
        moveTime += deltaTime;
        if (bag.Has(PropKey.ZigZagInterval))
        {
            float z = (float)bag.Get(PropKey.ZigZagInterval);
            if (z > 0f && float.IsFinite(z))
            {
                if (MathF.Floor(moveTime / z) != MathF.Floor(before / z))
                {
                    bag.UpdateProperty("ZigZagInterval");
                    zigzagDirectChanged = !zigzagDirectChanged;
                }
            }
            else if (!BadZigzag.Contains(data))
                ReportOnce(BadZigzag, data, $"AI node {data.id}: the mob's \"ZigZagInterval\" is {z}; it walks without zigzag");
            if (zigzagDirectChanged) moveV.X = -moveV.X;
        }

        if (look != null) look.moveSpeedFactor = speed;
        mob.moveV = new Vector2(moveV.X, moveV.Y) * speed;
    }

    /// <summary>While the mob is held: an Attack node's cast goes back to cooling down, to start over from its full casting time.</summary>
    public void applySturn()
    {
        var data = node?.data;
        var mob = host;
        if (data == null || mob == null || data.actionType != ActionStateNode.ActionType.Attack) return;
        int i = data.skillIdx;
        if (i < 0 || i >= mob.skillState.Count) return;
        var state = mob.skillState[i];
        state.state = SkillActivateState.State.CoolTime;
        state.leftCastingTime = state.maxCastingTime;
    }

    public void SetAfterEnterSec(float v) => afterEnterSec = v;

    /// <summary>The first link out of this node (in ascending order) whose condition holds is taken.</summary>
    public void CheckToOtherState(float deltaTime)
    {
        var current = node;
        if (current == null) return;
        foreach (var link in current.links)
        {
            if (link.from != current) continue;
            if (!checkCondition(link)) continue;
            if (link.to is ActionNode to) enterState(to);
            return;
        }
    }

    /// <summary>A blank condition holds; otherwise its names are filled in and it holds when above 0.</summary>
    public bool checkCondition(Link<ActionStateNode, ActionStateLink> link)
    {
        var data = link.data;
        if (data == null || string.IsNullOrWhiteSpace(data.condition)) return true;
        var exp = data.conditionExpression;
        if (exp == null)
        {
            data.Init();
            exp = data.conditionExpression!;
        }
        // by index: a foreach over the read-only list would box its enumerator on every check
        var names = exp.ArgumentNames;
        for (int i = 0; i < names.Count; i++) argsForCal[names[i]] = ArgumentValue(names[i]);
        return exp.Calculate(argsForCal) > 0;
    }

    // What a condition's name reads for the host.
    private double ArgumentValue(string name)
    {
        var mob = host!;
        var p = mob.Transform.Position;
        switch (name)
        {
            case "X":
                return p.X;
            case "Y":
                return p.Y > ParkHeight ? p.Y - ParkHeight : p.Y;
            case "MobCnt":
                return GetTargets()?.Count ?? 0;
            case "StageTime":
                return Time.TimeSinceSceneLoad;
            case "HeroDist":
                var shield = ObjStore.Instance?.HeroShield;
                return shield != null ? MathF.Abs(p.Y - shield.Transform.Position.Y) : 0;
            case "Random":
                return Spellstroke.Engine.Random.GameRandom.Value;
            default:
                return mob.props.Get(name);
        }
    }

    /// <summary>The score of a target: closest (−squared distance), farthest, lowest or highest "HP"; 0 for the hero.</summary>
    public float CalV(ActionStateNode.TargetType targeType, MobUnit t)
    {
        var mob = host;
        if (mob == null) return 0f;
        return targeType switch
        {
            ActionStateNode.TargetType.Cloest => -Vector3.DistanceSquared(mob.Transform.Position, t.Transform.Position),
            ActionStateNode.TargetType.Farest => Vector3.DistanceSquared(mob.Transform.Position, t.Transform.Position),
            ActionStateNode.TargetType.LowestHP => -(float)t.props.Get(PropKey.HP),
            ActionStateNode.TargetType.MaxHP => (float)t.props.Get(PropKey.HP),
            _ => 0f,
        };
    }

    /// <summary>The battle's live mob list.</summary>
    public static List<MobUnit>? GetTargets() => ObjStore.Instance?.battleSystem?.mobs;

    public void SetInputPos(Vector3 pos) => inputPos = pos;

    public void exitState(ActionNode node)
    {
    }

    private static void SetLook(CharVisual? look, CharVisual.Action a)
    {
        if (look != null) look.CurrentAction = a;
    }

    // Graph nodes whose interval, and nodes whose walkers' zigzag interval, were reported (once each).
    private static readonly HashSet<ActionStateNode> BadInterval = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<ActionStateNode> BadZigzag = new(ReferenceEqualityComparer.Instance);

    /// <summary>Forgets which nodes were reported (an engine reset).</summary>
    internal static void ForgetReports()
    {
        BadInterval.Clear();
        BadZigzag.Clear();
    }

    // Callers test Contains first, so the message is built only once.
    private static void ReportOnce(HashSet<ActionStateNode> reported, ActionStateNode data, string message)
    {
        if (reported.Add(data)) Log.Error(message);
    }
}
