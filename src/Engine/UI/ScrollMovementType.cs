namespace Spellstroke.Engine.UI;

/// <summary>What a scroll view does at the content's edges: nothing, spring back, or stop hard.</summary>
public enum ScrollMovementType { Unrestricted, Elastic, Clamped }
