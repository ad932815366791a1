using System.Numerics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Properties;

namespace Spellstroke.Game.Battle.Units;

public partial class HeroUnit
{
    /// <summary>
    /// A hit of <paramref name="dam"/> at <paramref name="pos"/>: "Miss" under "NoDamage", else at least 1 off
    /// "HP" (not below 1 under "NotDie"), the shield's hit effect, a flash and the number. The message goes out
    /// before the bag changes. Nothing happens once the battle has ended.
    /// </summary>
    public void GotDamage(float dam, Vector3 pos)
    {
        if (battleSystem != null && battleSystem.IsGameEnd) return;
        var store = ObjStore.Instance;
        var textPos = pos + new Vector3(0f, store?.heroDamYOffset ?? 0f, 0f);

        if (props.Get(PropKey.NoDamage) > 0)
        {
            heroDamEvent.damaged = false;
            EventBus.Publish(heroDamEvent);
            var miss = store?.missFont ?? new CriFontInfo();
            SummonColorFontText("Miss", miss.color, miss.size, miss.font, miss.outlineColor, textPos);
            return;
        }

        heroDamEvent.damaged = true;
        EventBus.Publish(heroDamEvent);
        dam = Math.Max(dam, 1f);
        double low = props.Get(PropKey.NotDie) > 0 ? 1 : 0;
        double hp = props.Get(PropKey.HP) - dam, max = props.Get(PropKey.MaxHP);
        // low wins over a lower maximum, as a clamp that checks the low end first
        hp = hp < low ? low : hp > max ? max : hp;
        props.Set(PropKey.HP, hp);

        store?.HeroShield?.SummonHitFx(pos);
        if (visual != null)
        {
            if (visual.spRender != null) visual.spRender.Color = Color.White;
            visual.WhiteBlink();
        }
        SummonColorFontText(Num(Math.Floor(dam)), gotDamFont.color, gotDamFont.size, gotDamFont.font, gotDamFont.outlineColor, textPos);
    }

    /// <summary>Heals by <paramref name="AfterHeal"/> up to "MaxHP"; nothing for a negative amount or a dead hero.</summary>
    public void Heal(float AfterHeal)
    {
        if (AfterHeal < 0) return;
        double hp = props.Get(PropKey.HP);
        if (hp <= 0) return;
        double healed = RaiseHp(hp, AfterHeal);
        int gain = (int)(healed - hp);
        if (gain == 0) return;
        var style = ObjStore.Instance?.heal_HP_Color ?? new CriFontInfo();
        SummonColorFontText(NumberText.Whole(gain), style.color, style.size, style.font, style.outlineColor);
    }
}
