namespace Spellstroke.Engine.UI;

/// <summary>The pointer that went down over the object came up (anywhere), or a drag took it over.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
