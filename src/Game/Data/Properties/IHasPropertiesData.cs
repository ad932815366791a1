namespace Spellstroke.Game.Data;

/// <summary>An object that owns a property bag.</summary>
public interface IHasPropertiesData
{
    PropertiesData GetPropertiesData();
}
