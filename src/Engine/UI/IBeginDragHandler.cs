namespace Spellstroke.Engine.UI;

/// <summary>The pointer pressed over the object moved past the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
