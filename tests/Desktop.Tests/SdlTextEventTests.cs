/*
 * Builds SDL2 events in unmanaged memory and checks the string that SdlWindowSystem.Typed reads
 * from them. Text and Key each fill in the fields of one kind of event, while the local Typed
 * allocates, clears and frees the buffer around them.
 */
using System.Runtime.InteropServices;
using System.Text;
using Spellstroke.Engine.Desktop.Window;

namespace Spellstroke.Desktop.Tests;

/// <summary>The characters read from SDL's events (SDL2's layout), built here byte by byte.</summary>
public class SdlTextEventTests
{
    private const int TextInput = 0x303, KeyDown = 0x300, KeyUp = 0x301;

    private static string Typed(int type, Action<IntPtr> fill)
    {
        var e = Marshal.AllocHGlobal(56);
        try
        {
            // AllocHGlobal does not clear its memory; the zeros also end the text that Text copies
            // in without a terminator.
            for (int i = 0; i < 56; i++) Marshal.WriteByte(e, i, 0);
            Marshal.WriteInt32(e, 0, type);
            fill(e);
            return SdlWindowSystem.Typed(e);
        }
        finally { Marshal.FreeHGlobal(e); }
    }

    private static string Text(string text) => Typed(TextInput, e =>
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // The characters start after type, timestamp and window id, 4 bytes each. SDL2 allows 32
        // bytes with the closing zero.
        Marshal.Copy(bytes, 0, e + 12, bytes.Length);
    });

    private static string Key(int type, int keyCode, bool repeat) => Typed(type, e =>
    {
        // Byte 12 is the key state and 13 the repeat flag; the key code at 20 follows the scan
        // code at 16.
        Marshal.WriteByte(e, 13, repeat ? (byte)1 : (byte)0);
        Marshal.WriteInt32(e, 20, keyCode);
    });

    [Fact]
    public void A_text_event_gives_its_characters_in_order()
    {
        Assert.Equal("50", Text("50"));
        Assert.Equal("가A", Text("가A"));
    }

    [Theory]
    [InlineData(KeyDown, 8, false, "\b")]
    [InlineData(KeyDown, 8, true, "\b")]    // held, it repeats
    [InlineData(KeyUp, 8, false, "")]
    [InlineData(KeyDown, '5', false, "")]   // a digit's character comes in its text event
    [InlineData(KeyDown, 27, false, "")]
    public void Of_the_keys_only_a_backspace_press_types(int type, int keyCode, bool repeat, string expected) =>
        Assert.Equal(expected, Key(type, keyCode, repeat));
}
