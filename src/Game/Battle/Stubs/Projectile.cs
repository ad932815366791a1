using System.Numerics;
using Spellstroke.Engine;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle;

/// <summary>
/// The pooled object of a cast. For now only the entry points that units and blocks call, each logging what
/// it was asked to do; the flight, hits and sub-skills come later.
/// </summary>
public class Projectile : Behaviour
{
    /// <summary>A block whose tile takes skill hits was touched by this projectile.</summary>
    public void TriggeredByBlcok(Block block) =>
        Log.Info($"Projectile '{GameObject.Name}': hit on block '{block.GameObject.Name}' (not handled yet)");

    /// <summary>Applies a skill to the hero without a projectile.</summary>
    public static void DirectAttackToHero(Skill skill, HeroUnit hero, GameUnit attacker) =>
        Log.Info($"Projectile: {skill} of '{attacker.GameObject.Name}' on the hero directly (not handled yet)");

    /// <summary>Applies a skill's hit effects to one mob without a projectile.</summary>
    public static void ApplyHitFxToMob(Skill skill, GameUnit hostUnit, MobUnit mob, PropertiesData? extraProps, Vector3 hitFxPos) =>
        Log.Info($"Projectile: {skill} of '{hostUnit.GameObject.Name}' on mob '{mob.GameObject.Name}' directly (not handled yet)");
}
