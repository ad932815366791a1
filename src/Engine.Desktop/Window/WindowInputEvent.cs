using Spellstroke.Engine.Devices;
using Spellstroke.Engine.UI;

namespace Spellstroke.Engine.Desktop.Window;

/// <summary>What one window input event says.</summary>
public enum WindowInputKind : byte { Motion, ButtonDown, ButtonUp, Wheel, KeyDown, KeyUp, Text }

/// <summary>
/// One pointer, wheel, key or typed-character event as the window received it. X and Y are window pixels
/// (origin top-left) for pointer events; Button is 0 left, 1 right, 2 middle; Wheel is in notches, up positive;
/// Char is one typed character ('\b' a backspace).
/// </summary>
public readonly record struct WindowInputEvent(WindowInputKind Kind, int X = 0, int Y = 0, int Button = 0, Key Key = Key.None, float Wheel = 0f, char Char = '\0')
{
    public static WindowInputEvent Motion(int x, int y) => new(WindowInputKind.Motion, x, y);
    public static WindowInputEvent Press(int button, int x, int y) => new(WindowInputKind.ButtonDown, x, y, button);
    public static WindowInputEvent Release(int button, int x, int y) => new(WindowInputKind.ButtonUp, x, y, button);
    public static WindowInputEvent Scroll(float notches) => new(WindowInputKind.Wheel, Wheel: notches);
    public static WindowInputEvent KeyPress(Key key) => new(WindowInputKind.KeyDown, Key: key);
    public static WindowInputEvent KeyRelease(Key key) => new(WindowInputKind.KeyUp, Key: key);
    public static WindowInputEvent Typed(char ch) => new(WindowInputKind.Text, Char: ch);
}
