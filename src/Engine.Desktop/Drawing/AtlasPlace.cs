namespace Spellstroke.Engine.Desktop.Drawing;

/// <summary>Where an image sits in an atlas: its page and its top-left pixel there (inside the padding).</summary>
internal readonly record struct AtlasPlace(int Page, int X, int Y, int Width, int Height);
