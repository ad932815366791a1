using System.Numerics;
using System.Text;

namespace Spellstroke.Engine.Devices;

/// <summary>
/// Pointer, touches, keys and typed text as of this frame. A host (the window or a test script) sets the raw
/// state through the setters; each frame's pressed and released flags and its text are taken at the frame's start.
/// The mouse is one touch (finger 0) while its left button is held or was just released.
/// </summary>
public static class Input
{
    private const int Buttons = 3;
    private static readonly bool[] RawButtons = new bool[Buttons];
    private static readonly bool[] Held = new bool[Buttons];
    private static readonly bool[] Down = new bool[Buttons];
    private static readonly bool[] Up = new bool[Buttons];
    private static readonly HashSet<Key> RawKeys = new();
    private static readonly HashSet<Key> HeldKeys = new();
    private static readonly HashSet<Key> DownKeys = new();
    private static readonly HashSet<Key> UpKeys = new();
    private static readonly List<Key> PulsedKeys = new();
    private static readonly bool[] PulsedButtons = new bool[Buttons];
    private static Vector2 _rawPointer;
    private static Vector2 _lastPointer;
    private static Touch[] _touches = Array.Empty<Touch>();
    private static readonly StringBuilder RawText = new();

    /// <summary>Pointer position in screen pixels (origin bottom-left).</summary>
    public static Vector2 MousePosition { get; private set; }
    public static Vector2 MouseDelta { get; private set; }
    public static float ScrollDelta { get; private set; }
    private static float _rawScroll;

    public static bool GetMouseButton(int button) => button is >= 0 and < Buttons && Held[button];
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < Buttons && Down[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < Buttons && Up[button];

    public static bool GetKey(Key key) => HeldKeys.Contains(key);
    public static bool GetKeyDown(Key key) => DownKeys.Contains(key);
    public static bool GetKeyUp(Key key) => UpKeys.Contains(key);
    public static bool AnyKey => HeldKeys.Count > 0 || Held.Any(b => b);

    /// <summary>
    /// The characters the window delivered for this frame, in the order typed: shift and the keyboard layout
    /// applied, a held key repeating, '\b' for a backspace. Empty when nothing was typed.
    /// </summary>
    public static string InputString { get; private set; } = "";

    public static int TouchCount => _touches.Length;
    public static Touch GetTouch(int index) => _touches[index];
    public static IReadOnlyList<Touch> Touches => _touches;

    // raw state, set by the host -----------------------------------------------------

    public static void SetPointer(Vector2 screenPosition) => _rawPointer = screenPosition;

    public static void SetButton(int button, bool pressed)
    {
        if (button is < 0 or >= Buttons) return;
        if (pressed && !RawButtons[button]) PulsedButtons[button] = true;
        RawButtons[button] = pressed;
    }

    public static void SetKey(Key key, bool pressed)
    {
        if (pressed) { if (RawKeys.Add(key)) PulsedKeys.Add(key); }
        else RawKeys.Remove(key);
    }

    public static void AddScroll(float delta) => _rawScroll += delta;

    /// <summary>Characters typed since the last frame, after those added before.</summary>
    public static void AddText(string text) => RawText.Append(text);

    public static void AddText(char ch) => RawText.Append(ch);

    /// <summary>Called by the frame loop before the frame's ticks.</summary>
    internal static void BeginFrame()
    {
        MouseDelta = _rawPointer - _lastPointer;
        _lastPointer = _rawPointer;
        MousePosition = _rawPointer;
        ScrollDelta = _rawScroll; _rawScroll = 0;
        for (int i = 0; i < Buttons; i++)
        {
            // a press and release inside one frame still counts as a press this frame
            bool now = RawButtons[i] || PulsedButtons[i];
            Down[i] = now && !Held[i];
            Up[i] = Held[i] && !RawButtons[i] && !Down[i];
            Held[i] = now;
            PulsedButtons[i] = false;
        }
        DownKeys.Clear(); UpKeys.Clear();
        foreach (var k in PulsedKeys) if (!HeldKeys.Contains(k)) DownKeys.Add(k);
        foreach (var k in HeldKeys) if (!RawKeys.Contains(k) && !DownKeys.Contains(k)) UpKeys.Add(k);
        HeldKeys.Clear();
        foreach (var k in RawKeys) HeldKeys.Add(k);
        foreach (var k in DownKeys) HeldKeys.Add(k);
        PulsedKeys.Clear();
        InputString = RawText.Length == 0 ? "" : RawText.ToString();
        RawText.Clear();
        _touches = MouseTouch();
    }

    private static Touch[] MouseTouch()
    {
        if (Down[0]) return new[] { new Touch(0, MousePosition, Vector2.Zero, TouchPhase.Began) };
        if (Up[0]) return new[] { new Touch(0, MousePosition, MouseDelta, TouchPhase.Ended) };
        if (Held[0]) return new[] { new Touch(0, MousePosition, MouseDelta, MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved) };
        return Array.Empty<Touch>();
    }

    internal static void Reset()
    {
        Array.Clear(RawButtons); Array.Clear(Held); Array.Clear(Down); Array.Clear(Up); Array.Clear(PulsedButtons);
        RawKeys.Clear(); HeldKeys.Clear(); DownKeys.Clear(); UpKeys.Clear(); PulsedKeys.Clear();
        _rawPointer = _lastPointer = Vector2.Zero;
        MousePosition = MouseDelta = Vector2.Zero;
        ScrollDelta = _rawScroll = 0;
        RawText.Clear();
        InputString = "";
        _touches = Array.Empty<Touch>();
    }
}
