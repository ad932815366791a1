/*
 * Casts the hero's active skill when the finger lifts. Release picks DragCast while the slow
 * motion overlay shows and Tap otherwise. Both count the mobs in reach, cap the count at the
 * hero's MaxTargetNum, and store it with the combo in the hero's properties. They then hand those
 * properties to the skill and call PayCostAndToCast, so the numbers must be set before
 * SetParamFromHost runs. DragCast also takes the drawn path's length and points, and clears the
 * path last.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Skills;

public sealed partial class SkillSystem
{
    /// <summary>
    /// The finger lifted: a drag cast while slow motion shows, else a tap. True when a ready block took the tap.
    /// A skill that is not ready refuses the cast, while the counts, combo, gauge, levels and budget still change.
    /// </summary>
    private bool Release()
    {
        touchDown = false;
        // OnEnable normally makes this wait; the fallback covers a release with none made yet. The
        // routine clears blockBasicSkill once the wait is over.
        StartCoroutine(ClearBlockBasicSkill(moment ??= new WaitForSeconds(basicSk1WaitSec)));
        var hero = Hero;
        if (hero != null && !UtilExt.IsPointerOverUIObject()) hero.speicalSkillState = activeSkillState;
        if (SlowShowing)
        {
            DragCast(hero);
            return false;
        }
        return Tap(hero);
    }

    private void DragCast(HeroUnit? hero)
    {
        // This hides the overlay that SlowShowing reads, so Release has to choose its branch
        // before the call. The aim effect is hidden too, but AimScreenPoint still reads its
        // position below.
        EndSlow();
        var skill = activeSkillState.skill;
        var path = Path;
        if (skill != null && hero != null)
        {
            int cap = (int)hero.props.Get("MaxTargetNum");
            // The overlap call fills allOverlappingColliders and returns the count. With a cap of
            // 5, 8 overlaps count as 5; with no collider the count is 0.
            int n = polygonCollider != null ? Physics2D.OverlapCollider(polygonCollider, contactFilter, allOverlappingColliders) : 0;
            n = Math.Min(n, cap);
            skill.targetNum = n;
            hero.props.ChainSet("targetNum", n);

            // The combo grows only if the previous drag cast is at most ComboDuration real seconds
            // old and this one hits. A combo of 2 becomes 3, and a miss makes it 0. The first drag
            // cast also gives 0, because maxLvStartTime starts at negative infinity.
            bool combo = Time.unscaledTime - maxLvStartTime <= ActiveGet("ComboDuration");
            hero.props.ChainSet("combo", combo && n > 0 ? hero.props.Get("combo") + 1 : 0);

            if (comboCorutine != null) StopCoroutine(comboCorutine);
            comboCorutine = null;
            if (n > 0)
            {
                ChargeSpecialGauge(hero, n);
                comboCorutine = StartCoroutine(ShowHitCount(n, n == cap));
            }

            skill.SkillLvUpdate();
            indicatorLine?.GameObject.SetActive(false);
            hero.speicalSkillState = activeSkillState;
            skill.SetParamFromHost(hero.props);
            if (path.path.Count > 0) activeSkillState.SetPath(path.path, Time.unscaledTime - clickStartTime);
            // The check only decides whether to log; the cast is requested either way.
            if (!WillStartCast(activeSkillState)) Log.Info("SkillSystem: drag released while the skill is not ready");
            activeSkillState.PayCostAndToCast(AimScreenPoint());

            dragLengthRecoveryDelay = (float)hero.props.Get("DragLengthRecoveryDelay");
            // The length is read before path.Clear below and is spent even if the cast is refused.
            usedDragLength += path.Length;
            maxLvStartTime = Time.unscaledTime;
        }
        // These steps stand outside the condition so that the line, path and bar also go when
        // there is no hero or skill.
        indicatorLine?.GameObject.SetActive(false);
        path.Clear();
        dragSlider?.GameObject.SetActive(false);
    }

    /// <summary>A release without slow motion: a ready block under the finger fires, else the skill casts at the point.</summary>
    private bool Tap(HeroUnit? hero)
    {
        var w3 = ScreenToWorld(Input.MousePosition);
        var w = new Vector2(w3.X, w3.Y);
        // A ray with no direction tests just the point under the finger.
        var hit = Physics2D.Raycast(w, Vector2.Zero, 100f, Layers.GetMask("Block"));
        var block = hit.Collider == null ? null : hit.Collider.GetComponent<Block>() ?? hit.Collider.GameObject.GetComponentInParent<Block>();
        if (block != null && block.State == Block.BlockState.Ready)
        {
            block.Click();
            return true;
        }

        var skill = activeSkillState.skill;
        if (skill == null || hero == null) return false;
        skill.lv1 = skill.lv2 = skill.lv3 = 1;
        skill.targetNum = 0;
        var at = ScreenToWorld(touchDownPos);
        int n = Physics2D.OverlapCircle(new Vector2(at.X, at.Y), (float)ActiveGet("VisualizedColliderSize"), contactFilter, allOverlappingColliders);
        n = Math.Min(n, (int)hero.props.Get("MaxTargetNum"));
        skill.targetNum = n;
        skill.SkillLvUpdate();
        hero.props.ChainSet("targetNum", n);
        // A tap breaks the combo, whatever it hit.
        hero.props.ChainSet("combo", 0);
        hero.speicalSkillState = activeSkillState;

        float dragTime = Time.unscaledTime - clickStartTime;
        skill.SkillDragParam(w, w, dragTime);
        _tapPath.Clear();
        _tapPath.Add(new Vector3(w, DragPath.PathZ));
        activeSkillState.SetPath(_tapPath, 0f);
        skill.SetParamFromHost(hero.props);
        if (!WillStartCast(activeSkillState)) Log.Info("SkillSystem: tap while the skill is not ready");
        activeSkillState.PayCostAndToCast(new Vector3(touchDownPos, 0f));
        dragLengthRecoveryDelay = (float)hero.props.Get("DragLengthRecoveryDelay");
        return false;
    }

    private readonly List<Vector3> _tapPath = new(1);

    /// <summary>The screen point of the aim effect (where the path ended).</summary>
    private Vector3 AimScreenPoint()
    {
        var cam = Cam;
        if (skillIndicator == null || cam == null) return new Vector3(Input.MousePosition, 0f);
        var s = cam.WorldToScreenPoint(skillIndicator.Transform.Position);
        return new Vector3(s.X, s.Y, 0f);
    }

    /// <summary>Whether <see cref="SkillActivateState.PayCostAndToCast"/> would start a cast now.</summary>
    internal static bool WillStartCast(SkillActivateState s)
    {
        // A state that is not ready still passes when it has a scroll.
        if (s.state != SkillActivateState.State.ReadyToCast && s.scroll == null) return false;
        var skill = s.skill;
        if (skill == null) return false;
        var bag = skill.properties;
        // A LifeTime property wins over the skill's record even when it is 0, which then means no
        // cast. With neither present the result is 0 as well.
        double lifeTime = bag.Has("LifeTime") ? bag.Get("LifeTime") : skill.SkillInfo?.SkillBowl?.lifeTime ?? 0f;
        return lifeTime > 0;
    }

    private IEnumerator<object?> ClearBlockBasicSkill(WaitForSeconds wait)
    {
        yield return wait;
        blockBasicSkill = false;
    }
}
