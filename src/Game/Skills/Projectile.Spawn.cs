/*
 * Turns a cast into a projectile ready to fly. Summon picks the caster's property bag and one of
 * two SummonMissile forms, which settle the spawn point and the target before handing over to
 * SettingMissle. That method runs the last refusal checks, takes a pooled object, tags it, and
 * calls Init and then SetFieldFromProps. The order matters: Init wipes what the pooled object kept
 * from its last flight, and SetFieldFromProps then fills the fields that FrameWork, Move and
 * HitPart work from. The path helpers here place spawn points, moving projectiles and path
 * pictures, and shape the strip collider of a path skill.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Rendering;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Effects;

namespace Spellstroke.Game.Skills;

public partial class Projectile
{
    /// <summary>Where a set-up pays its "DragLengthCost": the scene's skill input.</summary>
    public static Action<float> PayDragLengthCost { get; set; } = PayToSkillInput;

    /// <summary>
    /// Default value of PayDragLengthCost, so another payer can be assigned without touching the
    /// spawn code. With no store or no skill input the cost is simply not charged.
    /// </summary>
    internal static void PayToSkillInput(float cost)
    {
        var input = Store?.SkillSystem;
        input?.UseDragLengthCost(cost);
    }

    /// <summary>Points the skills' projectile seam at the real spawner.</summary>
    public static void InstallSummon() => BattleReach.InstallMissileSpawner(Summon, Summon);

    /// <summary>A cast handed over by a skill: the plain form, or the input form when it carries a screen point.</summary>
    public static void Summon(MissileRequest r) =>
        Summon(r.Caster, r.Skill, r.SkillActiveId, r.HostPos, r.InputPos, r.HostRot, r.Path);

    /// <summary>As the other form, with the cast's parts.</summary>
    public static void Summon(Component caster, Skill skill, int skillActiveId, Vector3 hostPos, Vector3? inputPos, Quaternion hostRot, List<Vector3>? path)
    {
        // Tested before the caster's bag or a target is looked up, so a scene without a pool loses
        // the cast with a warning and nothing has been paid or counted.
        if (Store?.objPool == null)
        {
            Log.Warning($"Skill {skill.skillInfoCode}: no projectile spawner in this scene, the cast is dropped");
            return;
        }
        var hostTf = caster.Transform;
        var props = HostBag(caster);
        // Both forms get null for extraProps: a cast from here carries no "toSub_" bonuses.
        if (inputPos is { } input)
            SummonMissile(hostTf, props, hostPos, hostRot, input, skill, skillActiveId, null, path);
        else
            SummonMissile(hostTf, props, hostPos, hostRot, skill, skillActiveId, null, path);
    }

    // The caster's bag; a caster that is no unit casts with the hero's.
    private static PropertiesData HostBag(Component caster) =>
        (caster as GameUnit)?.props ?? Battle?.heroUnit?.props ?? new PropertiesData();

    /// <summary>The plain spawn: spawn point, target, the usable count, then the set-up.</summary>
    public static void SummonMissile(Transform? hostTf, PropertiesData hostProerties, Vector3 hostPos, Quaternion hostRot,
        Skill skill, int skillActiveId, PropertiesData? extraProps, List<Vector3>? path)
    {
        // The bowl row decides the spawn type, the target kind and the movement, so without it
        // there is nothing to build from.
        var bowl = skill.SkillInfo?.SkillBowl;
        if (bowl == null)
        {
            Log.Error($"{skill}: no bowl row; the spawn is abandoned");
            return;
        }
        var summonPos = GetSummonPos(skill.properties, bowl.summonPosType, hostPos, path);
        var targetPos = foundTargetPos(hostTf, summonPos, hostRot, skill, bowl.colTarget, out var target, out bool noTarget);
        // Leaves before the use count is touched, so a cast that finds no target does not spend a
        // use.
        if (noTarget) return;
        var counts = PlayData.Instance.skilActiveCount;
        // A skill has an entry here only once a use has been recorded; SettingMissle creates it on
        // the first set-up. With "UsableCountForEachLevel" 3, the first cast finds no entry and
        // SettingMissle stores 2, the next two casts lower it to 1 and 0, and the fourth is
        // refused. A skill without an entry passes freely.
        if (counts.TryGetValue(skill.skillInfoCode, out int left))
        {
            if (left <= 0) return;
            counts[skill.skillInfoCode] = left - 1;
        }
        SettingMissle(hostTf, hostProerties, hostPos, skill, skillActiveId, bowl.colTarget, target, summonPos, targetPos, extraProps, path);
    }

    /// <summary>The cast state's spawn with a screen point: the fail roll, the spawn point, the target, the set-up.</summary>
    public static void SummonMissile(Transform? hostTf, PropertiesData hostProerties, Vector3 hostPos, Quaternion hostRot,
        Vector3 inputPos, Skill skill, int skillActiveId, PropertiesData? extraProps, List<Vector3>? path)
    {
        var bowl = skill.SkillInfo?.SkillBowl;
        if (bowl == null)
        {
            Log.Error($"{skill}: no bowl row; the spawn is abandoned");
            return;
        }
        if (skill.properties.Get("FailRate") > GameRandom.Value) return;
        // A Touch spawn uses the screen point handed in with this cast, without the summon
        // offsets; the other types go through GetSummonPos.
        var summonPos = bowl.summonPosType == SkillBowl.SummonPosType.Touch
            ? ScreenToWorld(inputPos)
            : GetSummonPos(skill.properties, bowl.summonPosType, hostPos, path);
        // The caster's facing only matters to the target search when the projectile starts at the
        // caster; from any other spawn point the search gets the identity rotation.
        if (bowl.summonPosType != SkillBowl.SummonPosType.Host) hostRot = Quaternion.Identity;
        Vector3 targetPos;
        Transform? target = null;
        // Aiming at the touched point leaves target null, so GetEndPos keeps answering with the
        // fixed point that Init stores in lastTargetPos.
        if (bowl.targetType == SkillBowl.TargetType.Touch) targetPos = ScreenToWorld(inputPos);
        else
        {
            targetPos = foundTargetPos(hostTf, summonPos, hostRot, skill, bowl.colTarget, out target, out bool noTarget);
            if (noTarget) return;
        }
        SettingMissle(hostTf, hostProerties, hostPos, skill, skillActiveId, bowl.colTarget, target, summonPos, targetPos, extraProps, path);
    }

    /// <summary>The spawn point of a summon type (offset by "summonOffsetX", "summonOffsetY").</summary>
    public static Vector3 GetSummonPos(PropertiesData prop, SkillBowl.SummonPosType summonPosType, Vector3 hostPos, List<Vector3>? path)
    {
        RecomputeIn(prop, "summonOffsetX");
        RecomputeIn(prop, "summonOffsetY");
        // The offset has no depth part. Host, Touch and WorldPos add it to their point, the three
        // path types ignore it, and an unlisted type yields the offset alone.
        var offset = new Vector3((float)prop.Get("summonOffsetX"), (float)prop.Get("summonOffsetY"), 0f);
        switch (summonPosType)
        {
            case SkillBowl.SummonPosType.Host:
                return hostPos + offset;
            case SkillBowl.SummonPosType.Touch:
                return GetTouchPos + offset;
            case SkillBowl.SummonPosType.WorldPos:
                RecomputeIn(prop, "WorldX");
                RecomputeIn(prop, "WorldY");
                float wy = (float)prop.Get("WorldY");
                // Depth follows y at a hundredth, the same rule that Init and MovePosition apply.
                return new Vector3((float)prop.Get("WorldX"), wy, wy * 0.01f) + offset;
            case SkillBowl.SummonPosType.Path:
                // A missing or empty path falls back to the touch point; this also keeps
                // PointAlong from being called with no points.
                if (path == null || path.Count == 0) return GetTouchPos;
                return PointAlong(path, (float)prop.Get("PathOn"));
            case SkillBowl.SummonPosType.StartPath:
                return path is { Count: > 0 } ? path[0] : GetTouchPos;
            case SkillBowl.SummonPosType.EndPath:
                return path is { Count: > 0 } ? path[^1] : GetTouchPos;
            default:
                return offset;
        }
    }

    /// <summary>The point at distance d along a path from its first point; its last point beyond its end.</summary>
    public static Vector3 PointAlong(List<Vector3> path, float d)
    {
        // acc is the length walked before the current segment. For the path (0,0), (3,0), (3,4)
        // and d = 5, the first segment ends at 3, which is too short; the second reaches 7, so the
        // result lies (5 - 3) / 4 = 0.5 along it, at (3,2).
        float acc = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            float seg = Vector3.Distance(path[i - 1], path[i]);
            // The seg > 0 test skips repeated points, which would otherwise divide by zero. The
            // comparison is strict, so a d equal to the whole length falls through to the last
            // point.
            if (acc + seg > d && seg > 0f)
                return path[i - 1] + (path[i] - path[i - 1]) * ((d - acc) / seg);
            acc += seg;
        }
        // Needs at least one point: an empty list throws here, so callers check the count first.
        return path[^1];
    }

    /// <summary>Takes a projectile from the pool and sets it up for a cast; returns it, or null when the spawn was abandoned.</summary>
    public static Projectile? SettingMissle(Transform? hostTf, PropertiesData hostProerties, Vector3 hostPos, Skill skill, int skillActiveId,
        SkillBowl.CollisionTarget collisionTarget, Transform? target, Vector3 summonPos, Vector3 targetPos, PropertiesData? extraProps, List<Vector3>? path)
    {
        var store = Store;
        var bag = skill.properties;
        var bowl = skill.SkillInfo?.SkillBowl;
        if (store?.objPool == null || bowl == null) return null;
        // Charged as soon as a pool and a bowl are known, ahead of the lifetime and chance checks
        // below, so a cast turned down by those has already paid.
        PayDragLengthCost((float)bag.Get("DragLengthCost"));

        // "LifeTime" in the skill's bag replaces the bowl's value even when it is 0, and a life of
        // 0 or less means no projectile.
        float life = bag.Has("LifeTime") ? (float)bag.Get("LifeTime") : bowl.lifeTime;
        if (life <= 0f) return null;
        if (bag.Get("FailRate") > GameRandom.Value) return null;
        // Records the first use, hence the minus 1. Later casts find the key present and leave the
        // count to the plain SummonMissile.
        if (bag.Has("UsableCountForEachLevel") && !PlayData.Instance.skilActiveCount.ContainsKey(skill.skillInfoCode))
            PlayData.Instance.skilActiveCount[skill.skillInfoCode] = (int)bag.Get("UsableCountForEachLevel") - 1;

        // checked before anything is taken from the pool, so a failed set-up leaves no half-made projectile
        for (int i = 0; i < skill.HitFx.Count; i++)
        {
            if (skill.HitFx[i] == null)
            {
                Log.Info("hitFx is NUll");
                return null;
            }
        }

        // Projectiles that can meet other projectiles come from a separate template;
        // CollisionProcess later compares the same property on both sides.
        string key = bag.Get("CollideAmongSkillCode") > 0.5 ? TemplatePaths.MissileRB : TemplatePaths.Missile;
        var obj = store.objPool.summonObjWithLimitCnt(key, -1);
        var p = obj?.GetComponent<Projectile>();
        // An object without a Projectile component is switched off again, so it does not stay
        // active in the scene with nothing driving it.
        if (obj == null || p == null)
        {
            Log.Error($"{skill}: the pool gave no projectile for \"{key}\"; the spawn is abandoned");
            if (obj != null) obj.SetActive(false);
            return null;
        }
        obj.SetActive(true);
        SetMissileName(obj, p, skill.skillInfoCode, skillActiveId);
        p.hostTf = hostTf;
        skill.CheckSummonMob(summonPos);
        // The hit gates key their records on this cast id, so projectiles sharing it also share
        // the ignore time on a unit they hit. The id for sub-skills is taken separately for each
        // projectile.
        p.skillActiveId = skillActiveId;
        p.subSkillActiveId = Skill.NewSkillActiveId();

        if (bag.Get("ScreenShakeDuration") > 0 && store.mainCamera != null)
            CustomEffects.objShake(store, store.mainCamera.Transform, (float)bag.Get("ScreenShakeDuration"), (float)bag.Get("ScreenShakeAmount"),
                CustomEffects.ShakeDirection.All, true, store.camOriginPos);

        // Trigger effects appear at the caster's position, not at the spawn point. Reading fx
        // directly relies on the null check made above.
        foreach (var fx in skill.HitFx)
            if (!string.IsNullOrWhiteSpace(fx.triggerPrefeb)) store.objPool.summonObjAndSetPosition(fx.triggerPrefeb, hostPos, 1f);

        // Tag and layer must be set before Init, because Init copies both onto a beam's visual.
        obj.Tag = ColTargetToTag(collisionTarget);
        SetLayer(obj, collisionTarget);
        // Init empties extraProps, so the bonuses below have to be added after it, and
        // SetFieldFromProps comes last so that it runs with them in place.
        p.Init(summonPos, targetPos, hostProerties, skill, store.objPool, path);
        p.Target = target;
        if (extraProps != null)
            foreach (var k in extraProps.GetKeys())
                if (k.StartsWith("toSub_", StringComparison.Ordinal)) p.extraProps.ChainSet(k["toSub_".Length..], extraProps.Get(k));
        p.SetFieldFromProps();

        // The hero is both target and attacker here: the hit effects land on him at once, and the
        // projectile still flies.
        if (bag.Get("DirectToHero") > 0 && Battle?.heroUnit is { } hero) DirectAttackToHero(skill, hero, hero);
        return p;
    }

    // The cast the object is named after; its name is made from these when first read.
    private int _nameCode, _nameId;

    /// <summary>Names the object "mi_" + code + "_" + id; the string is made only when the name is read.</summary>
    private static void SetMissileName(GameObject obj, Projectile p, int code, int id)
    {
        p._nameCode = code;
        p._nameId = id;
        obj.SetNameSource(p);
    }

    string INameSource.MakeName()
    {
        // 32 characters are enough for any pair of ints: 3 for the prefix, up to 11 for each
        // number with its sign, and 1 for the underscore make 26. Code 12 with id 7 gives
        // "mi_12_7".
        Span<char> buf = stackalloc char[32];
        "mi_".CopyTo(buf);
        int n = 3;
        _nameCode.TryFormat(buf[n..], out int w, default, System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        buf[n++] = '_';
        _nameId.TryFormat(buf[n..], out w, default, System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        return new string(buf[..n]);
    }

    /// <summary>The tag of a collision target.</summary>
    public static string ColTargetToTag(SkillBowl.CollisionTarget t) => t switch
    {
        SkillBowl.CollisionTarget.Hero => MobAttackTag,
        SkillBowl.CollisionTarget.Mob => UserAttackTag,
        SkillBowl.CollisionTarget.All => AllTag,
        _ => "",
    };

    /// <summary>Puts the object on the physics layer of a collision target (other values leave it).</summary>
    public static void SetLayer(GameObject obj, SkillBowl.CollisionTarget t)
    {
        string? name = t switch
        {
            SkillBowl.CollisionTarget.Hero => MobAttackLayer,
            SkillBowl.CollisionTarget.Mob => UserAttackLayer,
            SkillBowl.CollisionTarget.All => AllLayer,
            _ => null,
        };
        if (name != null) obj.LayerName = name;
    }

    /// <summary>Resets the object for a new cast at <paramref name="pos"/> aiming at <paramref name="targetPos"/>.</summary>
    public void Init(Vector3 pos, Vector3 targetPos, PropertiesData hostProerties, Skill skill, DicObjPool? pool, List<Vector3>? path)
    {
        // The points are copied into the projectile's own list, so later changes to the caller's
        // list do not reach it. The argument must not be that same list, since it is cleared
        // first.
        this.path.Clear();
        if (path != null) this.path.AddRange(path);
        this.hostProerties = hostProerties;
        startPos = new Vector2(pos.X, pos.Y);
        afterInitTime = 0f;
        this.skill = skill;
        this.pool = pool;
        moveLength = 0f;
        // a spawn is a placement: no move from where the pooled object was last, so no block pushes it
        var placed = new Vector3(pos.X, pos.Y, pos.Y * 0.01f);
        Transform.Position = placed;
        prePos = placed;
        Transform.LocalRotation = 0f;
        // Reflections add their bonuses to this bag during flight; left in place, they would
        // strengthen the next cast that reuses the object.
        extraProps.Clear();
        _lifeTime = BagGet("LifeTime");
        var bowl = SkillBowl;
        if (BagHas("MoveSpeed"))
        {
            Recompute("MoveSpeed");
            moveSpeed = SkillGet("MoveSpeed");
        }
        else moveSpeed = bowl?.moveSpeed ?? 0f;

        var visual = bowl?.BowlVisual;
        // A strip needs at least one segment. A Path skill with a single point is therefore
        // treated like any other projectile, with one visual and its circle collider.
        bool pathStrip = bowl?.summonPosType == SkillBowl.SummonPosType.Path && this.path.Count > 1;
        if (!pathStrip && visual != null && pool != null)
            VisualObj = pool.summonObjWithLimitCnt(visual.prefebPath, -1) is { } v ? Activate(v) : null;
        // The polygon of the previous flight is switched off before its reference is dropped; in
        // the other order it could stay enabled with nothing here pointing to it.
        if (polyColider != null) polyColider.Enabled = false;
        polyColider = null;
        _stripOf = null;
        lineRendererForBeam = null;
        beamAni = null;

        if (pathStrip)
        {
            VisualObj = null;
            var strip = GetComponent<PolygonCollider2D>() ?? GameObject.AddComponent<PolygonCollider2D>();
            strip.IsTrigger = true;
            strip.Enabled = true;
            // Uses the projectile's current position as origin, so the placement above has to come
            // first.
            LineToPolygon(strip, this.path, BagGet("ColliderSize"));
            polyColider = strip;
            PlacePathVisuals();
        }
        else if (bowl is { isBeam: true } && visualObj != null)
        {
            lineRendererForBeam = visualObj.GetComponentInChildren<LineRenderer>(true);
            beamAni = visualObj.GetComponentInChildren<BeamMaterialAni>(true);
            var strip = visualObj.GetComponent<PolygonCollider2D>() ?? visualObj.AddComponent<PolygonCollider2D>();
            // A beam's collider sits on the visual rather than on the projectile, so the visual
            // needs the same tag and layer to collide as the projectile would.
            visualObj.Tag = GameObject.Tag;
            visualObj.Layer = GameObject.Layer;
            strip.IsTrigger = true;
            strip.Enabled = true;
            polyColider = strip;
        }

        lastTargetPos = new Vector2(targetPos.X, targetPos.Y);
        var d = lastTargetPos - startPos;
        // A target at the spawn point gives a zero direction instead of the NaN that normalizing
        // would produce, and a Straight projectile then stays where it is.
        moveV = d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.Zero;
        if (visualObj != null) visualObj.Transform.LocalRotation = AngleOf(moveV) + 90f;
        hitUnits.Clear();
    }

    private static GameObject Activate(GameObject o)
    {
        o.SetActive(true);
        return o;
    }

    // Places the path visuals every "PathOn" units along the path, each shown after "PathDelay" × its segment number.
    private void PlacePathVisuals()
    {
        float step = BagGet("PathOn");
        float delay = BagGet("PathDelay");
        // A step of 0 or less must not reach the loop below, where next would never pass the
        // segment's end.
        if (step <= 0f)
        {
            // no spacing: one visual at the path's start
            summonSkillVisual(path[0], delay);
            return;
        }
        // next is measured from the path's start, so the spacing carries on around corners. For
        // (0,0), (4,0), (4,4) with a step of 3, pictures stand at distances 0, 3 and 6, the last
        // at (4,2). The first two wait one delay and the third waits two.
        float acc = 0f, next = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            float seg = Vector3.Distance(path[i - 1], path[i]);
            while (seg > 0f && next < acc + seg)
            {
                summonSkillVisual(path[i - 1] + (path[i] - path[i - 1]) * ((next - acc) / seg), delay * i);
                next += step;
            }
            acc += seg;
        }
    }

    /// <summary>One path visual at a point after a delay on the real clock, living as long as the projectile.</summary>
    public void summonSkillVisual(Vector3 finalPos, float summonDelay)
    {
        float life = LifeTime;
        if (life <= 0f) return;
        var visual = SkillBowl?.BowlVisual;
        var store = Store;
        if (visual == null || store?.objPool == null) return;
        float scale = BagGet("ColliderSize") * visual.sizeRate;
        var objPool = store.objPool;
        // Works only from values read beforehand, so a projectile that is reused while the delay
        // runs does not change the picture's size, life or place.
        void Show()
        {
            var o = objPool.summonObj(visual.prefebPath, life);
            if (o == null) return;
            o.SetActive(true);
            o.Transform.SetParent(objPool.summonParent, true);
            o.Transform.LocalScale = new Vector3(scale, scale, 1f);
            o.Transform.Position = finalPos;
        }
        if (summonDelay <= 0f) Show();
        else store.StartCoroutine(CustomEffects.delay(summonDelay, Show));
    }

    /// <summary>The quads of a strip of half-width w along a path, in the projectile's local space.</summary>
    public void LineToPolygon(PolygonCollider2D col, List<Vector3> line, float w)
    {
        // One quad per segment, so the line needs two or more points, which Init makes sure of.
        int quads = line.Count - 1;
        col.PathCount = quads;
        var origin = Transform.Position2;
        for (int i = 0; i < quads; i++)
        {
            var a = new Vector2(line[i].X, line[i].Y) - origin;
            var b = new Vector2(line[i + 1].X, line[i + 1].Y) - origin;
            var d = b - a;
            // n is the segment's left-hand normal scaled to w. From (0,0) to (4,0) with w = 0.5 it
            // is (0,0.5), giving a quad from y = -0.5 to 0.5. Two equal points get a sideways n,
            // which avoids NaN and leaves a flat quad.
            var n = d.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(-d.Y, d.X)) * w : new Vector2(w, 0f);
            col.SetPath(i, Quad(a + n, b + n, b - n, a - n));
        }
    }

    /// <summary>Reads the bag and the bowl into the fields.</summary>
    public void SetFieldFromProps()
    {
        var bowl = SkillBowl;
        if (bowl == null) return;
        UpdateSize();
        reflectionCnt = (int)BagGet("ReflectionCnt");
        // The bag's value is added to the bowl's: 1 + 2 allows three hits. A total below 0 is what
        // HitPart treats as unlimited, while 0 is still used up by the first counted hit.
        hitCount = bowl.hitCount + (int)BagGet("HitCount");
        if (bowl.moveType == SkillBowl.MoveType.SplineTrace)
        {
            spDeltaPos1 = new Vector2(bowl.spX1, bowl.spY1);
            spDeltaPos2 = new Vector2(bowl.spX2, bowl.spY2);
        }
        BeamLength = SkillGet("BeamLength");
        if (beamAni != null)
        {
            beamAni.AniSpeed = SkillGet("AniSpeed");
            beamAni.isOneTime = BagGet("IsOnetimeAni") > 0.5f;
        }
        var own = GetComponent<CircleCollider2D>();
        // Also switches the circle back on after an earlier flight in which FrameWork disabled it
        // at "ColliderLifeTime".
        if (own != null) own.Enabled = !(BagGet("CollisionDisable") > 0);
        // Init enabled the strip for paths and beams alike; a beam that is not on a path is
        // switched off here, and FrameWork enables it on its first beam step.
        if (polyColider != null) polyColider.Enabled = bowl.summonPosType == SkillBowl.SummonPosType.Path && path.Count > 1;
        if (lineRendererForBeam != null)
        {
            lineRendererForBeam.StartWidth = lineRendererForBeam.EndWidth = SkillGet("BeamWidth");
            lineRendererForBeam.PositionCount = 2;
            // A step of zero time updates the beam at spawn instead of leaving it until the first
            // frame. BeamLength and the two line points are set before it.
            BeamStep(0f);
            UpdateBeamWidthByAfterInitTime();
        }
        // Serves both as the length of a hit record and as the wait before FrameWork clears
        // hitUnits. At 0 that wait never starts, so a unit already hit stays in the set and is not
        // hit again in this flight.
        HitIgnoreInterval = SkillGet("HitIgnoreTime");
        rotationPerSec = bowl.rotationPerSec;
        Transform.LocalRotation = bowl.angle;
        fixedRotationAngle = bowl.fixedRotationAngle;
        fixedRotationInterval = bowl.fixedRotationInterval;
        if (skill?.SkillInfo?.subSkillWhen == SkillInfo.SubSkillWhen.Interval) subSkillCoolTime = SubSkillWhenVal;
    }

    /// <summary>The collider radius and the visual's scale from "ColliderSize" (else the bowl's size).</summary>
    public void UpdateSize()
    {
        var bowl = SkillBowl;
        if (bowl == null) return;
        // A path strip got its width in Init and its pictures are scaled on their own, so there is
        // no circle or single visual to resize.
        if (bowl.summonPosType == SkillBowl.SummonPosType.Path && path.Count > 1) return;
        // Read again on each call because ReflectionByObsctacle calls this after adding its
        // bonuses. A value of 0 means unset and takes the bowl's size. A size of 0.5 with a
        // sizeRate of 2 gives a visual scale of 1 and a collider radius of 0.5.
        size = SkillGet("ColliderSize");
        if (size == 0f) size = bowl.colliderSize;
        float rate = bowl.BowlVisual?.sizeRate ?? 1f;
        if (visualObj != null) visualObj.Transform.LocalScale = new Vector3(size * rate, size * rate, 1f);
        var circle = GetComponent<CircleCollider2D>();
        if (circle != null) circle.Radius = size;
    }

    /// <summary>The angle of a direction in degrees (0 along +x).</summary>
    internal static float AngleOf(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
}
