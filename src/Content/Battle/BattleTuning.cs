using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;

namespace Spellstroke.Content.Battle;

/// <summary>
/// The registry's tuning values for the battlefield: the camera shows x −3.6..3.6 and y −6.4..6.4, mobs
/// enter from the top, the hero holds the bottom behind the shield line at y −4.6.
/// </summary>
internal static class BattleTuning
{
    /// <summary>The playing field: the whole camera view.</summary>
    public static readonly Rect BattleRect = new(-3.6f, -6.4f, 7.2f, 12.8f);

    /// <summary>The walls projectiles bounce from: the view's sides and bottom, open a unit above the top.</summary>
    public static readonly Rect BoundRect = new(-3.6f, -6.4f, 7.2f, 13.8f);

    public static void Apply(ObjStore s)
    {
        s.battleRect = BattleRect;
        s.boundRect = BoundRect;
        s.heroDamYOffset = 0.6f;
        s.SpawnSpriteInterval = 0.08f;
        s.BloodScreenHP = 0.3f;
        s.BloodBarHP = 0.5f;

        s.criFontInfo =
        [
            Style(1.00f, 0.85f, 0.25f, 1.15f, Bold),
            Style(1.00f, 0.65f, 0.15f, 1.30f, Bold),
            Style(1.00f, 0.45f, 0.10f, 1.45f, Bold),
            Style(1.00f, 0.25f, 0.20f, 1.60f, Bold),
            Style(0.95f, 0.20f, 0.75f, 1.80f, Bold),
        ];
        s.hitFontInfo =
        [
            Style(1.00f, 1.00f, 1.00f, 1.00f, Bold),
            Style(0.60f, 0.90f, 1.00f, 1.10f, Bold),
            Style(0.45f, 1.00f, 0.55f, 1.20f, Bold),
            Style(1.00f, 0.85f, 0.25f, 1.35f, Bold),
            Style(1.00f, 0.40f, 0.30f, 1.50f, Bold),
        ];
        s.missFont = Style(0.75f, 0.75f, 0.80f, 0.9f);
        s.deathFont = Style(0.90f, 0.10f, 0.15f, 1.6f, Bold);
        s.damageFont = Style(1.00f, 1.00f, 1.00f, 1.0f);
        s.spGagugeGotFont = Style(0.40f, 0.90f, 1.00f, 1.0f, Bold);
        s.itemOnFieldFont = Style(1.00f, 0.95f, 0.80f, 0.7f);
        s.hitoverPreviewFont = Style(1.00f, 0.55f, 0.55f, 1.0f);
        s.heal_HP_Color = Style(0.35f, 1.00f, 0.45f, 1.0f);
        s.HealMP_Color = new Color(0.35f, 0.60f, 1.00f, 1f);
        s.hitOverPreviewColor = new Color(1f, 0.55f, 0.55f, 1f);

        s.CollideStopTime = 0.1f;
        s.colForceArg = 1f;
        s.colForceDecreaseArg = 4f;
        s.DiePart1 = 0.3f;
        s.DiePart2 = 0.5f;
        s.DieSpriteInterval = 0.08f;
        s.yMobIn = 5.6f;
        s.SkillSlowDuration = 3f;
        s.SkillSlowRate = 0.2f;
        s.dragSlowTime = 0.25f;
        s.shieldSkillTriggerY = -4.0f;
        s.deadLineY = -6f;
        s.screenOutDeadTime = 8f;
    }

    // what stands out (critical hits, the hit count, the death hit, the gauge gain) is bold; the rest keeps
    // the texts' regular face
    private const string Bold = FontFaces.BoldPath;

    private static CriFontInfo Style(float r, float g, float b, float size, string? font = null) => new()
    {
        font = font,
        color = new Color(r, g, b, 1f),
        outlineColor = Color.FromBytes(42, 27, 48),
        size = size,
    };
}
