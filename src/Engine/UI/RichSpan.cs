using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.UI;

/// <summary>A parsed piece of rich text: its text, colour and whether a bold tag covers it.</summary>
internal readonly record struct RichSpan(string Text, Color Color, bool Bold);
