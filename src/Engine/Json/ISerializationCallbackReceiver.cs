namespace Spellstroke.Engine.Json;

/// <summary>
/// A record that takes part in its own (de)serialisation: <see cref="OnBeforeSerialize"/> runs just before it is
/// written, <see cref="OnAfterDeserialize"/> just after all of its members were read. Both run for nested records
/// and list items too.
/// </summary>
public interface ISerializationCallbackReceiver
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}
