namespace Spellstroke.Game.Skills;

/// <summary>A skill cannot be set up from the game data (its sub-skills form a cycle). The message names the skill.</summary>
public sealed class SkillSetupException : Exception
{
    public SkillSetupException(string message) : base(message) { }
}
