namespace Spellstroke.Engine.Rendering;

/// <summary>Stretch maps the texture once over the whole line; Tile repeats it once per world unit of length.</summary>
public enum LineTextureMode { Stretch, Tile }
