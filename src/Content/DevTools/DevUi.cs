using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.DevTools;

/// <summary>The widgets the developer panels repeat: a number field with its caption, a dark panel, a world outline.</summary>
internal static class DevUi
{
    public static readonly Color PanelTint = Color.FromBytes(30, 20, 40, 235);

    /// <summary>A caption and a whole-number field beside it.</summary>
    public static InputField NumberField(string name, Transform parent, Vector2 pos, string caption)
    {
        Text(name + "Caption", parent, Centre, pos + new Vector2(-130, 0), new Vector2(180, 50), 26, TextAnchor.MiddleLeft, text: caption);
        var box = Ui.Image(name, parent, Centre, pos + new Vector2(90, 0), new Vector2(240, 56), "Images/UI/Frame/tooltip", ImageType.Sliced);
        var label = Text("Text", box.Transform, Centre, Vector2.Zero, new Vector2(220, 50), 26, TextAnchor.MiddleLeft, Gold);
        label.RaycastTarget = false;
        var field = box.GameObject.AddComponent<InputField>();
        field.ContentType = InputContentType.IntegerNumber;
        field.CharacterLimit = 10;
        field.TextComponent = label;
        return field;
    }

    /// <summary>A tinted panel on a canvas.</summary>
    public static Image DarkPanel(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var panel = Panel(name, parent, anchor, pos, size, "Images/UI/Frame/panel_dark");
        panel.Color = PanelTint;
        return panel;
    }

    /// <summary>A closed outline of a rectangle in world units.</summary>
    public static LineRenderer Outline(string name, Rect r, Color color, float width = 0.06f)
    {
        var line = new GameObject(name).AddComponent<LineRenderer>();
        line.PositionCount = 5;
        line.SetPositions((Vector2[])[new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax), new(r.xMax, r.yMin), new(r.xMin, r.yMin)]);
        line.StartColor = line.EndColor = color;
        line.StartWidth = line.EndWidth = width;
        return line;
    }
}
