/*
 * Builds one table of code and key pairs, then indexes it by code so that SdlWindowSystem can look
 * up the key of each SDL key event.
 */
using Spellstroke.Engine.Devices;

namespace Spellstroke.Engine.Desktop.Window;

/// <summary>SDL key codes (what the window's key events carry) to our <see cref="Key"/>s.</summary>
internal static class KeyMap
{
    /// <summary>
    /// SDL sets this bit for keys without a character and keeps the scancode below it: F1, scancode
    /// 58, is 0x4000003A.
    /// </summary>
    private const int Scancoded = 1 << 30;

    public static readonly (int From, Key To)[] Pairs = Build();

    /// <summary>
    /// Must stay below Pairs, as static fields initialise in textual order; a code listed twice
    /// throws here.
    /// </summary>
    private static readonly Dictionary<int, Key> ByCode = Pairs.ToDictionary(p => p.From, p => p.To);

    private static (int, Key)[] Build()
    {
        var list = new List<(int, Key)>();
        // Needs the letters consecutive in Key, as the next loops need the digits and F keys.
        for (int i = 0; i < 26; i++) list.Add(('a' + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add(('0' + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((Scancoded | (58 + i), Key.F1 + i));
        list.AddRange(new (int, Key)[]
        {
            (27, Key.Escape), (' ', Key.Space), ('\r', Key.Enter), ('\t', Key.Tab), (8, Key.Backspace), (127, Key.Delete),
            (Scancoded | 80, Key.Left), (Scancoded | 79, Key.Right), (Scancoded | 82, Key.Up), (Scancoded | 81, Key.Down),
            (Scancoded | 225, Key.LeftShift), (Scancoded | 229, Key.RightShift),
            (Scancoded | 224, Key.LeftControl), (Scancoded | 228, Key.RightControl),
            (Scancoded | 226, Key.LeftAlt), (Scancoded | 230, Key.RightAlt),
        });
        return list.ToArray();
    }

    /// <summary>
    /// Null for an unlisted code, and Read then skips the event.
    /// </summary>
    public static Key? Map(int sdlKeyCode) => ByCode.TryGetValue(sdlKeyCode, out var key) ? key : null;
}
