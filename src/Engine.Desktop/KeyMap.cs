/*
 * Builds a fixed table of key pairs once, when the class is first used, and looks keys up in it by
 * a linear scan.
 */
using Xna = Microsoft.Xna.Framework.Input;

namespace Spellstroke.Engine.Desktop;

/// <summary>MonoGame keys to our <see cref="Key"/>s.</summary>
internal static class KeyMap
{
    public static readonly (Xna.Keys From, Key To)[] Pairs = Build();

    private static (Xna.Keys, Key)[] Build()
    {
        var list = new List<(Xna.Keys, Key)>();
        // Adding i to both enums relies on each run having consecutive values in the same order: i
        // = 2 pairs C with C. Reordering Key's letters, digits or function keys would silently
        // mismatch them.
        for (int i = 0; i < 26; i++) list.Add((Xna.Keys.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((Xna.Keys.D0 + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((Xna.Keys.F1 + i, Key.F1 + i));
        list.AddRange(new (Xna.Keys, Key)[]
        {
            (Xna.Keys.Escape, Key.Escape), (Xna.Keys.Space, Key.Space), (Xna.Keys.Enter, Key.Enter),
            (Xna.Keys.Tab, Key.Tab), (Xna.Keys.Back, Key.Backspace), (Xna.Keys.Delete, Key.Delete),
            (Xna.Keys.Left, Key.Left), (Xna.Keys.Right, Key.Right), (Xna.Keys.Up, Key.Up), (Xna.Keys.Down, Key.Down),
            (Xna.Keys.LeftShift, Key.LeftShift), (Xna.Keys.RightShift, Key.RightShift),
            (Xna.Keys.LeftControl, Key.LeftControl), (Xna.Keys.RightControl, Key.RightControl),
            (Xna.Keys.LeftAlt, Key.LeftAlt), (Xna.Keys.RightAlt, Key.RightAlt),
        });
        return list.ToArray();
    }

    public static Key? Map(Xna.Keys key)
    {
        // A key outside the table gives null, such as the number pad's digits, since only the D0
        // to D9 row is listed.
        foreach (var (from, to) in Pairs) if (from == key) return to;
        return null;
    }
}
