namespace Spellstroke.Game.Data.Tables;

/// <summary>
/// Every "EtcStrs" key the code reads, grouped by screen. Each <see cref="EtcKey"/> field here is a key the lint
/// requires in the document; texts are read only by key (<see cref="GameData.FindEtcStr"/>). Keys built from
/// game data (a property's name) are not here: they are made by <see cref="EtcKey.FromData"/>.
/// </summary>
public static class EtcKeys
{
    // Lobby page titles and the bottom tabs
    public static readonly EtcKey Lobby = EtcKey.Declare("Lobby");
    public static readonly EtcKey Dungeon = EtcKey.Declare("Dungeon");
    public static readonly EtcKey Magic = EtcKey.Declare("Magic");
    public static readonly EtcKey Friend = EtcKey.Declare("Friend");
    public static readonly EtcKey Equipment = EtcKey.Declare("Equipment");
    public static readonly EtcKey Growth = EtcKey.Declare("Growth");
    public static readonly EtcKey Shop = EtcKey.Declare("Shop");

    // Buttons and captions several screens share
    public static readonly EtcKey Close = EtcKey.Declare("Close");
    public static readonly EtcKey Confirm = EtcKey.Declare("Confirm");
    public static readonly EtcKey Buy = EtcKey.Declare("Buy");
    public static readonly EtcKey Equip = EtcKey.Declare("Equip");
    public static readonly EtcKey UnEquip = EtcKey.Declare("UnEquip");
    public static readonly EtcKey MaxLv = EtcKey.Declare("MaxLv");
    public static readonly EtcKey Reward = EtcKey.Declare("Reward");
    public static readonly EtcKey Continue = EtcKey.Declare("Continue");
    public static readonly EtcKey ToLobby = EtcKey.Declare("ToLobby");
    public static readonly EtcKey Yes = EtcKey.Declare("Yes");
    public static readonly EtcKey No = EtcKey.Declare("No");

    // Home page: the hero panel and its stat captions
    public static readonly EtcKey HeroStory = EtcKey.Declare("HeroStory");
    public static readonly EtcKey HeroName = EtcKey.Declare("HeroName");
    public static readonly EtcKey MaxHP = EtcKey.Declare("MaxHP");
    public static readonly EtcKey MaxMP = EtcKey.Declare("MaxMP");
    public static readonly EtcKey Atk = EtcKey.Declare("Atk");
    public static readonly EtcKey Def = EtcKey.Declare("Def");

    // Essence store
    public static readonly EtcKey EssenceStore = EtcKey.Declare("EssenceStore");
    public static readonly EtcKey StoreEssence = EtcKey.Declare("StoreEssence");
    public static readonly EtcKey StoreEssenceGem = EtcKey.Declare("StoreEssenceGem");
    public static readonly EtcKey Withdraw = EtcKey.Declare("Withdraw");
    public static readonly EtcKey Essence = EtcKey.Declare("Essence");

    // World map, stage card, preview and stage rewards; the floor label is also the battle's
    public static readonly EtcKey MaxStateState = EtcKey.Declare("MaxStateState");
    public static readonly EtcKey NotEnoughStamina = EtcKey.Declare("NotEnoughStamina");
    public static readonly EtcKey Play = EtcKey.Declare("Play");
    public static readonly EtcKey Preview = EtcKey.Declare("Preview");
    public static readonly EtcKey DungeonLevel = EtcKey.Declare("DungeonLevel");
    public static readonly EtcKey Gold = EtcKey.Declare("Gold");
    public static readonly EtcKey Gem = EtcKey.Declare("Gem");

    // Equipment, its detail and fusion; grade names are "Grade" + grade
    public static readonly EtcKey ItemCount = EtcKey.Declare("ItemCount");
    public static readonly EtcKey HPStat = EtcKey.Declare("HPStat");
    public static readonly EtcKey AtkStat = EtcKey.Declare("AtkStat");
    public static readonly EtcKey Upgrade = EtcKey.Declare("Upgrade");
    public static readonly EtcKey Fusion = EtcKey.Declare("Fusion");
    public static readonly EtcKey SetMainItem = EtcKey.Declare("SetMainItem");
    public static readonly EtcKey SetMatItem = EtcKey.Declare("SetMatItem");
    public static readonly EtcKey MainItemFusionMax = EtcKey.Declare("MainItemFusionMax");
    public static readonly EtcKey Grade1 = EtcKey.Declare("Grade1");
    public static readonly EtcKey Grade2 = EtcKey.Declare("Grade2");
    public static readonly EtcKey Grade3 = EtcKey.Declare("Grade3");
    public static readonly EtcKey Grade4 = EtcKey.Declare("Grade4");
    public static readonly EtcKey Grade5 = EtcKey.Declare("Grade5");
    public static readonly EtcKey Grade6 = EtcKey.Declare("Grade6");

    // Skill page and its popups; the level button's texts are also the companions'
    public static readonly EtcKey FireEl = EtcKey.Declare("FireEl");
    public static readonly EtcKey WaterEl = EtcKey.Declare("WaterEl");
    public static readonly EtcKey EarthEl = EtcKey.Declare("EarthEl");
    public static readonly EtcKey WindEl = EtcKey.Declare("WindEl");
    public static readonly EtcKey LightEl = EtcKey.Declare("LightEl");
    public static readonly EtcKey DarkEl = EtcKey.Declare("DarkEl");
    public static readonly EtcKey EssenceCostBtnTxt = EtcKey.Declare("EssenceCostBtnTxt");
    public static readonly EtcKey EssenceCostBtnMaxLv = EtcKey.Declare("EssenceCostBtnMaxLv");
    public static readonly EtcKey SkillSlot = EtcKey.Declare("SkillSlot");
    public static readonly EtcKey OpenSlot = EtcKey.Declare("OpenSlot");

    // Companion page: the kind toggles
    public static readonly EtcKey Witch = EtcKey.Declare("Witch");
    public static readonly EtcKey Ninja = EtcKey.Declare("Ninja");
    public static readonly EtcKey Knight = EtcKey.Declare("Knight");
    public static readonly EtcKey Saint = EtcKey.Declare("Saint");
    public static readonly EtcKey Thief = EtcKey.Declare("Thief");
    public static readonly EtcKey Monster = EtcKey.Declare("Monster");

    // Growth page and shop
    public static readonly EtcKey Reset = EtcKey.Declare("Reset");
    public static readonly EtcKey Free = EtcKey.Declare("Free");
    public static readonly EtcKey treasureBoxLeftTime = EtcKey.Declare("treasureBoxLeftTime");
    public static readonly EtcKey treasureBoxLeftTime2 = EtcKey.Declare("treasureBoxLeftTime2");

    // Battle: hit count, pause, level-up cards
    public static readonly EtcKey Hit = EtcKey.Declare("Hit");
    public static readonly EtcKey MaxHit = EtcKey.Declare("MaxHit");
    public static readonly EtcKey Pause = EtcKey.Declare("Pause");
    public static readonly EtcKey LvUpRewardTxt = EtcKey.Declare("LvUpRewardTxt");
    public static readonly EtcKey LevelUp = EtcKey.Declare("LevelUp");
    public static readonly EtcKey ChooseCard = EtcKey.Declare("ChooseCard");

    // Battle: the floor's end, the fairy and the floor summary
    public static readonly EtcKey AskToShowAd = EtcKey.Declare("AskToShowAd");
    public static readonly EtcKey CrushAll = EtcKey.Declare("CrushAll");
    public static readonly EtcKey HP_Change = EtcKey.Declare("HP_Change");
    public static readonly EtcKey MP_Change = EtcKey.Declare("MP_Change");
    public static readonly EtcKey Atk_Change = EtcKey.Declare("Atk_Change");
    public static readonly EtcKey Def_Change = EtcKey.Declare("Def_Change");

    // Battle: results and revival
    public static readonly EtcKey Victory = EtcKey.Declare("Victory");
    public static readonly EtcKey Defeat = EtcKey.Declare("Defeat");
    public static readonly EtcKey Retry = EtcKey.Declare("Retry");
    public static readonly EtcKey Revive = EtcKey.Declare("Revive");
    public static readonly EtcKey LeftRevivalTime = EtcKey.Declare("LeftRevivalTime");
    public static readonly EtcKey NotEnoughGold = EtcKey.Declare("NotEnoughGold");

    // Battle: dice, miracle, danger and the branch buttons
    public static readonly EtcKey Dice = EtcKey.Declare("Dice");
    public static readonly EtcKey Miracle = EtcKey.Declare("Miracle");
    public static readonly EtcKey Danger = EtcKey.Declare("Danger");
    public static readonly EtcKey DiceEventMiracle = EtcKey.Declare("DiceEventMiracle");
    public static readonly EtcKey DiceEventDanger = EtcKey.Declare("DiceEventDanger");
    public static readonly EtcKey DiceEventSelect = EtcKey.Declare("DiceEventSelect");
    public static readonly EtcKey DiceEventNone = EtcKey.Declare("DiceEventNone");
    public static readonly EtcKey Branch = EtcKey.Declare("Branch");
    public static readonly EtcKey BranchMob = EtcKey.Declare("BranchMob");
    public static readonly EtcKey BranchTile = EtcKey.Declare("BranchTile");

    /// <summary>The grade names, grade 1 first.</summary>
    public static readonly IReadOnlyList<EtcKey> Grades = [Grade1, Grade2, Grade3, Grade4, Grade5, Grade6];
}
