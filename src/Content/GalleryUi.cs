using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;

namespace Spellstroke.Content;

/// <summary>
/// The gallery's look over <see cref="Ui"/>'s builders: its palette, its labels (a thinner dark outline, one line)
/// and its framed sections with a heading.
/// </summary>
internal static class GalleryUi
{
    public static readonly Color Ink = Color.FromBytes(236, 238, 248);
    public static readonly Color Muted = Color.FromBytes(150, 158, 190);
    public static readonly Color Outline = Color.FromBytes(12, 10, 24, 220);
    public const float OutlineWidth = 1.5f;

    public static Label Text(RectTransform rt, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false) =>
        Ui.TextOn(rt, text, size, color, alignment, bold, Outline, OutlineWidth, wrap: false);

    public static Label Text(Transform parent, string name, float x, float y, float w, float h, string text, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false) =>
        Text(Ui.Place(name, parent, x, y, w, h), text, size, color, alignment, bold);

    /// <summary>A framed section with a heading; returns the panel's rect (content starts 40 pixels down).</summary>
    public static RectTransform Panel(Transform parent, string name, string heading, float x, float y, float w, float h)
    {
        var rt = Ui.Place(name, parent, x, y, w, h);
        Ui.Picture(rt, Ui.Art("Images/UI/Frame/panel_dark"), Color.White);
        Text(rt, "Heading", 16, 8, w - 32, 30, heading, 22, Ui.Gold, bold: true);
        return rt;
    }

    /// <summary>A button placed from its parent's top-left corner, its caption "Label" bold, lifted off the face's lower lip.</summary>
    public static Button TextButton(Transform parent, string name, string text, string art, float x, float y, float w, float h) =>
        Ui.TextButton(Ui.Place(name, parent, x, y, w, h), art, text, 24, Color.White, bold: true, captionSize: new Vector2(w, h - 4),
            captionOffset: new Vector2(0, 2), captionName: "Label", outline: Outline, outlineWidth: OutlineWidth, wrap: false).Button;
}
