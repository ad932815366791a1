using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.AI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Units;

public partial class MobUnit
{
    public const int LookSortingOrder = 5, AirLookSortingOrder = 6, DeadLookSortingOrder = 4;
    public const float AirColliderRadius = 0.25f;
    public const float PreviewOutlineSpread = 0.007f;

    /// <summary>Half the width of the HP bar's front in the bar's own units.</summary>
    public const float HpBarHalfWidth = 0.072f;

    // The look's object made from the row's prefebPath (a skeleton), kept with its path for the next life.
    private GameObject? _prefabLook;
    private string? _prefabLookPath;

    // The skeleton the template carries, for spine-path looks (a prefab look replaces visual.skAni).
    private SkeletonAnimation? _ownSkeleton;
    private bool _ownSkeletonFound;

    // A one-shot action of a skeleton look (which never reports its end) and its time left.
    private CharVisual.Action? _skeletonOneShot;
    private float _skeletonOneShotLeft;

    /// <summary>
    /// Set-up for a mob code (the caller places the mob; <paramref name="pos"/> is not used): the row, a fresh
    /// bag from the mob formulas at the run's floor and difficulty with full HP and MP, the look, the HP bar,
    /// the collider and physics layer by the row's collider size, shadow and bar offsets, and the AI runner on
    /// the graph's first node. A missing row or graph is logged and leaves the mob unusable.
    /// </summary>
    public void Init(int mobCode, Vector2 pos)
    {
        NowDie = false;
        aliveTime = 0f;
        forceByCol = Vector2.Zero;
        moveV = Vector2.Zero;
        AttackTag = MobAttackTag;
        screenOutTime = 0f;
        // records of the previous life would block casts of a later floor, whose ids start again from 1
        hitRecordCnt = 0;
        _hitRecordsLive = 0;
        ForgetBuffs();

        mobInfo = Lookup.Row(GameData.Instance?.MobInfo, mobCode);
        if (mobInfo == null)
        {
            Log.Error("몹" + mobCode + "가 없음");
            return;
        }
        var info = mobInfo;

        if (shadow != null) shadow.Color = Color.White;
        if (visual?.spRender != null) visual.spRender.Color = Color.White;

        props.ClearAndApplyPassive(GameData.PropsOf(MobCommonPropCode), 0);
        props.ApplyPassive(GameData.PropsOf(info.propCode), 1, true, false);
        props.SetCalFunc("Def", Hero.CombineDef);
        props.SetParam(1, "Level", PlayData.Instance.StageLevel, true);
        props.ChainSet("diffLevel", PlayData.Instance.diffLevel);
        props.Set(PropKey.HP, props.Get(PropKey.MaxHP));
        props.Set(PropKey.MP, props.Get(PropKey.MaxMP));

        if (visual?.spRender != null) visual.spRender.SortingOrder = LookSortingOrder;
        InitLook(info);
        if (visual != null) defaultMat = visual.originalMat ?? visual.spRender?.Material;

        ForgetHpBar();
        UpdateHpBar();
        SetUpBody(info);

        var uv = visual?.unitVisual != null && visual.unitVisual.code == info.unitVisual
            ? visual.unitVisual
            : Lookup.Row(GameData.Instance?.UnitVisual, info.unitVisual);
        if (uv != null)
        {
            if (shadow != null)
            {
                shadow.Transform.LocalScale = new Vector3(uv.shadowSizeX, uv.shadowSizeY, 0f) * 3f;
                shadow.Transform.LocalPosition = new Vector3(uv.shadowX, uv.shadowY, 0f) * 3f;
            }
            var bar = hpBarFront?.Parent;
            if (bar != null) bar.LocalPosition = new Vector3(0f, uv.hpBarOffsetY, 0f);
        }

        ai_graph = Lookup.Row(GameData.Instance?.AI_Graphs, info.ai_code);
        if (ai_graph == null) Log.Error("AI Graph is not found " + info.ai_code);
        ResetStateIter();

        _skeletonOneShot = null;
        if (visual != null) visual.CurrentAction = IsBlank(info.spinePath) ? CharVisual.Action.Spawn : CharVisual.Action.Walking;
    }

    /// <summary>
    /// Binds the skill slots: every slot starts afresh at each summon (a pooled mob keeps nothing of the
    /// previous code), a slot with a skill casts by itself, an empty slot stays empty; then the death skill
    /// (the list's skill of the bag's "DieSkillCode") takes the mob's values.
    /// </summary>
    public void SetSkills(List<Skill?> skills)
    {
        Skills = skills ?? new List<Skill?>();
        for (int i = 0; i < SkillSlotCount; i++)
        {
            var state = skillState[i];
            state.Reset();
            var skill = i < Skills.Count ? Skills[i] : null;
            if (skill == null) continue;
            state.Init(skill, this, null, false, false);
            state.autoActive = true;
        }

        dieSkill = null;
        if (!props.Has("DieSkillCode")) return;
        int code = (int)props.Get("DieSkillCode");
        foreach (var s in Skills)
            if (s != null && s.skillInfoCode == code)
            {
                dieSkill = s;
                break;
            }
        dieSkill?.SetParamFromHost(props);
    }

    /// <summary>Advances the cast state of a skill slot; an empty or unknown slot does nothing.</summary>
    public void SkillProcess(int skillIdx, float deltaTime)
    {
        if (skillIdx < 0 || skillIdx >= SkillSlotCount) return;
        if (skillIdx >= Skills.Count || Skills[skillIdx] == null) return;
        skillState[skillIdx].UpdateState(deltaTime);
    }

    /// <summary>The runner takes this mob and enters the first node of its graph.</summary>
    public void ResetStateIter()
    {
        StateIter ??= new StateIter();
        StateIter.Reset(this);
        var start = ai_graph?.StartNode;
        if (start != null) StateIter.enterState(start);
        else if (ai_graph != null) Log.Error($"AI Graph {ai_graph.code} has no node with id {ai_graph.firstNodeCode}");
    }

    // The per-frame work drives the body; once it stops (a floor's end, a plan entry not yet placed) the body
    // must not keep the last velocity it was given.
    protected override void OnDisable()
    {
        if (rb != null) rb.Velocity = Vector2.Zero;
    }

    protected override void Update()
    {
        // a mob that was never set up (or whose row is missing) does nothing
        if (mobInfo == null) return;
        float dt = Time.DeltaTime;
        var store = ObjStore.Instance;
        var v = visual;

        if (isDebugParam) Log.Info("Targeted");
        PreviewLook(v, store);

        // off the field
        var p = Transform.Position;
        if (store != null && (p.Y < store.deadLineY || p.X < store.battleRect.xMin || p.X > store.battleRect.xMax))
        {
            screenOutTime += dt;
            if (screenOutTime > store.screenOutDeadTime) die();
        }
        else screenOutTime = 0f;

        EndSkeletonOneShot(v, dt);

        if (v != null && v.CurrentAction == CharVisual.Action.Spawn)
        {
            if (rb != null) rb.IsKinematic = true;
            spawnFreeze = true;
        }
        else if (!LiveStep(dt, v)) return;

        BuffProcess(dt);
        UpdateLastPos(dt, store);
        MobPosition = Transform.Position;
    }

    // Body back from the spawn pose, death check, timers, AI or hold, regeneration. False when the mob died here.
    private bool LiveStep(float dt, CharVisual? v)
    {
        if (spawnFreeze)
        {
            if (rb != null) rb.IsKinematic = props.Get(PropKey.IsKinematic) > 0;
            spawnFreeze = false;
        }
        prePos = Transform.Position;
        beforeDeltaTime = dt;

        double hp = props.Get(PropKey.HP);
        if (hp <= 0 || FloatApprox.Equal((float)hp, 0f))
        {
            if (props.Get(PropKey.NotDie) > 0) props.Set(PropKey.HP, 1);
            else
            {
                die();
                return false;
            }
        }

        aliveTime += dt;
        _hitRecordsLive = HitRecordGate.Tick(HitRecords, hitRecordCnt, _hitRecordsLive, dt);
        UpdateHpBar();

        if (IsHeld)
        {
            if (v != null) v.blockSpriteChange = true;
            StateIter.applySturn();
        }
        else
        {
            if (v != null) v.blockSpriteChange = false;
            StateIter.Process(dt);
        }

        Regenerate(dt);
        return true;
    }

    /// <summary>Dead, or bound to die at its next life step: no "HP" left and no "NotDie".</summary>
    public bool IsDying
    {
        get
        {
            if (NowDie) return true;
            double hp = props.Get(PropKey.HP);
            return (hp <= 0 || FloatApprox.Equal((float)hp, 0f)) && props.Get(PropKey.NotDie) <= 0;
        }
    }

    /// <summary>A control buff holds the mob: "Sturn", "Knockback", "KnockbackXY" or "Fix" above 0.</summary>
    public bool IsHeld =>
        props.Get(PropKey.Sturn) > 0 || props.Get(PropKey.Knockback) > 0 || props.Get(PropKey.KnockbackXY) > 0 || props.Get(PropKey.Fix) > 0;

    // Above the top nothing brings a pushed mob back (a kinematic boss never walks down), and the field's side
    // walls hold only dynamic bodies: the push stops lifting a mob at the top and carrying its body past a side.
    private void KeepPushInField(Rect field)
    {
        var p = Transform.Position;
        if (field.Height > 0f && forceByCol.Y > 0f && p.Y >= field.yMax) forceByCol.Y = 0f;
        if (field.Width <= 0f) return;
        float r = Radius;
        if ((forceByCol.X < 0f && p.X - r <= field.xMin) || (forceByCol.X > 0f && p.X + r >= field.xMax)) forceByCol.X = 0f;
    }

    /// <summary>
    /// The push decays and stops pushing up at the field's top and out past its sides, control buffs stop the
    /// walk ("Fix" the push too), and the body takes the sum.
    /// </summary>
    public void UpdateLastPos(float dt, ObjStore? store)
    {
        if (NowDie) return;
        float decay = store?.colForceDecreaseArg ?? 0f;
        forceByCol *= MathF.Max(0f, 1f - dt * decay);
        if (forceByCol.Length() < 0.01f) forceByCol = Vector2.Zero;
        if (store != null) KeepPushInField(store.battleRect);
        if (props.Get(PropKey.Sturn) > 0 || props.Get(PropKey.Knockback) > 0 || props.Get(PropKey.KnockbackXY) > 0) moveV = Vector2.Zero;
        if (props.Get(PropKey.Fix) > 0)
        {
            moveV = Vector2.Zero;
            forceByCol = Vector2.Zero;
        }
        if (rb != null) rb.Velocity = forceByCol + moveV;
    }

    // The drag preview's tint and outline, or the plain look.
    private void PreviewLook(CharVisual? v, ObjStore? store)
    {
        if (v?.spRender == null || v.IsFlashState) return;
        var outline = v.previewOutline;
        if (hitOverPreviewNumber <= 0)
        {
            if (outline != null) outline.Spread = 0f;
            if (defaultMat != null) v.spRender.Material = defaultMat;
            if (v.CurrentAction == CharVisual.Action.Die) v.spRender.Color = Color.Gray;
        }
        else
        {
            if (store != null) v.spRender.Color = store.hitOverPreviewColor;
            hitOverPreviewNumber = 0;
            if (outline != null)
            {
                outline.Enabled = true;
                outline.Spread = PreviewOutlineSpread;
            }
        }
    }

    // The HP and maximum the bar was last drawn for, once drawn in this life.
    private float _barHp, _barMax;
    private bool _barDrawn;

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    // The bar must be drawn again at its next update (a new life, a death that hid it).
    private void ForgetHpBar() => _barDrawn = false;

    /// <summary>
    /// Redraws the HP bar: the gauge's colour by the HP share, the front bar's length, and the bar hidden at full
    /// HP. Bosses never show their own bar.
    /// </summary>
    public void UpdateHpBar()
    {
        float max = (float)props.Get(PropKey.MaxHP);
        if (FloatApprox.Equal(max, 0f)) return;
        float hp = (float)props.Get(PropKey.HP);
        // the same values draw the same bar: nothing else touches it but a death and a new life
        if (_barDrawn && SameBits(hp, _barHp) && SameBits(max, _barMax)) return;
        _barDrawn = true;
        _barHp = hp;
        _barMax = max;
        float r = Math.Clamp(hp / max, 0f, 1f);
        var c = r > 0.5f
            ? Color.Lerp(fullHPColor, halfHPColor, (1f - r) * 2f)
            : Color.Lerp(halfHPColor, lowHPColor, (0.5f - r) * 2f);
        if (hpGage != null) hpGage.Color = c;

        var bar = hpBarFront?.Parent;
        if (FloatApprox.Equal(hp, max))
        {
            bar?.GameObject.SetActive(false);
            return;
        }
        if (hpBarFront != null)
        {
            hpBarFront.LocalScale = new Vector3(r, 1f, 0f);
            hpBarFront.LocalPosition = new Vector3(r * HpBarHalfWidth - HpBarHalfWidth, 0f, 0f);
        }
        if (bar != null && !bar.GameObject.ActiveSelf && mobInfo is { isBoss: false }) bar.GameObject.SetActive(true);
    }

    // The look by the row: a skeleton template, a spine path on the template's own skeleton, or sprite frames.
    private void InitLook(MobInfo info)
    {
        var v = visual;
        if (v == null) return;
        if (!_ownSkeletonFound)
        {
            _ownSkeleton = v.skAni;
            _ownSkeletonFound = true;
        }

        if (!IsBlank(info.prefebPath))
        {
            var look = TakePrefabLook(info.prefebPath);
            var sk = look?.GetComponentInChildren<SkeletonAnimation>(true);
            if (sk != null)
            {
                v.Init(sk);
                return;
            }
            Log.Error($"MobUnit: mob {info.code}'s template \"{info.prefebPath}\" has no skeleton; it is drawn from its frames");
            v.skAni = _ownSkeleton;
            v.Init(info.unitVisual);
            return;
        }

        ReleasePrefabLook();
        v.skAni = _ownSkeleton;
        if (!IsBlank(info.spinePath)) v.Init(info.spinePath);
        else v.Init(info.unitVisual);
    }

    // The prefab look of the previous life is reused for the same path, else put back and a new one taken.
    private GameObject? TakePrefabLook(string path)
    {
        if (OwnsPrefabLook && _prefabLookPath == path)
        {
            _prefabLook!.SetActive(true);
            return _prefabLook;
        }
        ReleasePrefabLook();
        var obj = ObjStore.Instance?.objPool?.summonObjWithLimitCnt(path, -1);
        if (obj == null)
        {
            Log.Error($"MobUnit: no template \"{path}\" for mob {mobInfo?.code}");
            return null;
        }
        obj.Transform.SetParent(Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        _prefabLook = obj;
        _prefabLookPath = path;
        return obj;
    }

    // A floor set in place turns every pooled object off, this mob's look too, which another mob may then take
    // from the pool: the look is this mob's only while it is still its child.
    private bool OwnsPrefabLook => _prefabLook != null && !_prefabLook.IsDestroyed && _prefabLook.Transform.Parent == Transform;

    private void ReleasePrefabLook()
    {
        if (OwnsPrefabLook) _prefabLook!.SetActive(false);
        _prefabLook = null;
        _prefabLookPath = null;
    }

    // Collider, physics layer and look order by the row's collider size; offset and kinematic flag from the bag.
    private void SetUpBody(MobInfo info)
    {
        string layer;
        float radius;
        int order = LookSortingOrder;
        if (info.colliderSize < -0.5f)
        {
            layer = "AirMob2";
            radius = AirColliderRadius;
            order = AirLookSortingOrder;
        }
        else if (info.colliderSize < 0.01f)
        {
            layer = "AirMob";
            radius = AirColliderRadius;
            order = AirLookSortingOrder;
        }
        else
        {
            layer = "Mob";
            radius = info.colliderSize;
        }
        if (visual?.spRender != null) visual.spRender.SortingOrder = order;
        (rb?.GameObject ?? GameObject).LayerName = layer;

        var col = Collider;
        if (col != null)
        {
            col.Enabled = true;
            col.Radius = radius;
            col.Offset = new Vector2((float)props.Get("colliderOffsetX"), (float)props.Get("colliderOffsetY"));
        }
        if (rb != null)
        {
            rb.IsKinematic = props.Get(PropKey.IsKinematic) > 0;
            rb.Constraints = RigidbodyConstraints2D.FreezeRotation;
        }
    }

    // Skeleton looks never report the end of Spawn, Appear or Disappear: end them after their clip's duration,
    // as sprite looks do (the end callback once, then stand-by). Held mobs keep their pose.
    private void EndSkeletonOneShot(CharVisual? v, float dt)
    {
        if (v == null || !v.IsSkeleton)
        {
            _skeletonOneShot = null;
            return;
        }
        var a = v.CurrentAction;
        if (a is not (CharVisual.Action.Spawn or CharVisual.Action.Appear or CharVisual.Action.Disappear))
        {
            _skeletonOneShot = null;
            return;
        }
        if (_skeletonOneShot != a)
        {
            _skeletonOneShot = a;
            var sk = v.skAni!;
            float scale = sk.TimeScale * sk.AnimationState.TimeScale;
            float d = sk.CurrentAnimationDuration;
            _skeletonOneShotLeft = scale > 0f ? d / scale : d;
            return;
        }
        if (v.blockSpriteChange) return;
        _skeletonOneShotLeft -= dt;
        if (_skeletonOneShotLeft > 0f) return;
        _skeletonOneShot = null;
        var end = v.AniEnd;
        v.AniEnd = null;
        if (end != null) Guard(end, nameof(CharVisual.AniEnd));
        v.CurrentAction = CharVisual.Action.StandBy;
    }

    internal static bool IsBlank(string? s) => string.IsNullOrWhiteSpace(s);
}
