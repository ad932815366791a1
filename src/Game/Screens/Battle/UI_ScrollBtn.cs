using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// A button spending one skill scroll per tap. The tap starts the scroll skill's cast at the pointer (a
/// scroll may cast in any phase) and publishes the button; the button advances its own cast state every
/// frame, so the cast goes on to its shot. A cast that cannot start spends nothing.
/// Moments: Update advances the state, enables the button while scrolls are left and refreshes the count.
/// </summary>
public class UI_ScrollBtn : Behaviour
{
    public Label? countTxt;
    public Image? icon;
    public ScrollInfo? scroll;
    public SkillActivateState skillState = new();
    public int preScrollCount;

    /// <summary>Binds a scroll and the hero: a level 1 skill of the scroll's record, set up from the hero's bag.</summary>
    public void Init(ScrollInfo scroll, HeroUnit hero)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        ArgumentNullException.ThrowIfNull(hero);
        var info = scroll.Skill;
        if (info == null)
        {
            Log.Error($"UI_ScrollBtn: scroll of skill {scroll.skillCode} has no skill record; the button stays unbound");
            return;
        }
        if (icon != null) icon.Sprite = info.IconSprite;
        if (countTxt != null) countTxt.Text = scroll.count.ToString(CultureInfo.InvariantCulture);
        this.scroll = scroll;
        var skill = new Skill { skillInfoCode = info.code, lv1 = 1, lv2 = 1, lv3 = 1 };
        skill.Init();
        skill.SetParamFromHost(hero.props);
        skillState.Init(skill, hero, scroll, false, false);
        preScrollCount = scroll.count;
    }

    /// <summary>With scrolls left: starts the cast at the pointer and, when it started, spends one and publishes the button.</summary>
    public void Click()
    {
        if (scroll == null || scroll.count == 0) return;
        skillState.PayCostAndToCast(new System.Numerics.Vector3(Input.MousePosition, 0f));
        if (skillState.state != SkillActivateState.State.Casting)
        {
            Log.Info($"UI_ScrollBtn: the scroll skill {scroll.skillCode} cannot cast; no scroll is spent");
            return;
        }
        scroll.count--;
        EventBus.Publish(this);
    }

    protected override void Update()
    {
        if (scroll == null) return;
        skillState.UpdateState(Time.DeltaTime);
        var button = GetComponent<Button>();
        if (button != null) button.Enabled = scroll.count != 0;
        if (scroll.count != preScrollCount)
        {
            preScrollCount = scroll.count;
            if (countTxt != null) countTxt.Text = scroll.count.ToString(CultureInfo.InvariantCulture);
        }
    }
}
