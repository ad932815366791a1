using Spellstroke.Engine;
using Spellstroke.Engine.Desktop;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Spellstroke.Desktop.Tests;

public class KeyMapTests
{
    [Theory]
    [InlineData(XKeys.A, Key.A)]
    [InlineData(XKeys.Z, Key.Z)]
    [InlineData(XKeys.D0, Key.Alpha0)]
    [InlineData(XKeys.D9, Key.Alpha9)]
    [InlineData(XKeys.F3, Key.F3)]
    [InlineData(XKeys.F12, Key.F12)]
    [InlineData(XKeys.Escape, Key.Escape)]
    [InlineData(XKeys.Back, Key.Backspace)]
    [InlineData(XKeys.RightAlt, Key.RightAlt)]
    public void Window_keys_map_to_game_keys(XKeys from, Key to) => Assert.Equal(to, KeyMap.Map(from));

    [Fact]
    public void Every_game_key_but_none_has_exactly_one_window_key()
    {
        var mapped = KeyMap.Pairs.Select(p => p.To).ToArray();
        Assert.Equal(mapped.Length, mapped.Distinct().Count());
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).Order(), mapped.Order());
    }
}
