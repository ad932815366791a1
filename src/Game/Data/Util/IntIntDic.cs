namespace Spellstroke.Game.Data.Util;

/// <summary>An int → int map saved as {"keys":[...],"values":[...]}.</summary>
public class IntIntDic : SerializableDictionary<int, int>
{
    public IntIntDic() { }

    /// <summary>A copy of the given map, pairs added in its enumeration order.</summary>
    public IntIntDic(IDictionary<int, int> source) : base(source) { }
}
