using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Json;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Storage;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Data.Player;

public sealed partial class UserData
{
    /// <summary>The preference key of the save document.</summary>
    public const string SaveKey = "SaveData";

    /// <summary>Where a save text that cannot be read is kept ("SaveData.unreadable", then ".2", ".3", ...).</summary>
    public const string UnreadableSaveKey = "SaveData.unreadable";

    /// <summary>The key the save text was kept under when <see cref="Load"/> could not read it; null when it could.</summary>
    public string? UnreadableSaveKeptUnder { get; private set; }

    /// <summary>
    /// Copies the player state into the save record (lists, the slot array, the hero and the reward map are
    /// shared, the cleared floors copied), stores its JSON under "SaveData" and flushes the store at once.
    /// False when the store could not be written (the store logs why).
    /// </summary>
    public bool Save()
    {
        var s = _SaveData;
        s.rewardStatDic = rewardStatDic;
        s.specialSkillGauge = specialSkillGauge;
        s.inGameLv = inGameLv;
        s.exp = inGameExp;
        s.level = level;
        s.preStageRandomEvent = preStageRandomEvent;
        s.equipmentSlot = equipmentSlot;
        s.intentory = inventory;
        s.bgmOn = bgmOn;
        s.ClearedStageLv = new IntIntDic(ClearedStageLv);
        s.hero = hero;
        s.hp = hp;
        s.mp = mp;
        s.growthInfos = growthInfos;
        s.friends = friends;
        s.fxSoundOn = fxSoundOn;
        s.gem = Gem;
        s.gold = Gold;
        s.lastDishUpdateTime = lastDishUpdateTime;

        s.accountExp = exp;
        s.stamina = stamina;
        s.lastStaminaUpdateSec = lastStaminaUpdateSec;
        s.treasureBoxTime = treasureBoxTime;
        s.essence = Essence;
        s.essenceInStore = EssenceInStore;
        s.essenceGageLv = EssenceGageLv;
        s.essenceStoreLv = EssenceStoreLv;
        s.openSkillSlot5 = openSkillSlot5;
        s.openSkillSlot6 = openSkillSlot6;
        s.key = Key;

        PlayerPrefs.SetString(SaveKey, JsonSetup.Write(s));
        return PlayerPrefs.Save();
    }

    /// <summary>
    /// Reads the save under "SaveData" into the player state; false when there is none. A text that cannot be
    /// read changes nothing: it is kept under <see cref="UnreadableSaveKey"/> (never overwritten), one error
    /// line says so, and false is returned so the game goes on from a new player. The run level and run
    /// experience are not read back; a level of 0 or less reads as 1, a missing or short slot array as empty slots.
    /// </summary>
    public bool Load()
    {
        UnreadableSaveKeptUnder = null;
        string text = PlayerPrefs.GetString(SaveKey, "");
        if (string.IsNullOrEmpty(text)) return false;

        SaveData? doc;
        string problem;
        try
        {
            doc = JsonSetup.Read<SaveData>(text, SaveKey);
            problem = "the document is null, not an object";
        }
        catch (JsonDataException ex)
        {
            doc = null;
            problem = ex.Reason;
        }
        if (doc == null)
        {
            UnreadableSaveKeptUnder = KeepUnreadable(text, problem);
            return false;
        }
        Mend(doc);
        _SaveData = doc;

        bgmOn = doc.bgmOn;
        ClearedStageLv.Clear();
        foreach (var (stage, floor) in doc.ClearedStageLv) ClearedStageLv[stage] = floor;

        // A document without a hero keeps the one there is.
        if (doc.hero != null) hero = doc.hero;
        inventory = doc.intentory;
        equipmentSlot = doc.equipmentSlot!;
        hero.basicSkill?.Init();

        preStageRandomEvent = doc.preStageRandomEvent;
        specialSkillGauge = doc.specialSkillGauge;
        growthInfos = doc.growthInfos;
        hp = doc.hp;
        mp = doc.mp;
        rewardStatDic = doc.rewardStatDic;
        friends = doc.friends;
        fxSoundOn = doc.fxSoundOn;

        properties.Set(GemStr, doc.gem);
        properties.Set(GoldStr, doc.gold);
        lastDishUpdateTime = doc.lastDishUpdateTime;

        exp = doc.accountExp;
        stamina = doc.stamina;
        lastStaminaUpdateSec = doc.lastStaminaUpdateSec;
        treasureBoxTime = doc.treasureBoxTime;
        // The levels first: the caps that formulas derive from them bound what follows.
        EssenceGageLv = doc.essenceGageLv;
        EssenceStoreLv = doc.essenceStoreLv;
        Essence = doc.essence;
        EssenceInStore = doc.essenceInStore;
        openSkillSlot5 = doc.openSkillSlot5;
        openSkillSlot6 = doc.openSkillSlot6;
        Key = doc.key;
        ClearStaleSlots();

        if (doc.level <= 0) doc.level = 1;
        level = doc.level;
        PlayData.Instance.ApplyUserLevel();
        return true;
    }

    /// <summary>Fills what a hand-edited or damaged document left null, and gives the slot array its six entries.</summary>
    private static void Mend(SaveData doc)
    {
        doc.ClearedStageLv ??= new IntIntDic();
        doc.rewardStatDic ??= new IntIntDic();
        doc.dishBuffs = NoNulls(doc.dishBuffs);
        doc.friends = NoNulls(doc.friends);
        doc.growthInfos = NoNulls(doc.growthInfos);
        doc.intentory = NoNulls(doc.intentory);
        doc.treasureBoxTime = NoNulls(doc.treasureBoxTime);
        foreach (var item in doc.intentory) item.usedScrollCount = NoNulls(item.usedScrollCount);
        if (doc.hero != null) doc.hero.skills = NoNulls(doc.hero.skills);

        SeparateCompanions(doc.friends);

        var slots = doc.equipmentSlot;
        if (slots == null || slots.Length != SlotCount)
        {
            var six = new int[SlotCount];
            if (slots != null) Array.Copy(slots, six, Math.Min(slots.Length, SlotCount));
            doc.equipmentSlot = six;
        }
    }

    /// <summary>
    /// Older saves put every bought companion in battle slot 0: a companion whose slot an earlier one holds moves to
    /// the first free battle slot, or out of battle when all are taken.
    /// </summary>
    private static void SeparateCompanions(List<FriendInfo> friends)
    {
        var taken = new bool[FriendSlotCount];
        foreach (var f in friends)
        {
            if (f.slotIdx < 0 || f.slotIdx >= FriendSlotCount) continue;
            if (!taken[f.slotIdx]) { taken[f.slotIdx] = true; continue; }
            f.slotIdx = Array.IndexOf(taken, false);
            if (f.slotIdx >= 0) taken[f.slotIdx] = true;
        }
    }

    private static List<T> NoNulls<T>(List<T>? list) where T : class
    {
        if (list == null) return new List<T>();
        list.RemoveAll(x => x == null);
        return list;
    }

    /// <summary>Keeps an unreadable save text under a key of its own (once per distinct text) and flushes the store; gives the key.</summary>
    private static string KeepUnreadable(string text, string problem)
    {
        string key = UnreadableSaveKey;
        for (int n = 2; PlayerPrefs.HasKey(key); n++)
        {
            if (PlayerPrefs.GetString(key, "") == text)
            {
                Log.Error($"Save: the text under \"{SaveKey}\" cannot be read ({problem}); it is already kept under \"{key}\"; starting from a new player");
                return key;
            }
            key = UnreadableSaveKey + "." + n;
        }
        PlayerPrefs.SetString(key, text);
        PlayerPrefs.Save();
        Log.Error($"Save: the text under \"{SaveKey}\" cannot be read ({problem}); kept it under \"{key}\"; starting from a new player");
        return key;
    }
}
