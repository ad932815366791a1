using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Data.Services;

/// <summary>
/// The object-template paths game code instantiates; the content registers its builders under the same
/// constants. Folders end with "/" and take a name from the data.
/// </summary>
public static class TemplatePaths
{
    /// <summary>The folder of every template; drop rows name their template under it.</summary>
    public const string Root = "Prefebs/";

    public const string MobUnit = "Prefebs/MobUnit";
    public const string HeroUnit = "Prefebs/HeroUnit";
    public const string Missile = "Prefebs/Missile";
    public const string MissileRB = "Prefebs/MissileRB";
    public const string SimpleHit = "Prefebs/Missile/SimpleHit";
    public const string HitCnt = "Prefebs/HitCnt";
    public const string ShieldHit = "Prefebs/vfx/ShieldHit";

    /// <summary>The floating texts: plain, with the number font, and attached with a back plate.</summary>
    public const string InGameText = "Prefebs/InGameText";
    public const string InGameText2 = "Prefebs/InGameText2";
    public const string InGameText3 = "Prefebs/InGameText3";

    public const string Coin = "Prefebs/coin";
    public const string Portion = "Prefebs/portion";
    public const string ItemGem = "Prefebs/itemGem";
    public const string ItemKey = "Prefebs/itemKey";
    public const string ItemEssence = "Prefebs/itemEssence";
    public const string Scroll = "Prefebs/scroll";

    /// <summary>A block without an outline; with one it is <see cref="BlockFolder"/> + outline.</summary>
    public const string Block = "Prefebs/Block";
    public const string BlockFolder = "Prefebs/Block/";

    /// <summary>Stage backgrounds, by the stage row's background name.</summary>
    public const string BackgroundFolder = "Prefebs/BG/";

    /// <summary>Spawn objects of floor mode, by the floor row's spawn-object names.</summary>
    public const string SpawnObjFolder = "Prefebs/SpawnObj/";
}
