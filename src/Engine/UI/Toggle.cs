namespace Spellstroke.Engine.UI;

/// <summary>
/// An on/off control. A click flips it; its <see cref="Graphic"/> (the mark) shows only while on.
/// In an active <see cref="ToggleGroup"/>, turning one on turns the others off, and without
/// <see cref="ToggleGroup.AllowSwitchOff"/> the last one on cannot be turned off.
/// <see cref="OnValueChanged"/> gets the new value each time it changes.
/// Moments: joins its group when enabled, leaves it when disabled; until it has joined, the group does not rule it
/// (a page can set its toggles in its own OnEnable, before theirs has run).
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The mark shown while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set { _graphic = value; UpdateMark(); }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.UnregisterToggle(this);
            _group = value;
            if (value != null && IsActiveAndEnabled)
            {
                value.RegisterToggle(this);
                if (_isOn) value.NotifyToggleOn(this);
            }
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        bool before = _isOn;
        _isOn = value;
        if (_group != null && _group.IsActiveAndEnabled && IsActiveAndEnabled && _group.Has(this))
        {
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        UpdateMark();
        if (before != _isOn && notify) OnValueChanged.Invoke(_isOn);
    }

    private void UpdateMark()
    {
        if (_graphic != null) _graphic.RendererAlpha = _isOn ? 1f : 0f;
    }

    protected override void OnEnable()
    {
        if (_group != null)
        {
            _group.RegisterToggle(this);
            if (_isOn) _group.NotifyToggleOn(this);
        }
        UpdateMark();
    }

    protected override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}
