namespace Spellstroke.Engine;

/// <summary>Marker of the UI event handler interfaces.</summary>
public interface IEventSystemHandler
{
}
