namespace Spellstroke.Engine.UI;

/// <summary>The pointer came up over the same object it went down on, without dragging.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
