using System.Text;
using Spellstroke.Engine.Devices;

namespace Spellstroke.Engine.UI;

/// <summary>
/// An editable text: the text (filtered by <see cref="ContentType"/> and cut to <see cref="CharacterLimit"/>)
/// is shown in <see cref="TextComponent"/>; <see cref="Placeholder"/> shows while it is empty. Clicking the
/// field focuses it; while focused, the frame's typed characters (<see cref="Input.InputString"/>, '\b' a
/// backspace) edit it in the order typed; Enter, Escape or a press elsewhere ends the edit.
/// <see cref="OnValueChanged"/> gets every change of the text, <see cref="OnEndEdit"/> the text when an edit ends.
/// Moments: typing is read in Update, before Enter or Escape ends the edit; disabling ends an edit in progress.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private int _characterLimit;
    private InputContentType _contentType;
    private Label? _textComponent;
    private Graphic? _placeholder;

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set { _characterLimit = Math.Max(0, value); SetText(_text, true); }
    }

    public InputContentType ContentType
    {
        get => _contentType;
        set { _contentType = value; SetText(_text, true); }
    }

    public bool ReadOnly { get; set; }

    public Label? TextComponent
    {
        get => _textComponent;
        set { _textComponent = value; UpdateLabel(); }
    }

    public Graphic? Placeholder
    {
        get => _placeholder;
        set { _placeholder = value; UpdateLabel(); }
    }

    public bool IsFocused { get; private set; }

    public void ActivateInputField()
    {
        if (ReadOnly || !IsActiveAndEnabled || !IsInteractable()) return;
        IsFocused = true;
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    private void SetText(string? value, bool notify)
    {
        var filtered = Filter(value ?? "");
        if (filtered == _text) { UpdateLabel(); return; }
        _text = filtered;
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>The text as this field would keep it.</summary>
    public string Filter(string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (char ch in value)
        {
            if (_characterLimit > 0 && sb.Length >= _characterLimit) break;
            if (Accepts(sb, ch)) sb.Append(ch);
        }
        return sb.ToString();
    }

    private bool Accepts(StringBuilder sofar, char ch)
    {
        switch (_contentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(ch) || (ch == '-' && sofar.Length == 0);
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(ch)) return true;
                if (ch == '-') return sofar.Length == 0;
                if (ch == '.') return sofar.ToString().IndexOf('.') < 0;
                return false;
            default:
                return ch != '\0' && (ch == '\n' || !char.IsControl(ch));
        }
    }

    private void UpdateLabel()
    {
        if (_textComponent != null) _textComponent.Text = _text;
        if (_placeholder != null) _placeholder.Enabled = _text.Length == 0;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        ActivateInputField();
    }

    public override void OnSelect(BaseEventData eventData) => ActivateInputField();

    public override void OnDeselect(BaseEventData eventData) => DeactivateInputField();

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        // the frame's characters in the order typed, each kept or dropped as the field's rules say
        string typed = Input.InputString;
        string text = _text;
        foreach (char ch in typed)
        {
            if (ch == '\b') text = WithoutLast(text);
            else if (!char.IsControl(ch)) text = Filter(text + ch);
        }
        if (text != _text) SetText(text, true);
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape)) DeactivateInputField();
    }

    private static string WithoutLast(string text)
    {
        if (text.Length == 0) return text;
        int cut = text.Length >= 2 && char.IsSurrogatePair(text[^2], text[^1]) ? 2 : 1;
        return text[..^cut];
    }
}
