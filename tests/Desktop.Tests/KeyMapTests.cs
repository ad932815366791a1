/*
 * Checks the table from SDL key codes to game keys, by samples and then as a whole.
 */
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Devices;

namespace Spellstroke.Desktop.Tests;

public class KeyMapTests
{
    /// <summary>
    /// SDL sets this bit on keys that have no character code and puts the scancode below it: F3 is
    /// the bit plus 60.
    /// </summary>
    private const int Scancoded = 1 << 30;

    [Theory]
    [InlineData('a', Key.A)]
    [InlineData('z', Key.Z)]
    [InlineData('0', Key.Alpha0)]
    [InlineData('9', Key.Alpha9)]
    [InlineData(Scancoded | 60, Key.F3)]
    [InlineData(Scancoded | 69, Key.F12)]
    [InlineData(27, Key.Escape)]
    [InlineData(8, Key.Backspace)]
    [InlineData(Scancoded | 80, Key.Left)]
    [InlineData(Scancoded | 230, Key.RightAlt)]
    public void Window_key_codes_map_to_game_keys(int from, Key to) => Assert.Equal(to, KeyMap.Map(from));

    [Fact]
    public void Every_game_key_but_none_has_exactly_one_window_key()
    {
        var mapped = KeyMap.Pairs.Select(p => p.To).ToArray();
        Assert.Equal(mapped.Length, mapped.Distinct().Count());
        // Comparing the sorted lists fails on a game key left out as well as on one mapped twice.
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).Order(), mapped.Order());
        Assert.Null(KeyMap.Map('A')); // SDL sends lower-case codes; shift is its own key
    }
}
