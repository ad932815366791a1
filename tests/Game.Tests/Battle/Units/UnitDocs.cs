using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Tests.Battle.Units;

/// <summary>Small game-data documents for the unit tests, over the shipped art.</summary>
internal static class UnitDocs
{
    public const int Hero = 1, Bat = 2, Phantom = 3, Moneybag = 4, Slime = 5, Chest = 6, Witch = 7, WalkOnly = 8;

    // Looks 1..7 over content/Images/Units (8: only the bat's walking frames, picked by their prefix); the hero's base stats; a companion; hit effects for buffs.
    public static readonly string Units = Compose();

    /// <summary>The unit document with more <c>Props</c> rows and more tables (each a JSON fragment, without a leading comma).</summary>
    public static string Compose(string props = "", string tables = "") =>
        Base.Replace("\"PROPS\"", props.Length == 0 ? "" : "," + props).Replace("\"TABLES\"", tables.Length == 0 ? "" : "," + tables);

    private const string Base = """
        {"UnitVisual":[
           {"code":1,"matCode":1,"unitPrefix":"hero","visualSize":1.25},
           {"code":2,"matCode":2,"unitPrefix":"bat","visualSize":1},
           {"code":3,"matCode":3,"unitPrefix":"phantom","visualSize":1},
           {"code":4,"matCode":4,"unitPrefix":"moneybag","visualSize":1},
           {"code":5,"matCode":5,"unitPrefix":"slime","visualSize":1},
           {"code":6,"matCode":6,"unitPrefix":"chest","visualSize":1},
           {"code":7,"matCode":7,"unitPrefix":"witch","visualSize":1},
           {"code":8,"matCode":2,"unitPrefix":"bat_walking","visualSize":1}],
         "MatInfo":[
           {"code":1,"path":"Units/hero"},{"code":2,"path":"Units/bat"},{"code":3,"path":"Units/phantom"},
           {"code":4,"path":"Units/moneybag"},{"code":5,"path":"Units/slime","pallette":"green"},
           {"code":6,"path":"Units/chest"},{"code":7,"path":"Units/witch"}],
         "UserUnItInfo":[{"code":1,"visualCode":1,"propCode":1001}],
         "Friend":[{"code":1,"visualCode":7,"propCode":1101}],
         "Props":[
           {"code":1,"f1":"TxtDuration = 1"},
           {"code":1001,"f1":"MaxHP = 100","f2":"MaxMP = 50","f3":"HpRegenPerSec = 2","f4":"MpRegenPerSec = 1","f5":"Atk = 10"},
           {"code":1101,"f1":"Atk = lv1 * 3"}"PROPS"],
         "SkillHitEffect":[
           {"code":70,"effectType":0,"f1":"Duration = d","f2":"Atk = a","f3":"AfterHeal = h"},
           {"code":71,"effectType":0,"f1":"Duration = 0"},
           {"code":72,"effectType":0,"f1":"Duration = d","needResetAfterTime":true}]"TABLES"}
        """;
}
