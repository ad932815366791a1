/*
 * Declares the tables that the rest of the class finds by reflection. Each public List field is
 * one table, and its name serves as the JSON key, the table name in errors and the target name in
 * RowRef links. Parse fills the lists, replaces a null one with an empty list and rejects null
 * rows; Init then compiles the tables that hold formulas or graphs.
 */
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Tables.AI;

namespace Spellstroke.Game.Data.Tables;

/// <summary>
/// The game-data document in memory: 52 tables of plain records, each under its JSON key, in the document's
/// order. Loaded once by <see cref="Initialize"/>; read-only afterwards apart from the getters' caches and the
/// compiled formulas and graphs. Lookups search a table in order and take the first match.
/// </summary>
public sealed partial class GameData
{
    /// <summary>
    /// Declaration order matters: TableFields sorts by metadata token, and Tables yields the lists
    /// in that order. The initializers leave a table empty when the document omits it.
    /// </summary>
    public List<UnitVisual> UnitVisual = new();
    public List<MatInfo> MatInfo = new();
    public List<Friend> Friend = new();
    public List<OptionGotInfo> OptionGotInfo = new();
    public List<GotRateProp> GotRateProp = new();
    public List<StageReward> StageReward = new();
    public List<Stage> Stage = new();
    public List<MobInfo> MobInfo = new();
    public List<BowlVisualPrefeb> BowlVisualPrefeb = new();
    public List<UserUnItInfo> UserUnItInfo = new();
    /// <summary>
    /// PropsByCode groups these rows once, on first use, so rows added later would not be found by
    /// code.
    /// </summary>
    public List<Props> Props = new();
    public List<GameCondition> GameCondition = new();
    public List<SubSkillInfo> SubSkillInfo = new();
    public List<SkillInfo> SkillInfo = new();
    public List<SkillHitEffect> SkillHitEffect = new();
    public List<SkillBowl> SkillBowl = new();
    public List<UpgradeReward> UpgradeReward = new();
    public List<LvUpReward> LvUpReward = new();
    public List<Dish> Dish = new();
    public List<SpawnGroup> SpawnGroup = new();
    public List<EquipmentDrop> EquipmentDrop = new();
    public List<Intersection> Intersection = new();
    public List<TileInstallation> TileInstallation = new();
    /// <summary>
    /// The field is Strs but its rows are Str; links and errors go by the field name.
    /// </summary>
    public List<Str> Strs = new();
    public List<EtcStr> EtcStrs = new();
    /// <summary>
    /// Compiled first by Init, whatever its place in this list.
    /// </summary>
    public List<AI_Graph> AI_Graphs = new();
    public List<StageLevel> StageLevel = new();
    public List<ShieldSkillInfo> ShieldSkillInfo = new();
    public List<TileObj> TileObj = new();
    public List<Tile> Tile = new();
    public List<TileSet> TileSet = new();
    public List<TilePattern> TilePattern = new();
    public List<SideTileSet> SideTileSet = new();
    public List<Scroll> Scroll = new();
    public List<UserLevel> UserLevel = new();
    public List<IngameLevel> IngameLevel = new();
    public List<BasicSubSkillInfo> BasicSubSkillInfo = new();
    public List<BasicSkillInfo> BasicSkillInfo = new();
    public List<BasicSkillBowl> BasicSkillBowl = new();
    public List<RandomEvent> RandomEvent = new();
    public List<SpawnPattern> SpawnPattern = new();
    public List<MonsterSpawn> MonsterSpawn = new();
    public List<StagePattern> StagePattern = new();
    public List<RandomEventPattern> RandomEventPattern = new();
    public List<Equipment> Equipment = new();
    public List<EquipmentBonus> EquipmentBonus = new();
    public List<TreasureBox> TreasureBox = new();
    public List<BasicSkillEffectSet> BasicSkillEffectSet = new();
    public List<FairyEvent> FairyEvent = new();
    public List<IngameTreasureBox> IngameTreasureBox = new();
    public List<IngameTreasureBoxSpawn> IngameTreasureBoxSpawn = new();
    public List<Sound> Sound = new();
}
