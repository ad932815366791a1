using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Data.Properties;

public sealed partial class PropertiesData
{
    /// <summary>
    /// Pours formula rows into the bag as formula set <paramref name="paramKindCode"/>. Without append a kind
    /// other than 0 is taken once (while it has formulas) and kind 0 once until <see cref="Clear"/>.
    /// Parameter rows fill the kind's parameters; with updateProperties every name the rows mention is recomputed.
    /// </summary>
    public void ApplyPassive(IReadOnlyList<HasFormula> passives, int paramKindCode, bool updateProperties, bool append)
    {
        if (!append)
        {
            if (paramKindCode != 0)
            {
                if (HasFormulasOfKind(paramKindCode)) return;
            }
            else
            {
                if (paramZeroSetted) return;
                paramZeroSetted = true;
            }
        }

        for (int i = 0; i < passives.Count; i++)
        {
            var row = passives[i];
            if (row.isParam) SetParams(passives, paramKindCode);
            else FillPropInfo(row, paramKindCode);
        }

        if (updateProperties) UpdateProperties(passives);
    }

    /// <summary><see cref="Clear"/>, then the rows as a fresh formula set with a full recomputation.</summary>
    public void ClearAndApplyPassive(IReadOnlyList<HasFormula> passives, int paramKindCode)
    {
        Clear();
        ApplyPassive(passives, paramKindCode, true, false);
    }

    /// <summary>One row: its entries, then a recomputation of each name it mentions.</summary>
    public void ApplyPassive(HasFormula row, int kind)
    {
        FillPropInfo(row, kind);
        var names = row.AllPropertyName;
        for (int i = 0; i < names.Count; i++)
            if (propInfos.ContainsKey(names[i])) UpdateProperty(names[i]);
    }

    /// <summary>Gives every name of the row an entry, and records the row's chains and formulas (or its parameters).</summary>
    public void FillPropInfo(HasFormula row, int paramKindCode)
    {
        var names = row.AllPropertyName;
        for (int i = 0; i < names.Count; i++)
        {
            string name = names[i];
            if (!propInfos.TryGetValue(name, out var info))
            {
                info = NewPropInfo();
                propInfos.Add(name, info);
            }
            if (row.isParam) SetParam(paramKindCode, row);
            else info.AddPassive(name, row, paramKindCode, this);
        }
    }

    /// <summary>Removes a formula set from every key that has it, then recomputes those keys.</summary>
    public void RemovePassive(int kind)
    {
        int start = tempCount;
        try
        {
            foreach (var (key, info) in propInfos)
                if (info.expressions.Remove(kind)) PushScratch(key);
            for (int i = start; i < tempCount; i++) UpdateProperty(tempArr[i]);
        }
        finally
        {
            Array.Clear(tempArr, start, tempCount - start);
            tempCount = start;
        }
    }

    /// <summary>Sets the key's combine function (previous, next) and recomputes the key.</summary>
    public void SetCalFunc(string propName, Func<double, double, double> calFunc)
    {
        if (!propInfos.TryGetValue(propName, out var info))
        {
            info = NewPropInfo();
            propInfos.Add(propName, info);
        }
        info.calFunc = calFunc;
        UpdateProperty(propName);
    }

    /// <summary>Every distinct name the rows mention that has an entry, recomputed in row order.</summary>
    public void UpdateProperties(IReadOnlyList<HasFormula> passives)
    {
        int start = tempCount;
        try
        {
            for (int r = 0; r < passives.Count; r++)
            {
                var all = passives[r].AllPropertyName;
                for (int i = 0; i < all.Count; i++)
                    if (_seen.Add(all[i]) && propInfos.ContainsKey(all[i])) PushScratch(all[i]);
            }
            _seen.Clear();
            for (int i = start; i < tempCount; i++) UpdateProperty(tempArr[i]);
        }
        finally
        {
            _seen.Clear();
            Array.Clear(tempArr, start, tempCount - start);
            tempCount = start;
        }
    }

    /// <summary>
    /// Recomputes one key: its formulas (per kind, with that kind's parameters) folded by its combine function,
    /// then its layers, then a chained write. Nothing happens while a formula reads a name with no stored value.
    /// </summary>
    public void UpdateProperty(string pName)
    {
        if (_updateDepth >= MaxUpdateDepth)
            throw new InvalidOperationException(
                $"formula chain through \"{pName}\" nests more than {MaxUpdateDepth} recomputations: the formulas of this bag form a cycle");
        _updateDepth++;
        try
        {
            Recompute(pName);
        }
        finally
        {
            _updateDepth--;
        }
    }

    private void Recompute(string pName)
    {
        propInfos.TryGetValue(pName, out var info);
        if (info != null && IsNotEnoughParam(info.expressions)) return;

        var calFunc = info?.calFunc;
        double acc = 0;
        if (info != null)
        {
            var byKind = info.expressions;
            for (int k = 0; k < byKind.Count; k++)
            {
                var (kind, set) = byKind.GetAt(k);
                Dictionary<string, double>? pm = null;
                bool withParams = kind != 0 && paramContainer.TryGetValue(kind, out pm);
                for (int i = 0; i < set.Count; i++)
                {
                    double v = withParams ? set[i].Evaluate(this, pm!) : set[i].Evaluate(this);
                    acc = calFunc != null ? calFunc(acc, v) : acc + v;
                }
            }
        }

        if (LayerValues.TryGetValue(pName, out var layers))
        {
            for (int i = 0; i < layers.Count; i++)
            {
                double w = layers.GetAt(i).Value;
                acc = calFunc != null ? calFunc(acc, w) : acc + w;
            }
        }

        ChainSet(pName, acc);
    }

    /// <summary>True when some formula reads a name that has no stored value (parameters alone do not count).</summary>
    public bool IsNotEnoughParam(OrderedDictionary<int, OrderedSet<ExpressionWrapper>> expressions)
    {
        for (int k = 0; k < expressions.Count; k++)
        {
            var set = expressions.GetAt(k).Value;
            for (int i = 0; i < set.Count; i++)
            {
                var names = set[i].ParamNames;
                for (int n = 0; n < names.Length; n++)
                    if (!properties.ContainsKey(names[n])) return true;
            }
        }
        return false;
    }

    private bool HasFormulasOfKind(int kind)
    {
        foreach (var info in propInfos.Values)
            if (info.expressions.TryGetValue(kind, out var set) && set.Count > 0) return true;
        return false;
    }
}
