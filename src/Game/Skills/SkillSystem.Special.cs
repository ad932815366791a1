using System.Globalization;
using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Skills;

public sealed partial class SkillSystem
{
    /// <summary>Every floor set-up: the buttons, the active skill and the special gauge.</summary>
    public void InitUI(BattleSystem bs)
    {
        this.bs = bs;
        var hero = bs.heroUnit;
        var saved = UserData.Instance.hero;
        if (hero != null && manualBtn != null && saved.manualSkill != null) manualBtn.Init(hero, saved.manualSkill);
        if (hero != null && saved.activeSkill != null) activeSkillState.Init(saved.activeSkill, hero, null, false, false);
        else Log.Error("SkillSystem.InitUI: the floor has no hero or no active skill; drags cast nothing");

        slowFxObj?.SetActive(false);
        indicatorLine?.GameObject.SetActive(false);

        float max = (float)(hero?.props.Get("SpecialChargeMax") ?? 0);
        if (spGauge != null)
        {
            spGauge.MinValue = 0f;
            spGauge.MaxValue = max;
            spGauge.Value = UserData.Instance.specialSkillGauge;
        }
        spSkill = null;
        int code = (int)(hero?.props.Get("SpecialChargeSkillCode") ?? 0);
        if (code > 0 && hero != null)
        {
            var sk = new BasicSkill { skillInfoCode = code, lv1 = 1, lv2 = 1, lv3 = 1 };
            sk.Init();
            if (sk.SkillInfo != null)
            {
                sk.SetParamFromHost(hero.props);
                spSkill = sk;
            }
            else Log.Error($"SkillSystem.InitUI: the special skill {code} has no skill record; the special button stays hidden");
        }
        RefreshGauge(showButton: true);
    }

    /// <summary>Whether the gauge is full: a maximum of 0 or less never fills.</summary>
    public static bool GaugeFull(float max, float value) => max > 0f && max <= value;

    // The gauge, mark and button as last shown; a change of either number from anywhere refreshes them.
    private float _shownGauge = float.NaN, _shownGaugeMax = float.NaN;

    private void FollowGauge()
    {
        if (UserData.Instance.specialSkillGauge != _shownGauge || (float)HeroGet("SpecialChargeMax") != _shownGaugeMax)
            RefreshGauge(showButton: false);
    }

    private void RefreshGauge(bool showButton)
    {
        float max = (float)HeroGet("SpecialChargeMax");
        float value = UserData.Instance.specialSkillGauge;
        _shownGauge = value;
        _shownGaugeMax = max;
        if (spGauge != null)
        {
            spGauge.MaxValue = max;
            spGauge.Value = value;
        }
        SetMarkAlpha(max > 0f ? Math.Clamp(value / max, 0f, 1f) : 0f);
        if (spSkillBtn == null) return;
        bool full = spSkill != null && GaugeFull(max, value);
        if (full)
        {
            spSkillBtn.GameObject.SetActive(true);
            spSkillBtn.Interactable = true;
        }
        else if (showButton) spSkillBtn.GameObject.SetActive(false);
    }

    private void SetMarkAlpha(float a)
    {
        if (spMark != null) spMark.Color = spMark.Color with { A = a };
    }

    /// <summary>A drag cast that hit n mobs charges the gauge by the hero's value for min(20, n) hits.</summary>
    private void ChargeSpecialGauge(HeroUnit hero, int n)
    {
        double g = hero.props.Get("SpecialChargeHit" + Math.Min(20, n).ToString(CultureInfo.InvariantCulture) + "Value");
        var font = ObjStore.Instance?.spGagugeGotFont ?? new CriFontInfo();
        var at = spGauge != null ? spGauge.Transform.Position : hero.Transform.Position;
        var world = GaugeWorldPoint(at);
        UI_DamageTxt.SummonColorFontText(world, ((int)g).ToString(CultureInfo.InvariantCulture), font.color, font.size, font.font, font.outlineColor);
        UserData.Instance.specialSkillGauge += (float)g;
        RefreshGauge(showButton: false);
    }

    /// <summary>The gauge lives on an overlay canvas (screen units); texts are placed in the world.</summary>
    private Vector3 GaugeWorldPoint(Vector3 screenOrWorld)
    {
        if (spGauge == null) return screenOrWorld;
        var w = ScreenToWorld(new Vector2(screenOrWorld.X, screenOrWorld.Y));
        return new Vector3(w.X, w.Y, 0f);
    }

    /// <summary>The special button's click: empties the gauge and fires the special skill from the hero.</summary>
    public void SpSkillBtnClick()
    {
        if (spSkillBtn != null && !spSkillBtn.Interactable) return;
        var hero = Hero;
        if (spSkill == null || hero == null)
        {
            Log.Error("SkillSystem: the special button was clicked without a special skill or hero; the gauge stays");
            spSkillBtn?.GameObject.SetActive(false);
            return;
        }
        spSkillBtn?.GetComponent<Animator>()?.SetTrigger("Activate");
        spGauge?.GameObject.SetActive(true);
        UserData.Instance.specialSkillGauge = 0f;
        if (spGauge != null) spGauge.Value = 0f;
        SetMarkAlpha(0f);
        spSkill.SkillActivate(hero, Skill.NewSkillActiveId(), hero.Transform.Position, Quaternion.Identity, null);
        if (spSkillBtn != null) spSkillBtn.Interactable = false;
    }

    /// <summary>A clicked skill button: a one-click skill casts at the pointer and the hero runs its cast.</summary>
    public void OnSkillButtonClicked(SkillActivateState? state)
    {
        if (state?.skill?.SkillInfo?.oneClickFire != true) return;
        state.PayCostAndToCast(new Vector3(Input.MousePosition, 0f));
        var hero = Hero;
        if (hero != null) hero.speicalSkillState = state;
    }
}
