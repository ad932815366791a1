using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Services;

namespace Spellstroke.Game.Battle.Units;

/// <summary>
/// Every fighter of the battle (hero, companion, mob): its bag, its look, the velocity its logic asks for
/// this frame, and the floating texts shown over it. The bag is made with the unit and kept across pool reuse.
/// </summary>
public class GameUnit : Behaviour
{
    public const string AllTag = "All";

    /// <summary>The unit's look (set on the template).</summary>
    public CharVisual? visual;

    /// <summary>The unit's bag.</summary>
    public readonly PropertiesData props = new();

    /// <summary>"User'sAttack" for the hero side, "MobAttack" for mobs.</summary>
    public string AttackTag = "";

    public float collideTime;

    /// <summary>The velocity (world units per second) the unit's logic wants this frame.</summary>
    public Vector2 moveV;

    public bool nowPositionAble;

    private static readonly Vector3 TextLift = new(0f, 0.1f, 0f);

    /// <summary>A plain coloured text over the unit, scale 1.</summary>
    public void SummonColorText(string txt, Color color)
    {
        var t = UI_DamageTxt.Take(TemplatePaths.InGameText, PlayData.Instance.TxtDuration, -1, txt);
        t?.Init(UI_DamageTxt.MainCamera, Transform.Position + TextLift, txt, color, 1f);
    }

    /// <summary>A styled text over the unit; null when the scene has no text pool.</summary>
    public UI_DamageTxt? SummonColorFontText(string txt, Color color, float size, string? font, Color outline) =>
        UI_DamageTxt.SummonColorFontText(Transform.Position, txt, color, size, font, outline);

    /// <summary>A styled label that follows <paramref name="attachTarget"/> until its owner hides it.</summary>
    public UI_DamageTxt? SummonColorFontTextAttach(string txt, Color color, float size, string? font, Color outline, Transform attachTarget)
    {
        var t = UI_DamageTxt.TakeUntimed(TemplatePaths.InGameText3, txt);
        if (t == null) return null;
        t.SetOutline(outline);
        t.Init(UI_DamageTxt.MainCamera, attachTarget, txt, color, size);
        if (!string.IsNullOrEmpty(font)) t.UseFont(font);
        return t;
    }

    /// <summary>"HP" becomes <paramref name="hp"/> + <paramref name="amount"/>, at most "MaxHP"; the new value.</summary>
    public double RaiseHp(double hp, double amount)
    {
        double healed = Math.Min(hp + amount, props.Get(PropKey.MaxHP));
        props.Set(PropKey.HP, healed);
        return healed;
    }

    /// <summary>"HP" and "MP" grow by their rates per second over <paramref name="dt"/>, up to their maxima.</summary>
    protected void Regenerate(float dt)
    {
        props.Set(PropKey.HP, Math.Min(props.Get(PropKey.MaxHP), props.Get(PropKey.HP) + props.Get(PropKey.HpRegenPerSec) * dt));
        props.Set(PropKey.MP, Math.Min(props.Get(PropKey.MaxMP), props.Get(PropKey.MP) + props.Get(PropKey.MpRegenPerSec) * dt));
    }

    /// <summary>Pays <paramref name="costMP"/> from "MP" when there is enough; false (and no change) otherwise.</summary>
    public bool TryToPayMana(int costMP)
    {
        double mp = props.Get(PropKey.MP);
        if (mp < costMP) return false;
        props.Set(PropKey.MP, mp - costMP);
        return true;
    }
}
