namespace Spellstroke.Engine;

/// <summary>The pointer that went down over the object came up (anywhere), or a drag took it over.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
