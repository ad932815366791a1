using System.Collections;
using System.Numerics;
using Spellstroke.Engine.Audio;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Tables;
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
    public IEnumerator dieFxProcess(MobInfo info)
    {
        float wait = info.dieFxDelay1;
        while (wait > 0f)
        {
            wait -= Time.DeltaTime;
            yield return null;
        }
        SummonDieFx(info.dieFxPath1);
        wait = info.dieFxDelay2;
        while (wait > 0f)
        {
            wait -= Time.DeltaTime;
            yield return null;
        }
        SummonDieFx(info.dieFxPath2);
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
    public IEnumerator DieProcess()
    {
        visual?.WhiteBlinkWhenDie();
        SoundGroups.Play(MobDie, Transform.Position);
        int boxCode = (int)props.Get("BOX_CODE");

        if (boxCode != 0)
        {
            visual?.GameObject.SetActive(false);
        }
        else
        {
            float wait = ObjStore.Instance?.DiePart1 ?? 0f;
            while (wait > 0f)
            {
                wait -= Time.DeltaTime;
                yield return null;
            }
        }

        var drops = DropLoot(boxCode);

        float duration = ObjStore.Instance?.DiePart2 ?? 0f;
        float left = duration;
        while (left > 0f)
        {
            var sr = visual?.spRender;
            if (sr != null)
            {
                var c = sr.Color.WithAlpha(left / duration);
                sr.Color = c;
                if (shadow != null) shadow.Color = c;
            }
            left -= Time.DeltaTime;
            yield return null;
        }

        GameObject.SetActive(false);
        var bs = ObjStore.Instance?.battleSystem;
        if (bs == null) yield break;
        for (int i = 0; i < Drops.KindCount; i++) CheckItemOnField(bs, drops[i]);
    }
}
