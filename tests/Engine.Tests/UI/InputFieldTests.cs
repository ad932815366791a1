using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.UI;
using static Spellstroke.Engine.Tests.UI.UiKit;

namespace Spellstroke.Engine.Tests.UI;

public class InputFieldTests
{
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
        foreach (var k in new[] { Key.Alpha4, Key.A, Key.Alpha2 })
        {
            Input.SetKey(k, true); h.Step();
            Input.SetKey(k, false); h.Step();
        }
        Assert.Equal("42", field.Text);
        Assert.False(placeholder.Enabled);
        Input.SetKey(Key.Backspace, true); h.Step(); Input.SetKey(Key.Backspace, false); h.Step();
        Assert.Equal(new[] { "4", "42", "4" }, changes);

        Click(h, 500, 500); // a press elsewhere ends the edit
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "4" }, ends);
        field.SetTextWithoutNotify("");
        Assert.Equal(3, changes.Count);
        Assert.True(placeholder.Enabled);
    }
}
