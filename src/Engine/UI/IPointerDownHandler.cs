namespace Spellstroke.Engine.UI;

/// <summary>The pointer went down over the object or a child.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
