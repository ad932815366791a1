using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Driver;

public sealed partial class BattleSystem
{
    /// <summary>The hero sprite's sorting order on the field.</summary>
    public const int HeroSortingOrder = 5;

    private Action? _heroHpUnsubscribe;

    /// <summary>
    /// The hero of this floor: a pooled unit with its bag assembled from the saved hero, the run's miracle
    /// totals, the mob branches taken and the tile-branch costs, three fresh skills, and HP and MP (full on a
    /// new run, else carried from the previous floor).
    /// </summary>
    internal void SetHeroUnit()
    {
        if (pool == null) return;
        var ud = UserData.Instance;
        var obj = pool.summonObjWithLimitCnt(TemplatePaths.HeroUnit, 5);
        if (obj == null) return;
        var hero = obj.GetOrCreate<HeroUnit>();
        heroUnit = hero;
        hero.Init(1, this);

        var props = hero.props;
        var saved = ud.hero;
        saved.ApplyAll(props);
        var sr = hero.visual?.spRender;
        if (sr != null) sr.SortingOrder = HeroSortingOrder;
        Log.Info("nowRandomEvent" + (nowRandomEvent ? "True" : "False"));

        obj.Transform.SetParent(nowRandomEvent ? heroUnitRandomEventParent : heroUnitParent, false);
        obj.Transform.LocalPosition = Vector3.Zero;

        hero.basicAtkState.autoActive = false;

        foreach (var kv in ud.rewardExtraProp) props.SetLayerValue(UserData.StartClearRewardPropCode, kv.Key, kv.Value);
        props.Set("UserLevel", ud.level);

        var gd = GameData.Instance;
        foreach (int code in ud.mobInterSectionHistory)
        {
            var inter = Lookup.Row(gd?.Intersection, code);
            if (inter == null) continue;
            props.ApplyPassive(GameData.PropsOf(inter.statReward), inter.statReward, true, false);
        }

        foreach (var (key, sum) in TileBranchCosts(ud.tileInterSectionHistory))
            props.SetLayerValue(HeroUnit.TileBranchLayer, key, sum);

        saved.manualSkill = NewHeroSkill(props, "ManualSkillCode");
        saved.activeSkill = NewHeroSkill(props, "ActiveSkillCode");
        saved.basicSkill = NewHeroSkill(props, "AutoSkillCode");

        hero.basicAtkState.Init(saved.basicSkill, hero, null, true, false);

        if (ud.isStarted)
        {
            ud.isStarted = false;
            saved.basicSkill.SetParamFromHost(props);
            hero.basicAtkState.Init(saved.basicSkill, hero, null, true, false);
            hero.basicAtkState.autoActive = true;
            props.Set("HP", props.Get("MaxHP"));
            props.Set("MP", props.Get("MaxMP"));
        }
        else
        {
            props.Set("HP", ud.hp);
            props.Set("MP", ud.mp);
        }

        hero.UpdateSkillParams();

        // one HP watch at a time: the pooled hero keeps its bag from floor to floor
        if (_heroHpUnsubscribe != null)
        {
            _heroHpUnsubscribe();
            unsubcribeActions.Remove(_heroHpUnsubscribe);
        }
        _heroHpUnsubscribe = props.notifier.Subscribe<double>("HP", OnHeroHP);
        unsubcribeActions.Add(_heroHpUnsubscribe);
    }

    private static BasicSkill NewHeroSkill(PropertiesData props, string key)
    {
        var skill = new BasicSkill { skillInfoCode = (int)props.Get(key), lv1 = 1, lv2 = 1, lv3 = 1 };
        skill.Init();
        return skill;
    }

    /// <summary>The summed costs of the tile branches taken, per cost key ("Gold" costs are left out), in first-seen order.</summary>
    internal static List<(string key, double sum)> TileBranchCosts(IEnumerable<int> history)
    {
        var sums = new List<(string key, double sum)>();
        var rows = GameData.Instance?.TileInstallation;
        foreach (int code in history)
        {
            var row = Lookup.Row(rows, code);
            if (row == null || row.costType == "Gold") continue;
            int i = sums.FindIndex(s => s.key == row.costType);
            if (i < 0) sums.Add((row.costType, row.costValue));
            else sums[i] = (row.costType, sums[i].sum + row.costValue);
        }
        return sums;
    }

    /// <summary>Every companion with a slot, at its place beside the hero.</summary>
    internal void SetFriendUnit()
    {
        if (pool == null) return;
        foreach (var f in UserData.Instance.friends)
        {
            if (f.slotIdx < 0) continue;
            var obj = pool.summonObjWithLimitCnt(TemplatePaths.HeroUnit, 6);
            if (obj == null) continue;
            var unit = obj.GetOrCreate<HeroUnit>();
            unit.InitForFriend(f, this, GetFreindPos(f.slotIdx));
            unit.basicAtkSkill?.SetParamFromHost(unit.props);
            obj.Transform.SetParent(heroUnitParent, true);
            friendUnits.Add(unit);
        }
    }

    /// <summary>The world position of a companion place (slots 0..3 are the hero parent's first children).</summary>
    public Vector3 GetFreindPos(int slotIdx)
    {
        if (slotIdx < 0 || slotIdx >= friendPos.Length || friendPos[slotIdx] == null)
        {
            Log.Error($"BattleSystem: no companion place for slot {slotIdx}");
            return heroUnitParent?.Position ?? Vector3.Zero;
        }
        return friendPos[slotIdx]!.Position;
    }

    /// <summary>
    /// The floor's blocks: the tile pattern's sets (or the chosen tile branch's), the side tiles, and the owned
    /// tiles (one bottom tile per tile code), linked for cascades and outlined.
    /// </summary>
    internal void BlockInit()
    {
        var store = ObjStore.Instance;
        if (store == null) return;
        store.Blocks.Clear();
        var ud = UserData.Instance;
        var pd = PlayData.Instance;
        var gd = GameData.Instance;
        int S = (int)pd.properties.Get(PlayData.StageStr);
        int L = pd.StageLevel;

        var pattern = RandomPick.AnyOf(gd?.TilePattern, r => r.Matches(S, L));
        int T = pattern?.tileSetCode ?? 0;
        int D = pattern?.sideTileSetCode ?? 0;
        if (nowRandomEvent)
        {
            T = 0;
            D = 99999;
        }

        if (!nowRandomEvent && ud.selectedTileIntersecion.leftCnt >= 1)
        {
            var branch = Lookup.Row(gd?.TileInstallation, ud.selectedTileIntersecion.code);
            if (branch != null)
            {
                T = branch.tileSetCode;
                D = branch.sideTileSetCode;
            }
        }
        else
        {
            pd.CurrentTileSetCode = T;
        }

        bool Occupied(int tileObjectCode)
        {
            foreach (var r in ud.tileReward)
                if (r.tileObjCode == tileObjectCode) return true;
            return false;
        }

        if (gd != null)
        {
            foreach (var row in gd.TileSet)
                if (row.code == T && !Occupied(row.tileObjectCode)) TakeBlock(row.Tile)?.Init(row);

            foreach (var row in gd.SideTileSet)
            {
                if (row.code != D || row.tileCode == 0 || Occupied(row.tileObjectCode)) continue;
                var set = new TileSet { tileCode = row.tileCode, tileObjectCode = row.tileObjectCode };
                TakeBlock(set.Tile)?.Init(set);
            }
        }

        var bottomCodes = new List<int>();
        foreach (var reward in ud.tileReward.ToArray())
        {
            if (reward.position == SideTileSet.Position.Bottom)
            {
                if (bottomCodes.Contains(reward.tileCode)) continue;
                bottomCodes.Add(reward.tileCode);
            }
            TakeBlock(reward.Tile)?.Init(reward);
        }

        LinkBlocks(store.Blocks);
        var heroProps = heroUnit?.props;
        foreach (var b in store.Blocks)
        {
            b.makeOutline();
            if (heroProps != null) b.FillHeroProp(heroProps);
        }
    }

    /// <summary>
    /// Each block's cascade targets: the other blocks whose tile cascades, of the same tile code unless this
    /// block's tile cascades to all, nearer than half their widths summed plus 0.1.
    /// </summary>
    internal static void LinkBlocks(List<Block> blocks)
    {
        foreach (var b in blocks)
        {
            var linked = new List<Block>();
            var tile = b.tile?.Tile;
            var place = b.tile?.TileObj;
            foreach (var l in blocks)
            {
                if (l == b) continue;
                var lt = l.tile?.Tile;
                var lp = l.tile?.TileObj;
                if (lt == null || tile == null || lp == null || place == null || !lt.isCascading) continue;
                if (tile.cascadingType != Tile.CascadingType.All && lt.code != tile.code) continue;
                float d = Vector2.Distance(b.Transform.Position2, l.Transform.Position2);
                if (d < (lp.width + place.width) * 0.5f + 0.1f) linked.Add(l);
            }
            b.ConnectedBlocks = linked;
        }
    }

    private Block? TakeBlock(Tile? tile)
    {
        if (tile == null || pool == null) return null;
        var obj = pool.summonObjWithLimitCnt(tile.PrefebPath, -1);
        return obj?.GetOrCreate<Block>();
    }
}
