using System.Collections;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// The button of the hero's manual skill. It owns the skill's cast state and advances it while it cools down
/// (a cast it starts is advanced by the hero); it shows the cooldown on <see cref="gage"/>, is interactable
/// only when the skill is ready and the hero lives, and a tap publishes the button on the event bus.
/// Moments: Update refreshes the gates and the gauge every frame.
/// </summary>
public class UI_SkillBtn : Behaviour
{
    public const string WaitParam = "wait";
    public const string ReadyParam = "ready";
    public const float SelectFadeSeconds = 0.2f;

    public Image? icon;
    public Image? gage;
    public int skillCode;
    public Button? btn;
    public bool isAuto;
    public Animator? readyAni;
    public Image? selectMark;
    public SkillActivateState skillState = new();
    public Skill? skill;
    public float leftCoolTime;
    public HeroUnit? hero;

    /// <summary>Binds the floor's hero and skill; the cast state keeps its phase and cooldown.</summary>
    public void Init(HeroUnit hero, Skill skill)
    {
        ArgumentNullException.ThrowIfNull(hero);
        ArgumentNullException.ThrowIfNull(skill);
        this.hero = hero;
        this.skill = skill;
        skillState.Init(skill, hero, null, false, false);
        skill.SetParamFromHost(hero.props);
        var info = skill.SkillInfo;
        if (info == null) Log.Warning($"UI_SkillBtn: no skill record {skill.skillInfoCode}; the button shows no icon");
        var sprite = info?.IconSprite;
        if (icon != null) icon.Sprite = sprite;
        if (gage != null) gage.Sprite = sprite;
        skillCode = skill.skillInfoCode;
    }

    /// <summary>Announces the tap (the listener casts first), then the button sound.</summary>
    public void Click()
    {
        EventBus.Publish(this);
        SoundManager.PlayFx(SoundManager.FxSound.BtnTouch, 1);
    }

    public void Select()
    {
        if (GameObject.ActiveInHierarchy && selectMark != null) StartCoroutine(AlphaChange(selectMark, 1, SelectFadeSeconds));
    }

    public void UnSelect()
    {
        if (GameObject.ActiveInHierarchy && selectMark != null) StartCoroutine(AlphaChange(selectMark, 0, SelectFadeSeconds));
    }

    /// <summary>Fades the mark's alpha toward <paramref name="alpha"/> over <paramref name="duration"/> seconds of game time.</summary>
    public IEnumerator AlphaChange(Image mark, float alpha, float duration)
    {
        var c = mark.Color;
        float from = c.A;
        for (float t = 0; t < duration; t += Time.DeltaTime)
        {
            mark.Color = c with { A = from + (alpha - from) * (t / duration) };
            yield return null;
        }
    }

    protected override void Update()
    {
        if (hero == null || skill == null || hero.props.Get("HP") <= 0)
        {
            SetLook(false);
            return;
        }
        if (skillState.state == SkillActivateState.State.CoolTime) skillState.UpdateState(Time.DeltaTime);

        if (skillState.state == SkillActivateState.State.ReadyToCast)
        {
            readyAni?.SetBool(WaitParam, false);
            readyAni?.SetBool(ReadyParam, true);
            SetLook(true);
            return;
        }
        readyAni?.SetBool(ReadyParam, false);
        readyAni?.SetBool(WaitParam, skillState.state == SkillActivateState.State.CoolTime);
        if (gage != null) gage.FillAmount = GaugeFill(skillState.leftCoolTime, skill.properties.Get("CoolTime"));
        SetLook(false);
    }

    /// <summary>The share of the cooldown done, 0..1; full for a cooldown of (about) 0.</summary>
    public static float GaugeFill(float leftCoolTime, double coolTime)
    {
        float cool = (float)coolTime;
        if (MathF.Abs(cool) < 1e-5f) return 1f;
        float f = 1f - leftCoolTime / cool;
        return float.IsFinite(f) ? Math.Clamp(f, 0f, 1f) : 1f;
    }

    private void SetLook(bool ready)
    {
        if (btn != null) btn.Interactable = ready;
        if (icon != null) icon.Color = ready ? Color.White : Color.Gray;
    }
}
