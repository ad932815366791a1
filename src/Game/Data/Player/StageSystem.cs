using System.Globalization;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Data.Player;

/// <summary>
/// The current run's position ("Stage" and "StageLevel" of the run state's bag) and the stage-clear reward
/// roll: one <see cref="StageReward"/> of the current stage, drawn by weight, the weights and amounts coming
/// from <see cref="GotRateProp"/> formulas that may read the run state ("PlayData.key") and the player
/// ("Player.key").
/// </summary>
public static class StageSystem
{
    /// <summary>A candidate with the weight and amount its formula rows gave.</summary>
    public sealed class Pair
    {
        public float rate;
        public float val;
        public IHasGotRateProp? host;
    }

    /// <summary>A rolled reward and its amount.</summary>
    public sealed class RewardResult
    {
        public StageReward? reward;
        public int val;

        /// <summary>"골드 :17" for gold, "보석 :17" for gems, empty otherwise.</summary>
        public override string ToString() => reward?.kind switch
        {
            StageRewardKind.Gold => "골드 :" + val.ToString(CultureInfo.InvariantCulture),
            StageRewardKind.Gem => "보석 :" + val.ToString(CultureInfo.InvariantCulture),
            _ => "",
        };
    }

    public static int StageCode => (int)PlayData.Instance.properties.Get(PlayData.StageStr);

    public static int StageLevel => (int)PlayData.Instance.properties.Get(PlayData.StageLevelStr);

    /// <summary>Writes "Stage" then "StageLevel" (both published).</summary>
    public static void SetStage(int stageCode, int level)
    {
        var bag = PlayData.Instance.properties;
        bag.Set(PlayData.StageStr, stageCode);
        bag.Set(PlayData.StageLevelStr, level);
    }

    /// <summary>Rolls the current stage's reward; the amount is the rolled value plus the row's rewardVal, truncated. Nothing is credited.</summary>
    /// <exception cref="InvalidOperationException">"Reward Null ": no candidate was drawn.</exception>
    /// <exception cref="FormulaException">A weight formula reads a dotted name of an unknown source.</exception>
    public static RewardResult GiveReward()
    {
        var pair = GotReward();
        if (pair?.host is not StageReward reward)
            throw new InvalidOperationException(
                $"Reward Null (stage {StageCode}: no StageReward row for it, or every weight is 0)");
        return new RewardResult { reward = reward, val = (int)(pair.val + reward.rewardVal) };
    }

    /// <summary>The draw among the <see cref="StageReward"/> rows of the current stage, in table order.</summary>
    public static Pair? GotReward()
    {
        int stage = StageCode;
        var candidates = new List<IHasGotRateProp>();
        var rows = Lookup.Data?.StageReward;
        if (rows != null)
            foreach (var r in rows)
                if (r.stageCode == stage) candidates.Add(r);
        return SelectPair(candidates);
    }

    /// <summary>
    /// Each candidate's weight and amount from its rows, then a weighted draw: x = total × a uniform value in
    /// [0, 1], the weights subtracted in order, the first that brings x to 0 or below wins. Null when none does.
    /// </summary>
    public static Pair? SelectPair(IReadOnlyList<IHasGotRateProp> rewardCandidates)
    {
        var all = Lookup.Data?.GotRateProp;
        var pairs = new List<Pair>(rewardCandidates.Count);
        foreach (var candidate in rewardCandidates)
        {
            var grps = new List<GotRateProp>();
            if (all != null)
                foreach (var g in all)
                    if (g.code == candidate.GotRateProp) grps.Add(g);
            CalValSumAndRateSum(grps, out float valSum, out float rateSum);
            pairs.Add(new Pair { rate = rateSum, val = valSum, host = candidate });
        }

        int i = RandomPick.WeightedIndex(pairs, p => p.rate);
        return i < 0 ? null : pairs[i];
    }

    /// <summary>Over the rows that pass their condition: the sums of their "Rate" and "Val" values (each as a float).</summary>
    public static void CalValSumAndRateSum(IReadOnlyList<GotRateProp> grps, out float valSum, out float rateSum)
    {
        valSum = 0;
        rateSum = 0;
        foreach (var gr in grps)
        {
            if (!ConditionCheck(gr, gr.expressions)) continue;
            rateSum += (float)gr.GetVal(GotRateProp.Rate);
            valSum += (float)gr.GetVal(GotRateProp.Val);
        }
    }

    /// <summary>
    /// Gives the row's formulas their outside values, then tests "cval1" against "cval2" by the row's kind:
    /// None holds; Contains, StartWith and EndWith compare their decimal texts; Equal compares them as floats.
    /// </summary>
    public static bool ConditionCheck(GotRateProp gr, Dictionary<string, ExpressionWrapper> expressions)
    {
        ReadyExpression(expressions, gr);
        if (gr.conditionKind == ConditionKind.None) return true;
        double a = gr.GetVal("cval1"), b = gr.GetVal("cval2");
        return gr.conditionKind switch
        {
            ConditionKind.CValContains => Text(a).Contains(Text(b), StringComparison.Ordinal),
            ConditionKind.CValStartWith => Text(a).StartsWith(Text(b), StringComparison.Ordinal),
            ConditionKind.CValEndWith => Text(a).EndsWith(Text(b), StringComparison.Ordinal),
            ConditionKind.CValEqual => FloatApprox.Equal((float)a, (float)b),
            _ => false,
        };
    }

    /// <summary>
    /// Every parameter "Source.key" of the formulas takes the value of key in the run state's bag (source
    /// "PlayData") or the player's (source "Player"); absent keys give 0, names without a dot are left alone.
    /// </summary>
    /// <exception cref="FormulaException">"Wrong Expression Parameter " + source, for any other source.</exception>
    public static void ReadyExpression(Dictionary<string, ExpressionWrapper> expressions) => ReadyExpression(expressions, null);

    private static void ReadyExpression(Dictionary<string, ExpressionWrapper> expressions, GotRateProp? row)
    {
        foreach (var (target, wrapper) in expressions)
        {
            foreach (string name in wrapper.parameters)
            {
                if (!name.Contains('.')) continue;
                string[] parts = name.Split('.');
                string source = parts[0], key = parts[1];
                PropertiesData bag = source switch
                {
                    "PlayData" => PlayData.Instance.properties,
                    "Player" => UserData.Instance.properties,
                    _ => throw new FormulaException(
                        $"Wrong Expression Parameter {source} (parameter \"{name}\" of {(row != null ? row.RowLabel + " " : "")}formula {target}; the sources are PlayData and Player)",
                        wrapper.ToString(), -1),
                };
                wrapper.SetParam(name, bag.Get(key));
            }
        }
    }

    private static string Text(double v) => v.ToString("G15", CultureInfo.InvariantCulture);
}
