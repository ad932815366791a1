namespace Spellstroke.Game.Data.Properties;

public sealed partial class PropertiesData
{
    /// <summary><see cref="Clear"/>, then a published <see cref="Set(string, double)"/> of every stored value of the other bag.</summary>
    public void CopyFrom(PropertiesData other)
    {
        var values = other.properties.ToArray();
        Clear();
        foreach (var (key, value) in values) Set(key, value);
    }

    /// <summary>
    /// A new bag with its own notifier (no subscribers) holding copies of the values, parameters and computed-key
    /// entries (the same formula objects); layers are not copied.
    /// </summary>
    public PropertiesData Clone()
    {
        var c = new PropertiesData();
        foreach (var (key, value) in properties) c.properties.Add(key, value);
        c._hot = _hot;
        c._hotHas = _hotHas;
        c.paramContainer = CopyParams();
        c.paramZeroSetted = paramZeroSetted;
        foreach (var (key, info) in propInfos) c.propInfos.Add(key, info.Clone());
        return c;
    }

    /// <summary>The target shares this bag's computed-key entries (the same map) and gets copies of its parameters and values.</summary>
    public void LinkPropsAndCopyParams(PropertiesData target)
    {
        target.propInfos = propInfos;
        _reuse = target._reuse = false;
        target.paramContainer = CopyParams();
        var values = new Dictionary<string, double>();
        foreach (var (key, value) in properties) values.Add(key, value);
        target.properties = values;
        target._hot = _hot;
        target._hotHas = _hotHas;
    }

    private Dictionary<int, Dictionary<string, double>> CopyParams()
    {
        var copy = new Dictionary<int, Dictionary<string, double>>();
        foreach (var (kind, pm) in paramContainer)
        {
            var inner = new Dictionary<string, double>();
            foreach (var (key, value) in pm) inner.Add(key, value);
            copy.Add(kind, inner);
        }
        return copy;
    }
}
