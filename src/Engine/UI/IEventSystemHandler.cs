namespace Spellstroke.Engine.UI;

/// <summary>Marker of the UI event handler interfaces.</summary>
public interface IEventSystemHandler
{
}
