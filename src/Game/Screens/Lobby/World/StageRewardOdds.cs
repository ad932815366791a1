using System.Globalization;
using System.Text;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Lobby.World;

/// <summary>
/// What clearing a stage can give: its <see cref="StageReward"/> rows weighed floor by floor as the reward roll
/// weighs them (<see cref="StageSystem"/>), with "PlayData.StageLevel" and "PlayData.Stage" read as that floor of
/// that stage, every other outside value as it stands.
/// </summary>
public static class StageRewardOdds
{
    /// <summary>
    /// One reward of a stage over the floors that can give it: the amounts as the roll gives them (rolled value
    /// plus <see cref="StageReward.rewardVal"/>, truncated) and its share of the draw, each from lowest to highest.
    /// </summary>
    public sealed record Line(StageReward Reward, int MinAmount, int MaxAmount, float MinChance, float MaxChance, IReadOnlyList<int> Floors, bool EveryFloor)
    {
        /// <summary>"120" or "120~320", with thousands separated.</summary>
        public string AmountText => MinAmount == MaxAmount ? Num(MinAmount) : Num(MinAmount) + "~" + Num(MaxAmount);

        /// <summary>"70%" or "40~60%", to a tenth of a percent.</summary>
        public string ChanceText => Percent(MinChance) == Percent(MaxChance) ? Percent(MinChance) + "%" : Percent(MinChance) + "~" + Percent(MaxChance) + "%";

        /// <summary>The floors as runs: "15", "3~5", "1~3, 7".</summary>
        public string FloorsText => Runs(Floors);
    }

    public const string FloorParam = "PlayData." + PlayData.StageLevelStr;
    public const string StageParam = "PlayData." + PlayData.StageStr;

    private static readonly Dictionary<string, ExpressionWrapper> NoFormulas = new();

    /// <summary>
    /// The stage's rewards in table order, over floors 1 to its last (<see cref="UI_StageLobby.LastFloor"/>); a
    /// reward of kind None or never drawn is left out, and so is one whose formulas cannot be read (logged).
    /// </summary>
    public static List<Line> For(int stageCode)
    {
        var lines = new List<Line>();
        var data = Lookup.Data;
        if (data == null) return lines;
        var rewards = data.StageReward.FindAll(r => r.stageCode == stageCode && Readable(r, data.GotRateProp, stageCode));
        int last = Math.Max(1, UI_StageLobby.LastFloor(stageCode) ?? 1);

        var floors = new List<int>[rewards.Count];
        var lo = new (int Amount, float Chance)[rewards.Count];
        var hi = new (int Amount, float Chance)[rewards.Count];
        var weights = new (float Rate, float Val)[rewards.Count];
        for (int i = 0; i < rewards.Count; i++)
        {
            floors[i] = [];
            lo[i] = (int.MaxValue, float.MaxValue);
            hi[i] = (int.MinValue, float.MinValue);
        }
        for (int floor = 1; floor <= last; floor++)
        {
            float total = 0;
            for (int i = 0; i < rewards.Count; i++)
            {
                weights[i] = Weigh(rewards[i], data.GotRateProp, stageCode, floor);
                total += weights[i].Rate;
            }
            if (total <= 0) continue;
            for (int i = 0; i < rewards.Count; i++)
            {
                var (rate, val) = weights[i];
                if (rate <= 0) continue;
                int amount = (int)(val + rewards[i].rewardVal);
                float chance = rate / total;
                floors[i].Add(floor);
                lo[i] = (Math.Min(lo[i].Amount, amount), MathF.Min(lo[i].Chance, chance));
                hi[i] = (Math.Max(hi[i].Amount, amount), MathF.Max(hi[i].Chance, chance));
            }
        }
        for (int i = 0; i < rewards.Count; i++)
        {
            if (floors[i].Count == 0 || rewards[i].kind == StageRewardKind.None) continue;
            lines.Add(new Line(rewards[i], lo[i].Amount, hi[i].Amount, lo[i].Chance, hi[i].Chance, floors[i], floors[i].Count == last));
        }
        return lines;
    }

    /// <summary>The weight and rolled amount of a reward on a floor, summed over its rows that pass their condition.</summary>
    public static (float Rate, float Val) Weigh(StageReward reward, List<GotRateProp> rows, int stageCode, int floor)
    {
        float rate = 0, val = 0;
        foreach (var row in rows)
        {
            if (row.code != reward.gotRateProp) continue;
            StageSystem.ReadyExpression(row.expressions);
            foreach (var wrapper in row.expressions.Values)
                foreach (string name in wrapper.parameters)
                {
                    if (name == FloorParam) wrapper.SetParam(name, floor);
                    else if (name == StageParam) wrapper.SetParam(name, stageCode);
                }
            // the outside values are in place: with no formulas to prepare, the check only compares
            if (!StageSystem.ConditionCheck(row, NoFormulas)) continue;
            rate += (float)row.GetVal(GotRateProp.Rate);
            val += (float)row.GetVal(GotRateProp.Val);
        }
        return (rate, val);
    }

    private static bool Readable(StageReward reward, List<GotRateProp> rows, int stageCode)
    {
        try
        {
            Weigh(reward, rows, stageCode, 1);
            return true;
        }
        catch (FormulaException ex)
        {
            Log.Error($"Stage rewards of stage {stageCode}: the reward of GotRateProp {reward.gotRateProp} is left out: {ex.Message}");
            return false;
        }
    }

    private static string Num(int v) => v.ToString("N0", CultureInfo.InvariantCulture);

    private static string Percent(float share) => (share * 100).ToString("0.#", CultureInfo.InvariantCulture);

    private static string Runs(IReadOnlyList<int> floors)
    {
        var text = new StringBuilder();
        for (int i = 0; i < floors.Count;)
        {
            int j = i;
            while (j + 1 < floors.Count && floors[j + 1] == floors[j] + 1) j++;
            if (text.Length > 0) text.Append(", ");
            text.Append(floors[i].ToString(CultureInfo.InvariantCulture));
            if (j > i) text.Append('~').Append(floors[j].ToString(CultureInfo.InvariantCulture));
            i = j + 1;
        }
        return text.ToString();
    }
}
