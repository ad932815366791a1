using Spellstroke.Game.Data;
using Spellstroke.Game.Tests.Tables;

namespace Spellstroke.Game.Tests.Player;

/// <summary>A small game-data document for the player state, and a settable wall clock.</summary>
internal static class PlayerTestData
{
    /// <summary>
    /// Global set: stamina 10 per 60 s, essence caps 100 and 1000. Hero: base stats with "Def" 0.2.
    /// Growth 1 and 2, a stat card 10 (val and val2) and a tile card 11 (val2 only), a random-event stat
    /// 49002, items: weapon 100 (stat, skill and stat bonuses), scroll 200, armour 300 (skill bonus only).
    /// Levels 1..4 with thresholds 10, 30, 60, 100.
    /// </summary>
    public const string Tables = """
        {
          "Props": [
            {"code": 1, "f1": "StaminaMax = 10", "f2": "StaminaRecoveryInterval = 60", "f3": "StaminaEnter = 5",
             "f4": "MaxEssence = 100", "f5": "MaxEssenceInStore = 1000"},
            {"code": 1001, "f1": "MaxHP = 100", "f2": "MaxMP = 50", "f3": "Atk = 10", "f4": "Def = 0.2", "f5": "MoveSpeed = 2"},
            {"code": 4001, "f1": "Atk = lv * 5"},
            {"code": 4002, "f1": "MaxHP = lv * 10"},
            {"code": 2001, "f1": "Atk = lv * 2"},
            {"code": 2002, "f1": "Def = 0.5"},
            {"code": 2003, "f1": "MoveSpeed = lv"},
            {"code": 49002, "f1": "Critical = 0.3"},
            {"code": 5001, "f1": "Atk = EquipmentLevel + EquipmentGrade"},
            {"code": 5002, "f1": "MaxHP = 7"},
            {"code": 8001, "f1": "Atk = lv1 * 10 + lv2"}
          ],
          "UpgradeReward": [{"code": 1, "propCode": 4001}, {"code": 2, "propCode": 4002}],
          "LvUpReward": [
            {"code": 10, "val": 2001, "val2": 2002, "rewardType": 0, "rate": 1},
            {"code": 11, "val": 2001, "val2": 2003, "rewardType": 1, "rate": 1}
          ],
          "EquipmentBonus": [
            {"code": 1, "tVal": 5001, "type": 0},
            {"code": 2, "tVal": 7, "type": 1},
            {"code": 3, "tVal": 5002, "type": 0}
          ],
          "Equipment": [
            {"code": 100, "type": 1, "grade": 3, "b1": 1, "b2": 2, "b3": 3},
            {"code": 200, "type": 0, "grade": 1},
            {"code": 300, "type": 2, "grade": 2, "b1": 2}
          ],
          "UserLevel": [
            {"level": 1, "neededEssence": 10}, {"level": 2, "neededEssence": 30},
            {"level": 3, "neededEssence": 60}, {"level": 4, "neededEssence": 100}
          ],
          "TreasureBox": [{"code": 1, "freeCoolTime": 3600}],
          "Friend": [{"code": 1, "propCode": 8001}]
        }
        """;

    /// <summary>A clean slate with <see cref="Tables"/> (or the given document) loaded and poured into both states.</summary>
    public static GameData Install(string? json = null)
    {
        TestData.ResetAll();
        var data = TestData.Install(json ?? Tables);
        UserData.Instance.Init();
        PlayData.Instance.LoadProp();
        return data;
    }

    /// <summary>Everything back as the next test expects it.</summary>
    public static void Reset() => TestData.ResetAll();
}

/// <summary>The wall clock, stopped at a moment and moved by hand.</summary>
internal sealed class FakeClock
{
    public DateTime Now;

    public FakeClock(DateTime start)
    {
        Now = start;
        WallClock.Now = () => Now;
    }

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}
