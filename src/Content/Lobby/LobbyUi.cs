using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;

namespace Spellstroke.Content.Lobby;

/// <summary>The lobby's colours, anchors and the few widgets its panels repeat.</summary>
internal static class LobbyUi
{
    public static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f),
        Left = new(0f, 0.5f), Right = new(1f, 0.5f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Gold = Color.FromBytes(255, 214, 110);
    public static readonly Color Muted = Color.FromBytes(214, 206, 230);

    /// <summary>A sliced panel image.</summary>
    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string sprite = "Images/UI/Frame/panel")
    {
        var img = Ui.Image(name, parent, anchor, pos, size, sprite, ImageType.Sliced);
        return img;
    }

    /// <summary>A label with the lobby's outline, of one line unless told otherwise.</summary>
    public static Label Text(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, string text = "")
    {
        var label = Ui.Text(name, parent, anchor, pos, size, fontSize, align, color ?? White);
        label.Text = text;
        return label;
    }

    /// <summary>A sliced button with a centred caption; returns the button and its caption.</summary>
    public static (Button Button, Label Caption) TextButton(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size,
        string sprite, string caption, float fontSize = 30)
    {
        var img = Ui.Image(name, parent, anchor, pos, size, sprite, ImageType.Sliced);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        var label = Text("Text", img.Transform, Centre, Vector2.Zero, size, fontSize, text: caption);
        return (button, label);
    }

    /// <summary>A round icon button (back, close).</summary>
    public static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 pos, float size, string sprite)
    {
        var img = Ui.Image(name, parent, anchor, pos, new Vector2(size, size), sprite);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        return button;
    }

    public static Sprite? Sprite(string path) => Engine.Assets.Resources.LoadSprite(path);
}
