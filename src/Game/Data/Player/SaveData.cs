using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Data.Player;

/// <summary>
/// The save document, stored as JSON under "SaveData". Members are written in this order under these names;
/// a member missing from a document keeps the value given here. The members after <see cref="level"/> came
/// later: older saves read them as these defaults.
/// </summary>
public class SaveData
{
    public int gold;
    public int gem;
    /// <summary>Never written by a save; passes through from the document read.</summary>
    public int gotGold;
    public int hp;
    public int mp;
    public IntIntDic ClearedStageLv = new();
    public IntIntDic rewardStatDic = new();
    /// <summary>Never written by a save; passes through from the document read.</summary>
    public List<DishBuff> dishBuffs = new();
    public List<FriendInfo> friends = new();
    public long lastDishUpdateTime;
    public bool bgmOn = true;
    public bool fxSoundOn = true;
    public Hero? hero;
    public List<GrowthUpInfo> growthInfos = new();
    /// <summary>The run level (written, not read back).</summary>
    public int inGameLv;
    /// <summary>The run experience (written, not read back).</summary>
    public int exp;
    public float specialSkillGauge;
    public bool preStageRandomEvent;
    public List<InvenItem> intentory = new();
    public int[]? equipmentSlot;
    public int level;

    /// <summary>The account experience (cumulative).</summary>
    public long accountExp;
    public int stamina;
    /// <summary>The clock second up to which stamina recovery has been counted.</summary>
    public long lastStaminaUpdateSec;
    public List<TreasureTime> treasureBoxTime = new();
    /// <summary>"Essence" of the player's bag.</summary>
    public int essence;
    /// <summary>"EssenceInStore" of the player's bag.</summary>
    public int essenceInStore;
    /// <summary>"EssenceGageLv" of the player's bag.</summary>
    public int essenceGageLv = 1;
    /// <summary>"EssenceStoreLv" of the player's bag.</summary>
    public int essenceStoreLv = 1;
    public bool openSkillSlot5;
    public bool openSkillSlot6;
    /// <summary>Keys picked up on the field.</summary>
    public int key;
}
