namespace Spellstroke.Engine;

/// <summary>The scroll wheel turned over the object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
