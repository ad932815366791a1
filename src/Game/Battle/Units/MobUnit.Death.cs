using System.Collections;
using System.Numerics;
using Spellstroke.Engine.Audio;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Units;

public partial class MobUnit
{
    /// <summary>
    /// The death, once per life: the HP bar goes, the look plays Die, the death message is published (its
    /// subscribers run inside this call), the death effects start on the registry, the body stops, the death
    /// skill is cast, the death routine starts and every buff ends (without end effects or heals).
    /// </summary>
    public void die()
    {
        if (NowDie) return;
        NowDie = true;
        hpBarFront?.Parent?.GameObject.SetActive(false);
        ForgetHpBar();
        if (visual != null) visual.CurrentAction = CharVisual.Action.Die;

        mobDieEvent.mob = this;
        EventBus.Publish(mobDieEvent);

        var store = ObjStore.Instance;
        if (store != null && mobInfo != null && store.IsActiveAndEnabled) store.RunCoroutine(dieFxProcess(mobInfo));

        if (visual != null)
        {
            visual.blockSpriteChange = false;
            if (visual.spRender != null) visual.spRender.SortingOrder = DeadLookSortingOrder;
        }
        var col = Collider;
        if (col != null) col.Enabled = false;
        if (rb != null) rb.Velocity = Vector2.Zero;

        if (dieSkill != null)
        {
            int id = Skill.NewSkillActiveId();
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Transform.LocalRotation * MathF.PI / 180f);
            dieSkill.SkillActivate(this, id, Transform.Position, rot, null);
        }

        if (IsActiveAndEnabled) RunCoroutine(DieProcess());
        ResetBuff();
    }

    /// <summary>The row's two death effects, each after its delay (frame time), for 1 s at the mob's position.</summary>
    public IEnumerator dieFxProcess(MobInfo info) => DeathFx.Start(this, info);

    // dieFxProcess's routine. It runs on the registry and may outlive the life it began in (the mob back from
    // the pool may die again meanwhile), so each start takes its own object from the free list.
    private sealed class DeathFx : ReusedRoutine<DeathFx>
    {
        private MobUnit? _mob;
        private MobInfo? _info;
        private float _wait;
        private int _stage;

        public static DeathFx Start(MobUnit mob, MobInfo info)
        {
            var r = Rent();
            r._mob = mob;
            r._info = info;
            return r;
        }

        public override bool MoveNext()
        {
            var mob = _mob;
            var info = _info;
            if (mob == null || info == null) return false;
            int run = Run;
            int stage = _stage;
            float wait = _wait;
            bool more = Step(mob, info, ref stage, ref wait);
            // a summon that stopped this run leaves the object to its next one
            if (!StillMine(run)) return more;
            _stage = stage;
            _wait = wait;
            if (!more) _mob = null;
            return more;
        }

        // 0: the first delay begins; 1: it runs down; 2: the second runs down. True at a frame's wait.
        private static bool Step(MobUnit mob, MobInfo info, ref int stage, ref float wait)
        {
            if (stage == 0)
            {
                wait = info.dieFxDelay1;
                stage = 1;
            }
            if (stage == 1)
            {
                if (wait > 0f)
                {
                    wait -= Time.DeltaTime;
                    return true;
                }
                mob.SummonDieFx(info.dieFxPath1);
                wait = info.dieFxDelay2;
                stage = 2;
            }
            if (wait > 0f)
            {
                wait -= Time.DeltaTime;
                return true;
            }
            mob.SummonDieFx(info.dieFxPath2);
            return false;
        }

        protected override void Clear()
        {
            _mob = null;
            _info = null;
            _wait = 0f;
            _stage = 0;
        }
    }

    private void SummonDieFx(string path)
    {
        if (IsBlank(path)) return;
        ObjStore.Instance?.objPool?.summonObjAndSetPosition(path, Transform.Position, 1f);
    }

    /// <summary>
    /// The death routine: flash and sound, a pause (or, for a treasure box, the look hidden at once), the loot,
    /// the fade, then the mob goes back to the pool and its drops are registered with the battle.
    /// </summary>
    public IEnumerator DieProcess() => Dying.Start(this);

    // DieProcess's routine, from the free list: a death's routine ends by switching its mob off, which stops
    // it from inside its own step (and hands the object back), so a step works on copies of its fields.
    private sealed class Dying : ReusedRoutine<Dying>
    {
        private MobUnit? _mob;
        private Drops? _drops;
        private float _wait, _left, _duration;
        private int _stage, _boxCode;

        public static Dying Start(MobUnit mob)
        {
            var r = Rent();
            r._mob = mob;
            return r;
        }

        public override bool MoveNext()
        {
            var mob = _mob;
            if (mob == null) return false;
            int run = Run;
            var s = new DyingStep { Stage = _stage, BoxCode = _boxCode, Wait = _wait, Left = _left, Duration = _duration, Found = _drops };
            bool more = s.Run(mob);
            if (!StillMine(run)) return more;
            _stage = s.Stage;
            _boxCode = s.BoxCode;
            _wait = s.Wait;
            _left = s.Left;
            _duration = s.Duration;
            _drops = s.Found;
            if (!more) _mob = null;
            return more;
        }

        protected override void Clear()
        {
            _mob = null;
            _drops = null;
            _wait = _left = _duration = 0f;
            _stage = _boxCode = 0;
        }
    }

    // The death routine's state between frames. Stages: 0 begins, 1 pauses, 2 fades.
    private struct DyingStep
    {
        public int Stage, BoxCode;
        public float Wait, Left, Duration;
        public Drops? Found;

        // One step; true at a frame's wait.
        public bool Run(MobUnit mob)
        {
            if (Stage == 0)
            {
                mob.visual?.WhiteBlinkWhenDie();
                SoundGroups.Play(mob.MobDie, mob.Transform.Position);
                BoxCode = (int)mob.props.Get("BOX_CODE");
                if (BoxCode != 0)
                {
                    mob.visual?.GameObject.SetActive(false);
                    Stage = 2;
                    TakeLoot(mob);
                }
                else
                {
                    Wait = ObjStore.Instance?.DiePart1 ?? 0f;
                    Stage = 1;
                }
            }
            if (Stage == 1)
            {
                if (Wait > 0f)
                {
                    Wait -= Time.DeltaTime;
                    return true;
                }
                Stage = 2;
                TakeLoot(mob);
            }
            if (Left > 0f)
            {
                var sr = mob.visual?.spRender;
                if (sr != null)
                {
                    var c = sr.Color.WithAlpha(Left / Duration);
                    sr.Color = c;
                    if (mob.shadow != null) mob.shadow.Color = c;
                }
                Left -= Time.DeltaTime;
                return true;
            }

            var drops = Found!;
            mob.GameObject.SetActive(false);
            var bs = ObjStore.Instance?.battleSystem;
            if (bs == null) return false;
            for (int i = 0; i < Drops.KindCount; i++) CheckItemOnField(bs, drops[i]);
            return false;
        }

        private void TakeLoot(MobUnit mob)
        {
            Found = mob.DropLoot(BoxCode);
            Duration = ObjStore.Instance?.DiePart2 ?? 0f;
            Left = Duration;
        }
    }
}
