namespace Spellstroke.Engine;

/// <summary>World items go through the camera; screen items are in reference pixels (origin bottom-left).</summary>
public enum RenderSpace { World, Screen }
