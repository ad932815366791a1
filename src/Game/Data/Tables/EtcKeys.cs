namespace Spellstroke.Game.Data.Tables;

/// <summary>
/// Every "EtcStrs" key the code reads, grouped by screen. Each <c>public const string</c> here is a key the lint
/// requires in the document; read texts only through these (<see cref="GameData.FindEtcStr"/>). Keys built from
/// game data (a property's name) are not here.
/// </summary>
public static class EtcKeys
{
    // Lobby page titles and the bottom tabs
    public const string Lobby = "Lobby";
    public const string Dungeon = "Dungeon";
    public const string Magic = "Magic";
    public const string Friend = "Friend";
    public const string Equipment = "Equipment";
    public const string Growth = "Growth";
    public const string Shop = "Shop";

    // Buttons and captions several screens share
    public const string Close = "Close";
    public const string Confirm = "Confirm";
    public const string Buy = "Buy";
    public const string Equip = "Equip";
    public const string UnEquip = "UnEquip";
    public const string MaxLv = "MaxLv";
    public const string Reward = "Reward";
    public const string Continue = "Continue";
    public const string ToLobby = "ToLobby";
    public const string Yes = "Yes";
    public const string No = "No";

    // Home page: the hero panel and its stat captions
    public const string HeroStory = "HeroStory";
    public const string HeroName = "HeroName";
    public const string MaxHP = "MaxHP";
    public const string MaxMP = "MaxMP";
    public const string Atk = "Atk";
    public const string Def = "Def";

    // Essence store
    public const string EssenceStore = "EssenceStore";
    public const string StoreEssence = "StoreEssence";
    public const string StoreEssenceGem = "StoreEssenceGem";
    public const string Withdraw = "Withdraw";
    public const string Essence = "Essence";

    // World map, stage card, preview and stage rewards; the floor label is also the battle's
    public const string MaxStateState = "MaxStateState";
    public const string NotEnoughStamina = "NotEnoughStamina";
    public const string Play = "Play";
    public const string Preview = "Preview";
    public const string DungeonLevel = "DungeonLevel";
    public const string Gold = "Gold";
    public const string Gem = "Gem";

    // Equipment, its detail and fusion; grade names are "Grade" + grade
    public const string ItemCount = "ItemCount";
    public const string HPStat = "HPStat";
    public const string AtkStat = "AtkStat";
    public const string Upgrade = "Upgrade";
    public const string Fusion = "Fusion";
    public const string SetMainItem = "SetMainItem";
    public const string SetMatItem = "SetMatItem";
    public const string MainItemFusionMax = "MainItemFusionMax";
    public const string Grade1 = "Grade1";
    public const string Grade2 = "Grade2";
    public const string Grade3 = "Grade3";
    public const string Grade4 = "Grade4";
    public const string Grade5 = "Grade5";
    public const string Grade6 = "Grade6";

    // Skill page and its popups; the level button's texts are also the companions'
    public const string FireEl = "FireEl";
    public const string WaterEl = "WaterEl";
    public const string EarthEl = "EarthEl";
    public const string WindEl = "WindEl";
    public const string LightEl = "LightEl";
    public const string DarkEl = "DarkEl";
    public const string EssenceCostBtnTxt = "EssenceCostBtnTxt";
    public const string EssenceCostBtnMaxLv = "EssenceCostBtnMaxLv";
    public const string SkillSlot = "SkillSlot";
    public const string OpenSlot = "OpenSlot";

    // Companion page: the kind toggles
    public const string Witch = "Witch";
    public const string Ninja = "Ninja";
    public const string Knight = "Knight";
    public const string Saint = "Saint";
    public const string Thief = "Thief";
    public const string Monster = "Monster";

    // Growth page and shop
    public const string Reset = "Reset";
    public const string Free = "Free";
    public const string treasureBoxLeftTime = "treasureBoxLeftTime";
    public const string treasureBoxLeftTime2 = "treasureBoxLeftTime2";

    // Battle: hit count, pause, level-up cards
    public const string Hit = "Hit";
    public const string MaxHit = "MaxHit";
    public const string Pause = "Pause";
    public const string LvUpRewardTxt = "LvUpRewardTxt";
    public const string LevelUp = "LevelUp";
    public const string ChooseCard = "ChooseCard";

    // Battle: the floor's end, the fairy and the floor summary
    public const string AskToShowAd = "AskToShowAd";
    public const string CrushAll = "CrushAll";
    public const string HP_Change = "HP_Change";
    public const string MP_Change = "MP_Change";
    public const string Atk_Change = "Atk_Change";
    public const string Def_Change = "Def_Change";

    // Battle: results and revival
    public const string Victory = "Victory";
    public const string Defeat = "Defeat";
    public const string Retry = "Retry";
    public const string Revive = "Revive";
    public const string LeftRevivalTime = "LeftRevivalTime";
    public const string NotEnoughGold = "NotEnoughGold";

    // Battle: dice, miracle, danger and the branch buttons
    public const string Dice = "Dice";
    public const string Miracle = "Miracle";
    public const string Danger = "Danger";
    public const string DiceEventMiracle = "DiceEventMiracle";
    public const string DiceEventDanger = "DiceEventDanger";
    public const string DiceEventSelect = "DiceEventSelect";
    public const string DiceEventNone = "DiceEventNone";
    public const string Branch = "Branch";
    public const string BranchMob = "BranchMob";
    public const string BranchTile = "BranchTile";

    /// <summary>The grade names, grade 1 first.</summary>
    public static readonly IReadOnlyList<string> Grades = [Grade1, Grade2, Grade3, Grade4, Grade5, Grade6];
}
