namespace Spellstroke.Game.Data.Properties;

/// <summary>An object that owns a property bag.</summary>
public interface IHasPropertiesData
{
    PropertiesData GetPropertiesData();
}
