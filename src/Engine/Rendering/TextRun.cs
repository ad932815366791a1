using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.Rendering;

/// <summary>A piece of text in one colour (rich-text tags already applied).</summary>
public readonly record struct TextRun(string Text, Color Color);
