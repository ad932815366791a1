using System.Runtime.Serialization;
using Spellstroke.Engine.Json;

namespace Spellstroke.Game.Data.Util;

/// <summary>
/// A dictionary written to JSON (<see cref="JsonSetup"/>) as two parallel lists: {"keys":[...],"values":[...]},
/// pairs in enumeration order. Reading refills it pair by pair; lists of different lengths, or a key listed
/// twice, fail the read.
/// </summary>
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, ISerializationCallbackReceiver where TKey : notnull
{
    [SerializeField] private List<TKey> keys = new();
    [SerializeField] private List<TValue> values = new();

    public SerializableDictionary() { }

    public SerializableDictionary(IDictionary<TKey, TValue> source)
    {
        foreach (var (key, value) in source) Add(key, value);
    }

    /// <summary>Before writing: the lists take the dictionary's pairs in enumeration order.</summary>
    public void OnBeforeSerialize()
    {
        keys.Clear();
        values.Clear();
        foreach (var (key, value) in this)
        {
            keys.Add(key);
            values.Add(value);
        }
    }

    /// <summary>After reading: the dictionary is emptied and refilled with pair i = (keys[i], values[i]).</summary>
    public void OnAfterDeserialize()
    {
        Clear();
        if (keys.Count != values.Count)
            throw new SerializationException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "there are {0} keys and {1} values after deserialization. Make sure that both key and value types are serializable.",
                keys.Count, values.Count));
        for (int i = 0; i < keys.Count; i++) Add(keys[i], values[i]);
    }
}
