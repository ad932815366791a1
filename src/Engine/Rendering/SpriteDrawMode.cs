namespace Spellstroke.Engine.Rendering;

/// <summary>Simple draws the sprite at its own size; Sliced stretches its middle to the renderer's size, keeping the border.</summary>
public enum SpriteDrawMode { Simple, Sliced }
