using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Data.Player;

/// <summary>
/// The player's hero as saved: its look and its skills. Its numbers are never stored; <see cref="ApplyAll"/>
/// computes them into a bag from the game data and the player state.
/// </summary>
public partial class Hero
{
    /// <summary>The formula set of the hero's base stats.</summary>
    public const int PropCode = 1001;
    /// <summary>Level-up rewards use formula set this + reward code (equipment slots this + slot).</summary>
    public const int LvUpLayerOffset = 3000000;
    /// <summary>Growth upgrades use formula set this + upgrade code.</summary>
    public const int GrowthLayerOffset = 4000000;

    /// <summary>Kept and saved; the hero's look comes from its unit row.</summary>
    public int visualCode = 1;
    /// <summary>The automatic basic attack.</summary>
    public BasicSkill? basicSkill;
    /// <summary>The skill of the skill button.</summary>
    public BasicSkill? manualSkill;
    /// <summary>The skill cast by drawing.</summary>
    public BasicSkill? activeSkill;
    /// <summary>The skills bought on the skill screens.</summary>
    public List<BasicSkill> skills = new();
}
