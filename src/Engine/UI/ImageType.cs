namespace Spellstroke.Engine.UI;

/// <summary>How an image covers its rect: stretched, nine-sliced by the sprite's border, or partly filled.</summary>
public enum ImageType { Simple, Sliced, Filled }
