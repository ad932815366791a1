using Spellstroke.Game.Data.Formula;

namespace Spellstroke.Game.Data.Properties;

public sealed partial class PropertiesData
{
    /// <summary>
    /// Sets one parameter of a formula set (kind 0 is refused). With applyChainSet, the keys whose formulas
    /// read the name are recomputed; the stored value of the name itself is untouched.
    /// </summary>
    public void SetParam(int paramKindCode, string key, double value, bool applyChainSet)
    {
        if (paramKindCode == 0) throw new ArgumentException("Wrong Param paramKindCode Zero means not using it");
        ParamsOf(paramKindCode)[key] = value;
        if (!applyChainSet || !propInfos.TryGetValue(key, out var info)) return;
        var chain = info.chainProps;
        for (int i = 0; i < chain.Count; i++) UpdateProperty(chain[i]);
    }

    /// <summary>Evaluates each formula of the row (the kind's parameters first, stored values second) into the kind's parameters.</summary>
    public void SetParam(int paramKindCode, HasFormula row)
    {
        foreach (var target in row.Symboms())
        {
            var pm = ParamsOf(paramKindCode);
            pm[target] = row.expressions[target].Evaluate(this, pm);
        }
    }

    /// <summary>Two passes of <see cref="SetParam(int, HasFormula)"/> over every row, so parameters can read later ones.</summary>
    public void SetParams(IReadOnlyList<HasFormula> passives, int kind)
    {
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < passives.Count; i++) SetParam(kind, passives[i]);
    }

    private Dictionary<string, double> ParamsOf(int kind)
    {
        if (!paramContainer.TryGetValue(kind, out var pm))
        {
            pm = NewParams();
            paramContainer.Add(kind, pm);
        }
        return pm;
    }
}
