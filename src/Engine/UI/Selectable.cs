using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.UI;

/// <summary>
/// Base of the controls (buttons, toggles, sliders, input fields): an interactable flag combined with the
/// canvas groups above, pointer-inside and pointer-down tracking, and a tint of the target widget
/// (normal, highlighted while the pointer is over it, pressed while held, disabled). The target widget
/// defaults to the widget on the same object. Moments: the state clears when disabled.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private Graphic? _targetGraphic;
    private bool _targetSet;

    public bool Interactable { get; set; } = true;
    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public Graphic? TargetGraphic
    {
        get => _targetSet ? _targetGraphic : GetComponent<Graphic>();
        set { _targetGraphic = value; _targetSet = true; }
    }

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }

    /// <summary>Interactable and not held back by a canvas group.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>Sets the target's tint for the current state (the canvas calls it each frame it draws).</summary>
    internal void RefreshTint()
    {
        var g = TargetGraphic;
        if (g == null) return;
        if (Transition != SelectableTransition.ColorTint) { g.StateTint = Color.White; return; }
        var c = Colors;
        Color tint = !IsInteractable() ? c.DisabledColor
            : IsPointerDown && IsPointerInside ? c.PressedColor
            : IsPointerInside ? c.HighlightedColor
            : c.NormalColor;
        g.StateTint = tint * c.ColorMultiplier;
    }

    protected override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        var g = TargetGraphic;
        if (g != null) g.StateTint = Color.White;
        if (EventSystem.Current.CurrentSelectedGameObject == GameObject) EventSystem.Current.SetSelectedGameObject(null);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = true;
        if (IsInteractable()) EventSystem.Current.SetSelectedGameObject(GameObject, eventData);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;
    public virtual void OnSelect(BaseEventData eventData) { }
    public virtual void OnDeselect(BaseEventData eventData) { }
}
