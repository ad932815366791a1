namespace Spellstroke.Engine.Timing;

/// <summary>Which clock a timer counts on.</summary>
public enum Clock { Game, Real, Unscaled }
