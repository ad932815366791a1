/*
 * Checks how WindowInputQueue spreads a burst of window events over game frames, so that quick
 * presses, releases and characters still reach Input as separate, ordered edges. Most tests go
 * through Frames, which queues a whole list of events at once, then feeds and begins one frame at
 * a time and writes what Input reports as a line of text. The table of cases compares those lines
 * exactly, while the ten-click test counts them. The drag test drives the queue by hand, because
 * it must add an event between frames. Input is static state shared by them all, so each run
 * resets it before and after.
 */
using System.Numerics;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Devices;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Desktop.Tests;

/// <summary>Window events handed to the game a frame at a time: nothing a person did is lost or moved.</summary>
public class WindowInputQueueTests
{
    // a window the size of the virtual screen: window y runs down, virtual y up
    private static readonly Letterbox Box = new(720, 1280, 720, 1280);

    /// <summary>
    /// Takes virtual coordinates and flips y for the window, so Move(10, 20) is sent at window y
    /// 1260 and Box maps it back to 20. Expected texts can then use the same numbers as the events.
    /// </summary>
    private static WindowInputEvent Move(int x, int y) => WindowInputEvent.Motion(x, 1280 - y);
    private static WindowInputEvent Down(int x, int y) => WindowInputEvent.Press(0, x, 1280 - y);
    private static WindowInputEvent Up(int x, int y) => WindowInputEvent.Release(0, x, 1280 - y);

    /// <summary>What each frame shows: the left button's edges with the pointer, and keys pressed or released.</summary>
    private static List<string> Frames(IEnumerable<WindowInputEvent> events, int frames)
    {
        // Clears any button or key still held from earlier use, which would otherwise show up as a
        // false "held" or a missing press.
        Input.Reset();
        var queue = new WindowInputQueue();
        // Everything is queued before the first frame, so any spreading over frames is the queue's
        // own doing.
        foreach (var e in events) queue.Add(e);
        var seen = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            // The queue must hand over its events before BeginFrame, and Input is read only after
            // both, so each line describes exactly one fed frame.
            queue.FeedFrame(Box);
            Input.BeginFrame();
            var p = Input.MousePosition;
            var parts = new List<string>();
            if (Input.GetMouseButtonDown(0)) parts.Add($"down {p.X:0},{p.Y:0}");
            if (Input.GetMouseButtonUp(0)) parts.Add($"up {p.X:0},{p.Y:0}");
            // Reported only on frames without an edge, so a press frame reads "down" alone and not
            // "down; held".
            if (!Input.GetMouseButtonDown(0) && !Input.GetMouseButtonUp(0) && Input.GetMouseButton(0)) parts.Add($"held {p.X:0},{p.Y:0}");
            // Keys are listed in enum value order, not press order: typing 5 then 0 gives "Alpha0
            // down; Alpha5 down", and only the text '50' shows the typed order.
            foreach (var k in Enum.GetValues<Key>())
            {
                if (Input.GetKeyDown(k)) parts.Add($"{k} down");
                if (Input.GetKeyUp(k)) parts.Add($"{k} up");
            }
            if (Input.ScrollDelta != 0) parts.Add($"scroll {Input.ScrollDelta:0}");
            if (Input.InputString.Length > 0) parts.Add($"text '{Input.InputString.Replace("\b", "<bs>", StringComparison.Ordinal)}'");
            // A frame in which nothing happened becomes an empty string.
            seen.Add(string.Join("; ", parts));
        }
        Input.Reset();
        return seen;
    }

    // a key's press, its character and its release, as the window sends a tap
    private static WindowInputEvent[] Typing(char ch, Key key) =>
        [WindowInputEvent.KeyPress(key), WindowInputEvent.Typed(ch), WindowInputEvent.KeyRelease(key)];

    /// <summary>
    /// Each row holds a name, the events and one expected text per frame. The closing "" is a
    /// further frame that must be quiet, proving nothing is left over or repeated. In the wheel
    /// row, scrolls of 1 and 2 add up to 3 in the frame of A's press, while A's release waits for
    /// the next.
    /// </summary>
    public static TheoryData<string, WindowInputEvent[], string[]> Cases => new()
    {
        { "a click inside one frame", [Down(10, 20), Up(10, 20)], ["down 10,20", "up 10,20", ""] },
        {
            "every motion of a hold moves the pointer",
            [Down(10, 20), Move(30, 20), Move(50, 20), Up(50, 20)],
            ["down 10,20", "up 50,20", ""]
        },
        {
            "the touch ends where the button came up, not where the pointer went after",
            [Down(10, 20), Move(30, 20), Up(40, 20), Move(90, 90)],
            ["down 10,20", "up 40,20", ""]
        },
        {
            "a second click waits for its own frames",
            [Down(5, 5), Up(5, 5), Down(6, 6), Up(6, 6)],
            ["down 5,5", "up 5,5", "down 6,6", "up 6,6", ""]
        },
        {
            "a key tap is a press then a release",
            [WindowInputEvent.KeyPress(Key.Escape), WindowInputEvent.KeyRelease(Key.Escape)],
            ["Escape down", "Escape up", ""]
        },
        {
            "two taps of one key are two presses",
            [WindowInputEvent.KeyPress(Key.F6), WindowInputEvent.KeyRelease(Key.F6), WindowInputEvent.KeyPress(Key.F6), WindowInputEvent.KeyRelease(Key.F6)],
            ["F6 down", "F6 up", "F6 down", "F6 up", ""]
        },
        {
            "keys and wheel ride along with pointer motion",
            [Move(1, 1), WindowInputEvent.KeyPress(Key.A), WindowInputEvent.Scroll(1), WindowInputEvent.Scroll(2), WindowInputEvent.KeyRelease(Key.A)],
            ["A down; scroll 3", "A up", ""]
        },
        {
            "characters come in the order typed, whatever the keys' order",
            [.. Typing('5', Key.Alpha5), .. Typing('0', Key.Alpha0)],
            ["Alpha0 down; Alpha5 down; text '50'", "Alpha0 up; Alpha5 up", ""]
        },
        {
            "a backspace keeps its place among the characters",
            [.. Typing('5', Key.Alpha5), .. Typing('\b', Key.Backspace), .. Typing('3', Key.Alpha3)],
            ["Alpha3 down; Alpha5 down; Backspace down; text '5<bs>3'", "Alpha3 up; Alpha5 up; Backspace up", ""]
        },
        {
            "a held key's repeats are characters of its one press",
            [WindowInputEvent.KeyPress(Key.A), WindowInputEvent.Typed('a'), WindowInputEvent.Typed('a'), WindowInputEvent.Typed('a'), WindowInputEvent.KeyRelease(Key.A)],
            ["A down; text 'aaa'", "A up", ""]
        },
        {
            "a key typed twice: the second character waits with its press",
            [.. Typing('7', Key.Alpha7), .. Typing('7', Key.Alpha7)],
            ["Alpha7 down; text '7'", "Alpha7 up", "Alpha7 down; text '7'", "Alpha7 up", ""]
        },
        {
            "text typed after a click comes after the click's frames",
            [WindowInputEvent.Typed('x'), Down(10, 20), Up(10, 20), WindowInputEvent.Typed('y')],
            ["down 10,20; text 'x'", "up 10,20", "text 'y'", ""]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_frame_shows_what_happened_in_order(string what, WindowInputEvent[] events, string[] expected)
    {
        // The number of expected texts decides how many frames are run.
        var seen = Frames(events, expected.Length);
        Assert.True(expected.SequenceEqual(seen), $"{what}: expected [{string.Join(" | ", expected)}], saw [{string.Join(" | ", seen)}]");
    }

    [Fact]
    public void Ten_quick_clicks_are_ten_presses()
    {
        // Ten clicks make 20 edges, one to a frame, so 25 frames leave five spare in which a
        // surplus edge would be counted.
        var events = Enumerable.Range(0, 10).SelectMany(_ => new[] { Down(3, 3), Up(3, 3) });
        var seen = Frames(events, 25);
        // The pointer edge is written first in a line, so the prefix finds it; a press and release
        // merged into one frame would count only as "down" and leave the "up" count short.
        Assert.Equal(10, seen.Count(s => s.StartsWith("down", StringComparison.Ordinal)));
        Assert.Equal(10, seen.Count(s => s.StartsWith("up", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_held_drag_is_seen_moving_frame_by_frame()
    {
        Input.Reset();
        var queue = new WindowInputQueue();
        queue.Add(Down(100, 100));
        // The press gets a frame of its own before any motion is queued, so the touch is seen as
        // Began.
        queue.FeedFrame(Box); Input.BeginFrame();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        for (int i = 1; i <= 4; i++)
        {
            // One motion is added per frame, since motions queued together would collapse to the
            // last position. The pointer steps through x = 120, 140, 160 and 180, with the button
            // down throughout.
            queue.Add(Move(100 + 20 * i, 100));
            queue.FeedFrame(Box); Input.BeginFrame();
            var t = Input.GetTouch(0);
            Assert.Equal(TouchPhase.Moved, t.Phase);
            Assert.Equal(new Vector2(100 + 20 * i, 100), t.Position);
        }
        // The drag never releases its button, so the reset is what ends the hold.
        Input.Reset();
    }
}
