using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;

namespace Spellstroke.Content;

internal static partial class Ui
{
    /// <summary>
    /// A sliced button anchored on its parent with a caption (the child "Text", as large as the button and centred
    /// on it unless told otherwise); returns the button and its caption.
    /// </summary>
    public static (Button Button, Label Caption) TextButton(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size,
        string sprite, string caption, float fontSize = 30, Color? color = null, bool bold = false,
        Vector2? captionSize = null, Vector2? captionOffset = null, Action? onClick = null) =>
        TextButton(Box(name, parent, anchor, pos, size), sprite, caption, fontSize, color, bold, captionSize, captionOffset, onClick);

    /// <summary>
    /// Makes the rect a sliced button with a caption: a centred box of its own size (or <paramref name="captionSize"/>,
    /// moved by <paramref name="captionOffset"/>) holding a label in the given look.
    /// </summary>
    public static (Button Button, Label Caption) TextButton(RectTransform face, string sprite, string caption, float fontSize = 30,
        Color? color = null, bool bold = false, Vector2? captionSize = null, Vector2? captionOffset = null, Action? onClick = null,
        string captionName = "Text", Color? outline = null, float outlineWidth = OutlineWidth, bool wrap = true)
    {
        var img = Image(face, sprite, ImageType.Sliced);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        var box = Box(captionName, img.Transform, Centre, captionOffset ?? Vector2.Zero, captionSize ?? face.SizeDelta);
        var label = TextOn(box, caption, fontSize, color ?? White, TextAnchor.MiddleCenter, bold, outline, outlineWidth, wrap);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return (button, label);
    }

    /// <summary>A round icon button (back, close).</summary>
    public static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 pos, float size, string sprite)
    {
        var img = Image(name, parent, anchor, pos, new Vector2(size, size), sprite);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        return button;
    }
}
