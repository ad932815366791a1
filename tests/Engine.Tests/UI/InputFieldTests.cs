/*
 * Runs input fields on a headless host and checks the text and events that typed or assigned
 * characters leave behind. Field builds the widgets, a click gives focus, and Type queues keys and
 * characters on the static Input and then steps one frame. The field takes the queued input during
 * that step, so tests check its text, label and recorded events after it.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.UI;
using static Spellstroke.Engine.Tests.UI.UiKit;

namespace Spellstroke.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The label and placeholder share the background image's 200 by 40 rect at the origin, so a
    /// click at (10, 10) lands on the field and one at (500, 500) misses it.
    /// </summary>
    private static (InputField Field, Label Label, Label Placeholder) Field(Canvas canvas)
    {
        var bg = Widget<Image>(canvas.Transform, "field", 0, 0, 200, 40);
        var field = bg.GameObject.AddComponent<InputField>();
        var label = Widget<Label>(bg.Transform, "text", 0, 0, 200, 40);
        var placeholder = Widget<Label>(bg.Transform, "placeholder", 0, 0, 200, 40);
        placeholder.Text = "enter";
        field.TextComponent = label;
        field.Placeholder = placeholder;
        return (field, label, placeholder);
    }

    /// <summary>
    /// Letters map without regard to case: 'h' and 'H' both give Key.A + 7, as '7' gives Key.Alpha0
    /// + 7. This needs the digits and letters of Key to be consecutive.
    /// </summary>
    private static Key KeyOf(char c) => c switch
    {
        >= '0' and <= '9' => Key.Alpha0 + (c - '0'),
        >= 'a' and <= 'z' => Key.A + (c - 'a'),
        >= 'A' and <= 'Z' => Key.A + (c - 'A'),
        '\b' => Key.Backspace,
        ' ' => Key.Space,
        _ => Key.None,
    };

    /// <summary>One frame of typing as the window feeds it: each key's press and release, and its character, in order.</summary>
    private static void Type(HeadlessHost h, string typed)
    {
        foreach (char c in typed)
        {
            // A character with no key here, such as '-', is still sent as text.
            if (KeyOf(c) is var k and not Key.None) { Input.SetKey(k, true); Input.SetKey(k, false); }
            Input.AddText(c);
        }
        h.Step();
    }

    /// <summary>
    /// Columns are case name, content type, limit, starting text, frames and expected text; a limit
    /// of 0 means no limit. With limit 3 and "12", the frame "34\b5" goes 123, drops the 4, goes
    /// back to 12 and ends as 125.
    /// </summary>
    public static TheoryData<string, InputContentType, int, string, string[], string> Typing => new()
    {
        { "two digits in one frame", InputContentType.IntegerNumber, 10, "", ["50"], "50" },
        { "the same digits a frame apart", InputContentType.IntegerNumber, 10, "", ["5", "0"], "50" },
        { "three digits against their key order", InputContentType.IntegerNumber, 10, "", ["321"], "321" },
        { "a number field drops the letters among them", InputContentType.IntegerNumber, 10, "", ["5a0Z"], "50" },
        { "a minus only first", InputContentType.IntegerNumber, 10, "", ["-4-2"], "-42" },
        { "shifted letters and space in a standard field", InputContentType.Standard, 0, "", ["Hi Mo3"], "Hi Mo3" },
        { "a backspace takes the character typed before it", InputContentType.IntegerNumber, 10, "12", ["3\b\b4"], "14" },
        { "a backspace on an empty field does nothing", InputContentType.IntegerNumber, 10, "", ["\b7"], "7" },
        { "past the limit a character is dropped, not kept for later", InputContentType.IntegerNumber, 3, "12", ["34\b5"], "125" },
        { "the limit holds across frames", InputContentType.Standard, 4, "", ["abc", "de", "f"], "abcd" },
    };

    [Theory]
    [MemberData(nameof(Typing))]
    public void Typed_characters_edit_the_field_in_the_order_typed(string what, InputContentType type, int limit, string start, string[] frames, string expected)
    {
        var h = Host();
        var (field, label, _) = Field(ScreenCanvas());
        field.ContentType = type;
        field.CharacterLimit = limit;
        field.Text = start;
        Click(h, 10, 10);
        Assert.True(field.IsFocused, $"{what}: the click did not focus the field");
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        foreach (var typed in frames) Type(h, typed);
        h.RunFrames(2); // a frame's text is read once
        Assert.True(expected == field.Text, $"{what}: typed [{string.Join(" | ", frames)}] into '{start}', read '{field.Text}', expected '{expected}'");
        Assert.Equal(expected, label.Text);
        // A frame may raise one change at most, however many characters it brings: "321" typed in
        // one frame allows one event, not three.
        Assert.True(changes.Count <= frames.Length, $"{what}: {changes.Count} changes in {frames.Length} frames");
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void Enter_or_Escape_ends_the_edit_with_what_was_typed_in_the_same_frame(Key key)
    {
        var h = Host();
        var (field, _, _) = Field(ScreenCanvas());
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        Click(h, 10, 10);
        Assert.True(field.IsFocused);

        // The ending key is queued ahead of the text with no step between, so the field must take
        // in "ok" before it closes, or the end event would miss it.
        Input.SetKey(key, true); Input.SetKey(key, false);
        Type(h, "ok");
        Assert.False(field.IsFocused);
        Assert.Equal(["ok"], ends);
        Type(h, "no");
        Assert.Equal("ok", field.Text);
    }

    [Theory]
    [InlineData(InputContentType.Standard, 0, "Ab 1-2.5", "Ab 1-2.5")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a3-4", "-1234")]
    [InlineData(InputContentType.IntegerNumber, 0, "1-2", "12")]
    [InlineData(InputContentType.DecimalNumber, 0, "-1.5.2x", "-1.52")]
    [InlineData(InputContentType.Standard, 3, "abcdef", "abc")]
    [InlineData(InputContentType.IntegerNumber, 2, "x9y87", "98")]
    public void Text_is_filtered_by_content_type_and_cut_to_the_limit(InputContentType type, int limit, string set, string expected)
    {
        Host();
        var (field, label, _) = Field(ScreenCanvas());
        field.ContentType = type;
        field.CharacterLimit = limit;
        // Filtering has to come before the cut: "x9y87" with limit 2 becomes 987 and then 98,
        // while cutting first would leave x9 and end as 9.
        field.Text = set;
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void Typing_edits_the_focused_field_and_ending_reports_the_text()
    {
        var h = Host();
        var (field, _, placeholder) = Field(ScreenCanvas());
        field.ContentType = InputContentType.IntegerNumber;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        Assert.True(placeholder.Enabled);

        Click(h, 10, 10);
        Assert.True(field.IsFocused);
        // An integer field refuses the 'a', so that frame adds nothing to the list of changes.
        foreach (char c in "4a2") { Type(h, c.ToString()); h.Step(); }
        Assert.Equal("42", field.Text);
        Assert.False(placeholder.Enabled);
        Type(h, "\b"); h.Step();
        Assert.Equal(new[] { "4", "42", "4" }, changes);

        Click(h, 500, 500); // a press elsewhere ends the edit
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "4" }, ends);
        field.SetTextWithoutNotify("");
        // The silent setter leaves the count at 3, yet the placeholder must come back for the
        // empty text.
        Assert.Equal(3, changes.Count);
        Assert.True(placeholder.Enabled);
    }
}
