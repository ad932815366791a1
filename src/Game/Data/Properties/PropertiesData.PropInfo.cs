using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Data.Properties;

public sealed partial class PropertiesData
{
    /// <summary>One computed key: its formulas per kind, the keys to recompute when it changes, its combine function.</summary>
    public sealed class PropInfo
    {
        /// <summary>Per kind: the formulas whose target is this key.</summary>
        public readonly OrderedDictionary<int, OrderedSet<ExpressionWrapper>> expressions = new();

        /// <summary>The keys to recompute when this key changes.</summary>
        public readonly OrderedSet<string> chainProps = new();

        /// <summary>How contributions combine (previous, next); null means addition.</summary>
        public Func<double, double, double>? calFunc;

        /// <summary>Takes the row's chain for the key, and the row's formula for the key under the kind.</summary>
        public void AddPassive(string key, HasFormula passive, int paramKindCode) => AddPassive(key, passive, paramKindCode, null);

        // A formula set the key lacks comes from the owner's emptied ones when there is an owner.
        internal void AddPassive(string key, HasFormula passive, int paramKindCode, PropertiesData? owner)
        {
            var chain = passive.GetPropertyChain(key);
            if (chain != null)
                for (int i = 0; i < chain.Count; i++) chainProps.Add(chain[i]);

            var wrapper = passive.GetExpression(key);
            if (wrapper == null) return;
            if (!expressions.TryGetValue(paramKindCode, out var set))
            {
                set = owner?.NewExpressionSet() ?? new OrderedSet<ExpressionWrapper>();
                expressions.Add(paramKindCode, set);
            }
            set.Add(wrapper);
        }

        public void Remove(int paramKindCode) => expressions.Remove(paramKindCode);

        /// <summary>Back to a new entry's state: no formulas, no chain, addition. Its formula sets are the owner's to empty.</summary>
        internal void Reset()
        {
            expressions.Clear();
            chainProps.Clear();
            calFunc = null;
        }

        /// <summary>New sets holding the same formulas, a copy of the chain, the same combine function.</summary>
        public PropInfo Clone()
        {
            var c = new PropInfo { calFunc = calFunc };
            for (int i = 0; i < expressions.Count; i++)
            {
                var (kind, set) = expressions.GetAt(i);
                c.expressions.Add(kind, new OrderedSet<ExpressionWrapper>(set));
            }
            for (int i = 0; i < chainProps.Count; i++) c.chainProps.Add(chainProps[i]);
            return c;
        }
    }
}
