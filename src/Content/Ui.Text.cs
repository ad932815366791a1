using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;

namespace Spellstroke.Content;

internal static partial class Ui
{
    /// <summary>The labels' outline unless told otherwise.</summary>
    public static readonly Color OutlineColor = Color.FromBytes(42, 27, 48);
    public const float OutlineWidth = 2;

    /// <summary>A label in a box anchored on its parent, with the usual outline.</summary>
    public static Label Text(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, string text = "") =>
        TextOn(Box(name, parent, anchor, pos, size), text, fontSize, color ?? White, align);

    /// <summary>A label on the rect: its text, size, colour, alignment, weight, outline and wrapping.</summary>
    public static Label TextOn(RectTransform rt, string text, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter,
        bool bold = false, Color? outline = null, float outlineWidth = OutlineWidth, bool wrap = true)
    {
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = align;
        label.Color = color;
        label.Bold = bold;
        label.Wrap = wrap;
        label.OutlineColor = outline ?? OutlineColor;
        label.OutlineWidth = outlineWidth;
        // a label shows words; it never takes a tap meant for the button or list under it
        label.RaycastTarget = false;
        return label;
    }
}
