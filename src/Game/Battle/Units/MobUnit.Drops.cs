using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Units;

public partial class MobUnit
{
    /// <summary>Radius of the disc around the mob where scrolls and equipment fall.</summary>
    public const float ItemScatter = 0.3f;

    /// <summary>What one death dropped on the field.</summary>
    public sealed class Drops
    {
        public GameObject? coin, potion, scroll, equipment, gem, key, essence;

        /// <summary>The number of kinds, the places of <see cref="this[int]"/>.</summary>
        public const int KindCount = 7;

        /// <summary>Key, essence, gem, coin, potion, scroll, equipment by place: the order they are registered with the battle.</summary>
        public GameObject? this[int place] => place switch
        {
            0 => key,
            1 => essence,
            2 => gem,
            3 => coin,
            4 => potion,
            5 => scroll,
            6 => equipment,
            _ => throw new ArgumentOutOfRangeException(nameof(place), place, $"a drop's place is 0 to {KindCount - 1}"),
        };

        /// <summary>Nothing dropped.</summary>
        public void Clear() => coin = potion = scroll = equipment = gem = key = essence = null;

        /// <summary>Key, essence, gem, coin, potion, scroll, equipment: the order they are registered with the battle.</summary>
        public IEnumerable<GameObject> InFieldOrder()
        {
            for (int i = 0; i < KindCount; i++)
                if (this[i] is { } o) yield return o;
        }
    }

    // The loot of this mob's last death, filled again at the next (one death a life, read by its death routine).
    private Drops? _drops;

    /// <summary>
    /// The loot of one death. An ordinary mob rolls gold, a potion, a scroll and an equipment item, each against
    /// its own rate; a treasure box (boxCode above 0) gives exactly its box's reward. Gold and essence are
    /// credited to the run here; a gem is credited when its pickup is collected. The drops are this mob's own
    /// object, filled again at its next death.
    /// </summary>
    public Drops DropLoot(int boxCode)
    {
        var drops = _drops ??= new Drops();
        drops.Clear();
        var ff = ObjStore.Instance?.itemOnFieldFont ?? new CriFontInfo();
        var run = PlayData.Instance;
        if (boxCode <= 0)
        {
            if (props.Get("GoldRate") > GameRandom.Value)
            {
                double rate = ObjStore.Instance?.battleSystem?.heroUnit?.props.Get("GoldGotRate") ?? 0;
                int gold = (int)(props.Get("Gold") * rate);
                run.EarnedGold += gold;
                drops.coin = Drop(TemplatePaths.Coin, CoinAni.Type.Gold, gold, scatter: false);
            }
            if (props.Get("HeartRate") > GameRandom.Value) drops.potion = Drop(TemplatePaths.Portion, CoinAni.Type.Portion, 0, scatter: false);
            if (props.Get("ScrollRate") > GameRandom.Value) drops.scroll = DropScroll(ff);
            if (props.Get("ItemRate") > GameRandom.Value) drops.equipment = DropEquipment(ff);
            return drops;
        }

        var box = Lookup.Row(GameData.Instance?.IngameTreasureBox, boxCode);
        if (box == null)
        {
            Log.Error($"MobUnit: mob {mobInfo?.code} carries BOX_CODE {boxCode}, which no IngameTreasureBox row has; it drops nothing");
            return drops;
        }
        switch (box.rewardType)
        {
            case IngameTreasureBox.RewardType.Gold:
                run.EarnedGold += box.rewardVal;
                drops.coin = Drop(TemplatePaths.Coin, CoinAni.Type.Gold, box.rewardVal, scatter: false);
                break;
            case IngameTreasureBox.RewardType.Potion:
                drops.potion = Drop(TemplatePaths.Portion, CoinAni.Type.Portion, 0, scatter: false);
                break;
            case IngameTreasureBox.RewardType.Gem:
                // the pickup credits the gems when it is collected
                drops.gem = Drop(TemplatePaths.ItemGem, CoinAni.Type.Gem, box.rewardVal, scatter: false);
                break;
            case IngameTreasureBox.RewardType.Key:
                drops.key = Drop(TemplatePaths.ItemKey, CoinAni.Type.Key, box.rewardVal, scatter: false);
                break;
            case IngameTreasureBox.RewardType.Equipment:
                drops.equipment = DropEquipment(ff);
                break;
            case IngameTreasureBox.RewardType.Scroll:
                drops.scroll = DropScroll(ff);
                break;
            case IngameTreasureBox.RewardType.Essence:
                run.gotExp += box.rewardVal;
                drops.essence = Drop(TemplatePaths.ItemEssence, CoinAni.Type.Essence, box.rewardVal, scatter: false);
                break;
        }
        return drops;
    }

    /// <summary>
    /// A drop's registration: nothing for no object; collected at once (flown to the hero) when the floor has
    /// been won and the bonus phase is not on; otherwise kept for the floor's end.
    /// </summary>
    public static void CheckItemOnField(BattleSystem bs, GameObject? coinObj)
    {
        if (coinObj == null) return;
        bool bonus = ObjStore.Instance?.SkillSystem?.NowOnBonusStage ?? false;
        if (bs.IsGameEnd && bs.IsWin && !bonus)
        {
            if (bs.IsActiveAndEnabled) bs.StartCoroutine(bs.MoveCoin(coinObj, 0f, null));
            else bs.itemObjOnField.Add(coinObj);
        }
        else bs.itemObjOnField.Add(coinObj);
    }

    // A pickup from the shared pool at the mob's position (or scattered around it), set up with its kind and value.
    private GameObject? Drop(string path, CoinAni.Type type, int value, bool scatter)
    {
        var pool = ObjStore.Instance?.objPool;
        if (pool == null) return null;
        var p = Transform.Position;
        var at = new Vector2(p.X, p.Y);
        if (scatter) at += GameRandom.InsideUnitCircle * ItemScatter;
        var obj = pool.summonObjAndSetPosition(path, new Vector3(at, at.Y * 0.01f));
        if (obj == null)
        {
            Log.Error($"MobUnit: no drop template \"{path}\"");
            return null;
        }
        var coin = obj.GetComponent<CoinAni>();
        if (coin == null)
        {
            Log.Error($"MobUnit: drop template \"{path}\" has no CoinAni");
            return obj;
        }
        coin.Init(type, value);
        return obj;
    }

    // A scroll: a random Equipment row of type Scroll and grade 1, with its name label.
    private GameObject? DropScroll(CriFontInfo ff)
    {
        var item = RandomPick.AnyOf(GameData.Instance?.Equipment, e => e.type == Equipment.EquipType.Scroll && e.grade == 1);
        if (item == null)
        {
            Log.Error("MobUnit: no Equipment row of type Scroll and grade 1 for a scroll drop");
            return null;
        }
        var obj = Drop(TemplatePaths.Scroll, CoinAni.Type.Scroll, item.code, scatter: true);
        Label(obj, item, ff);
        return obj;
    }

    // An equipment item: a drop row chosen by weight, then the item of its equipment code, with its name label.
    private GameObject? DropEquipment(CriFontInfo ff)
    {
        var rows = GameData.Instance?.EquipmentDrop;
        if (rows == null || rows.Count == 0) return null;
        int i = RandomPick.WeightedIndex(rows, r => r.prob);
        // a rounding remainder left after the last row takes the last row
        var pick = rows[i < 0 ? rows.Count - 1 : i];

        var item = RandomPick.AnyOf(GameData.Instance?.Equipment, pick.equipmentCode, static (e, code) => e.code == code);
        if (item == null)
        {
            Log.Error($"MobUnit: EquipmentDrop {pick.code} names equipment {pick.equipmentCode}, which the Equipment table does not have");
            return null;
        }
        var obj = Drop(TemplatePaths.Root + pick.dropPrefeb, CoinAni.Type.Equipment, item.code, scatter: true);
        Label(obj, item, ff);
        return obj;
    }

    private void Label(GameObject? drop, Equipment item, CriFontInfo ff)
    {
        if (drop == null) return;
        var coin = drop.GetComponent<CoinAni>();
        var label = SummonColorFontTextAttach(item.Name?.kor ?? "", ff.color, ff.size, ff.font, ff.outlineColor, drop.Transform);
        if (coin != null && label != null) coin.attachedLabel = label.GameObject;
    }
}
