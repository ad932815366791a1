using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Lint;

public static partial class DataLint
{
    /// <summary>The formula set every mob's bag starts from (formula set 0), before its own row's set.</summary>
    public const int MobBasePropCode = 500001;

    private sealed partial class Checker
    {
        // "Def" folds as the product of (1 − v) over its contributions, starting from none: a base set without
        // a "Def" formula leaves it 0, and damage × 0 is lifted to the minimum of 1 on every hit.
        private void BaseSets()
        {
            BaseSetHasDef(Hero.PropCode, "the hero's", required: false);
            BaseSetHasDef(MobBasePropCode, "the mobs'", required: d.MobInfo.Count > 0);
        }

        private void BaseSetHasDef(int code, string whose, bool required)
        {
            int first = -1;
            for (int i = 0; i < d.Props.Count; i++)
            {
                var p = d.Props[i];
                if (p.code != code) continue;
                if (first < 0) first = i;
                if (!p.isParam && TargetsDef(p)) return;
            }
            string problem = $"{whose} base formula set has no \"Def\" formula: \"Def\" stays 0 and every hit does the minimum damage";
            if (first >= 0) Add("Props", first, d.Props[first], null, problem);
            else if (required) findings.Add($"Props: no row of code {code}: {problem}");
        }

        private static bool TargetsDef(Props p)
        {
            foreach (var text in new[] { p.f1, p.f2, p.f3, p.f4, p.f5 })
            {
                if (string.IsNullOrWhiteSpace(text)) continue;
                var pieces = text.Split('=');
                if (pieces.Length == 2 && pieces[0].Trim() == "Def") return true;
            }
            return false;
        }
    }
}
