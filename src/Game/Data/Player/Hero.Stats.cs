using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Data.Player;

public partial class Hero
{
    /// <summary>
    /// How "Def" contributions fold: a damage-taken factor, the product of (1 − v). A previous result of 0
    /// (as a float, within the approximate test) counts as no contribution yet.
    /// </summary>
    public static double CombineDef(double pre, double v) =>
        FloatApprox.Equal((float)pre, 0f) ? 1 - v : (1 - v) * pre;

    /// <summary>
    /// Rebuilds the bag with the hero's stats: base formulas, growth upgrades and level-up rewards
    /// (<see cref="SetProperties"/>), random-event rewards, the run's difficulty, full HP and MP, then the
    /// bonuses of the equipped items. Layers and parameters the bag had are gone; its subscriptions stay.
    /// </summary>
    public void ApplyAll(PropertiesData props)
    {
        SetProperties(props);
        ApplyRandomEventStat(props);
        props.ChainSet("diffLevel", PlayData.Instance.diffLevel);
        props.Set("HP", props.Get("MaxHP"));
        props.Set("MP", props.Get("MaxMP"));

        var user = UserData.Instance;
        foreach (EquipedPart slot in Enum.GetValues<EquipedPart>())
            user.GetEquipedItem(slot)?.ApplyItem(props, slot);
    }

    /// <summary>Base formulas, the "Def" fold, essence, full HP and MP, growth upgrades and level-up rewards.</summary>
    public void SetProperties(PropertiesData props)
    {
        var user = UserData.Instance;
        props.ClearAndApplyPassive(GameData.PropsOf(PropCode), 0);
        props.SetCalFunc("Def", CombineDef);
        props.ChainSet(UserData.EssenceStr, user.Essence);
        props.Set("HP", props.Get("MaxHP"));
        props.Set("MP", props.Get("MaxMP"));

        var data = Lookup.Data;
        foreach (var t in user.growthInfos)
        {
            if (t.lv == 0) continue;
            var row = Lookup.Row(data?.UpgradeReward, t.code);
            if (row == null)
            {
                Log.Error($"Hero: growth upgrade {t.code} names no UpgradeReward row; it adds nothing");
                continue;
            }
            int kind = t.code + GrowthLayerOffset;
            props.SetParam(kind, "lv", t.lv, true);
            props.ApplyPassive(GameData.PropsOf(row.propCode), kind, true, false);
        }

        Log.Info(" UserData.Instance.lvUpRewardDic.Count " + user.lvUpRewardDic.Count);
        foreach (var (code, n) in user.lvUpRewardDic)
        {
            if (n == 0) continue;
            var r = Lookup.Row(data?.LvUpReward, code);
            if (r == null)
            {
                Log.Error($"Hero: level-up reward {code} names no LvUpReward row; it adds nothing");
                continue;
            }
            int kind = code + LvUpLayerOffset;
            if (r.rewardType == LvUpReward.RewardType.Stat)
            {
                props.SetParam(kind, "lv", n, true);
                props.ApplyPassive(GameData.PropsOf(r.val), kind, true, false);
            }
            Log.Info("reward.Code " + r.code + " " + r.Desc1?.kor + " " + r.val2);
            if (r.val2 != 0)
            {
                props.SetParam(kind, "lv", n, true);
                props.ApplyPassive(GameData.PropsOf(r.val2), kind, true, true);
                Log.Info("Va2 적용 " + r.val2);
            }
        }
    }

    /// <summary>Each random-event stat reward of the run as the formula set of its own code (a repeated code counts once).</summary>
    public void ApplyRandomEventStat(PropertiesData props)
    {
        foreach (int code in UserData.Instance.randomEventStat)
            props.ApplyPassive(GameData.PropsOf(code), code, true, false);
    }
}
