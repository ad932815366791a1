namespace Spellstroke.Engine.UI;

/// <summary>A drag of the object ended (the pointer came up).</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
