using System.Collections;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Effects;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// The level-up cards: each time the run level rises the hero is healed a little and the player picks one of
/// three cards drawn by weight from the rewards whose limits, tile room and conditions allow them.
/// Moments: OnEnable resets the cards (backs up, faces, texts and marks hidden, flips stopped at their first
/// frame); LateUpdate shows the faces with their texts once the first card's flip reaches its third frame.
/// </summary>
public class UI_LevelUp : Behaviour
{
    /// <summary>The four bottom tile places, filled in this order.</summary>
    public static readonly int[] BottomPlaces = [304, 307, 302, 309];

    /// <summary>Formula sets of a card's stats are its value plus this.</summary>
    public const int StatSetOffset = 3000000;

    // The formula sets 3000000 + slot of the equipped items.
    private static readonly int EquipmentSlots = Enum.GetValues<EquipedPart>().Length;

    /// <summary>Seconds the backs stay before the cards can be picked.</summary>
    public const float RevealWait = 1f;

    /// <summary>The flip frame from which the faces show.</summary>
    public const int FaceFrame = 2;

    public Button? lvUpBtn1, lvUpBtn2, lvUpBtn3;
    public bool canHasTileLeft, canHasTileRight, canHasTileBottom;
    public Image? skillBG;
    public Label? skillMsg;
    public ImageAnimation?[] imgAnis = [];
    public GameObject? confirmObj;
    private LvUpReward? _choosenOne;
    public bool showIcon;
    public List<LvUpReward> rewardCandi = new();
    public LvUpReward? reward1, reward2, reward3;
    public bool confirmed;

    private LevelUpCard[]? _cards;

    /// <summary>The card picked, or none; picking one shows its long text and the confirm button.</summary>
    public LvUpReward? ChoosenOne
    {
        get => _choosenOne;
        set
        {
            _choosenOne = value;
            if (value == null) return;
            skillBG?.GameObject.SetActive(true);
            if (skillMsg != null)
            {
                skillMsg.GameObject.SetActive(true);
                skillMsg.Text = value.Desc2?.kor ?? MissingText(value);
            }
            confirmObj?.SetActive(true);
        }
    }

    /// <summary>The three cards' parts (a card button the scene left empty is skipped).</summary>
    public IReadOnlyList<LevelUpCard> Cards => _cards ??= FindCards();

    private LevelUpCard[] FindCards()
    {
        var list = new List<LevelUpCard>(3);
        foreach (var b in new[] { lvUpBtn1, lvUpBtn2, lvUpBtn3 })
            if (b != null) list.Add(LevelUpCard.Of(b));
        return list.ToArray();
    }

    protected override void OnEnable()
    {
        confirmObj?.SetActive(false);
        skillBG?.GameObject.SetActive(false);
        skillMsg?.GameObject.SetActive(false);
        var cards = Cards;
        if (imgAnis.Length != cards.Count) imgAnis = new ImageAnimation?[cards.Count];
        for (int i = 0; i < cards.Count; i++)
        {
            var c = cards[i];
            c.Face?.SetActive(false);
            // the card text shows with the face
            c.Text?.GameObject.SetActive(false);
            imgAnis[i] = c.Flip;
            c.ShowMark(false);
        }
        showIcon = false;
        foreach (var ani in imgAnis)
        {
            if (ani == null || ani.sprites.Count == 0) continue;
            ani.Restart();
            ani.Enabled = false;
        }
    }

    protected override void LateUpdate()
    {
        if (showIcon || imgAnis.Length == 0) return;
        var first = imgAnis[0];
        if (first == null || first.idx < FaceFrame) return;
        var cards = Cards;
        for (int i = 0; i < cards.Count; i++) cards[i].ShowFace(true);
        showIcon = true;
    }

    /// <summary>
    /// Offers the cards and waits for the pick: the panel shows, the cards are drawn, the hero is healed, the
    /// backs stay a second, then the flips run and the confirmed card is taken (tile, count, stats). With no card
    /// to offer the level-up goes on at once without one.
    /// </summary>
    public IEnumerator Process()
    {
        GameObject.SetActive(true);
        SetFlips(false);
        RewardSetting();

        var hero = Hero;
        if (hero != null)
        {
            var p = hero.props;
            p.Set("HP", Math.Min((float)p.Get("HP") + (float)p.Get("CharacterLevelUpHealValue"), (float)p.Get("MaxHP")));
        }

        if (reward1 != null)
        {
            yield return new WaitForSeconds(RevealWait);
            SetFlips(true);
            confirmed = false;
            while (!confirmed) yield return null;
            Take(ChoosenOne!, hero);
        }
        else
        {
            Log.Info("UI_LevelUp: no card can be offered; the level-up goes on without one");
        }

        if (hero != null) UserData.Instance.hp = (int)hero.props.Get("HP");
        GameObject.SetActive(false);
    }

    // The picked card: its tile, its count, then its formula sets.
    private void Take(LvUpReward card, HeroUnit? hero)
    {
        AddIfTile(card.rewardType, card.val);
        var dic = UserData.Instance.lvUpRewardDic;
        dic[card.code] = dic.TryGetValue(card.code, out int n) ? n + 1 : 1;
        if (hero == null) return;
        if (card.rewardType == LvUpReward.RewardType.Stat) UpdateStat(dic, card.val);
        if (card.val2 != 0) UpdateStat(dic, card.val2);
    }

    private void SetFlips(bool on)
    {
        foreach (var ani in imgAnis)
            if (ani != null) ani.Enabled = on;
    }

    /// <summary>Works out the tile room, gathers the candidates and draws and shows the three cards.</summary>
    public void RewardSetting()
    {
        var ud = UserData.Instance;
        var gd = GameData.Instance;
        _choosenOne = null;

        int left = 0, right = 0;
        if (SideGroup() is int group && gd != null)
        {
            foreach (var row in gd.SideTileSet)
            {
                if (row.code != group || !row.isInstallable) continue;
                if (row.position == SideTileSet.Position.Left) left++;
                else if (row.position == SideTileSet.Position.Right) right++;
            }
        }
        canHasTileLeft = OwnedTiles(SideTileSet.Position.Left) < left;
        canHasTileRight = OwnedTiles(SideTileSet.Position.Right) < right;
        canHasTileBottom = OwnedTiles(SideTileSet.Position.Bottom) < BottomPlaces.Length;

        rewardCandi.Clear();
        var heroProps = Hero?.props;
        if (gd != null)
        {
            foreach (var r in gd.LvUpReward)
            {
                if (r.rewardType == LvUpReward.RewardType.LeftTile && !canHasTileLeft) continue;
                if (r.rewardType == LvUpReward.RewardType.RightTile && !canHasTileRight) continue;
                if (r.rewardType == LvUpReward.RewardType.BottomTile && !canHasTileBottom) continue;
                if (!ConditionHolds(r, heroProps)) continue;
                if (Taken(r.code) >= r.maxLv) continue;
                rewardCandi.Add(r);
            }
        }

        reward1 = GetRewardByRandom();
        reward2 = GetRewardByRandom();
        reward3 = GetRewardByRandom();

        var cards = Cards;
        for (int i = 0; i < cards.Count; i++)
        {
            var c = cards[i];
            var r = i switch { 0 => reward1, 1 => reward2, _ => reward3 };
            // a card with nothing to offer is not shown
            c.Button.GameObject.SetActive(r != null);
            c.ShowFace(false);
            if (r == null) continue;
            if (c.Text != null) c.Text.Text = GetRewardDesc(r);
            if (c.Icon != null) c.Icon.Sprite = r.IconSprite;
        }
    }

    /// <summary>
    /// One weighted draw from the candidates, taken out of them; none when no candidate has a weight. A card of
    /// weight 0 is never drawn, and a draw that rounding leaves past the end takes the last weighted card.
    /// </summary>
    public LvUpReward? GetRewardByRandom()
    {
        float sum = 0f;
        foreach (var c in rewardCandi)
            if (c.rate > 0f) sum += c.rate;
        if (sum <= 0f) return null;
        float r = sum * GameRandom.Value;
        int last = -1;
        for (int i = 0; i < rewardCandi.Count; i++)
        {
            float rate = rewardCandi[i].rate;
            if (rate <= 0f) continue;
            last = i;
            r -= rate;
            if (r <= 0f) break;
        }
        var pick = rewardCandi[last];
        rewardCandi.RemoveAt(last);
        return pick;
    }

    /// <summary>"Lv.{n}" over the card's short text, n being the level the card would reach.</summary>
    public static string GetRewardDesc(LvUpReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        return $"Lv.{Taken(reward.code) + 1}\n{reward.Desc1?.kor ?? MissingText(reward)}";
    }

    public void ClickLvUp1() => Pick(0, reward1);

    public void ClickLvUp2() => Pick(1, reward2);

    public void ClickLvUp3() => Pick(2, reward3);

    private void Pick(int index, LvUpReward? reward)
    {
        if (confirmed || reward == null) return;
        ChoosenOne = reward;
        var cards = Cards;
        for (int i = 0; i < cards.Count; i++) cards[i].ShowMark(i == index);
    }

    /// <summary>Confirms the pick; without a picked card on offer there is nothing to confirm.</summary>
    public void ClickConfirm()
    {
        var c = ChoosenOne;
        if (c == null || (c != reward1 && c != reward2 && c != reward3)) return;
        confirmed = true;
    }

    /// <summary>
    /// Pours the formula set <paramref name="statVal"/> of the picked card into the hero's bag as set
    /// <paramref name="statVal"/> + 3000000 with the card's count as "lv"; a rise of "MaxHP" raises "HP" as much.
    /// The set the floor's set-up made for the card's earlier takes (card code + 3000000) goes: the new set
    /// counts every take.
    /// </summary>
    public void UpdateStat(IntIntDic lvdic, int statVal)
    {
        ArgumentNullException.ThrowIfNull(lvdic);
        var hero = Hero;
        var card = ChoosenOne;
        if (hero == null || card == null) return;
        var p = hero.props;
        int k = statVal + StatSetOffset;
        double before = p.Get("MaxHP");
        // codes below the slot count share their set with an equipped item's bonuses (the lint flags them)
        if (card.code >= EquipmentSlots) p.RemovePassive(card.code + Data.Player.Hero.LvUpLayerOffset);
        p.SetParam(k, "lv", lvdic.TryGetValue(card.code, out int n) ? n : 0, true);
        p.ApplyPassive(GameData.PropsOf(statVal), k, true, false);
        double rise = p.Get("MaxHP") - before;
        if (rise > 0) p.Set("HP", p.Get("HP") + rise);
    }

    /// <summary>
    /// Gives a tile card's tile (a stat card gives none): a centre set replaces what was won on its places; a
    /// side tile takes a free installable place of its side at random; a bottom tile takes the first free bottom
    /// place and is on the field at once, clearing whatever tile stood there. With no free place nothing is given.
    /// </summary>
    public static void AddIfTile(LvUpReward.RewardType rt, int val)
    {
        if (rt is < LvUpReward.RewardType.LeftTile or > LvUpReward.RewardType.CenterTile) return;
        var position = (SideTileSet.Position)((int)rt - 1);
        var gd = GameData.Instance;
        var ud = UserData.Instance;
        if (gd == null) return;
        int? group = SideGroup();
        Log.Info("sideTileSetCode " + group);

        if (rt == LvUpReward.RewardType.CenterTile)
        {
            foreach (var row in gd.TileSet)
            {
                if (row.code != val) continue;
                ud.tileReward.RemoveAll(t => t.tileObjCode == row.tileObjectCode);
                ud.tileReward.Add(new TileReward
                {
                    position = SideTileSet.Position.Center,
                    tileCode = row.tileCode,
                    leftUsableCount = row.Tile?.usableCount ?? 0,
                    tileObjCode = row.tileObjectCode,
                });
            }
            return;
        }

        var tile = Lookup.Row(gd.Tile, val);
        if (tile == null)
        {
            Log.Error($"UI_LevelUp: a {rt} card names Tile {val}, which is not in the table; no tile is given");
            return;
        }
        Log.Info("rt " + rt);
        Log.Info("tile " + tile.code);

        if (rt == LvUpReward.RewardType.BottomTile)
        {
            int place = -1;
            foreach (int code in BottomPlaces)
            {
                if (Occupied(code)) continue;
                place = code;
                break;
            }
            if (place < 0)
            {
                Log.Warning($"UI_LevelUp: all {BottomPlaces.Length} bottom places hold a won tile; Tile {val} is not given");
                return;
            }
            var reward = new TileReward { position = position, tileCode = val, leftUsableCount = tile.usableCount, tileObjCode = place };
            ud.tileReward.Add(reward);
            PlaceNow(reward, tile);
            return;
        }

        var free = new List<SideTileSet>();
        if (group is int g)
            foreach (var row in gd.SideTileSet)
                if (row.code == g && row.isInstallable && row.position == position && !Occupied(row.tileObjectCode)) free.Add(row);
        if (free.Count == 0) return;
        var at = free[GameRandom.Range(0, free.Count)];
        ud.tileReward.Add(new TileReward { position = position, tileCode = val, leftUsableCount = tile.usableCount, tileObjCode = at.tileObjectCode });
    }

    // A won bottom tile goes on the field at once, in place of the floor's own tile there, with the summon effect.
    private static void PlaceNow(TileReward reward, Tile tile)
    {
        var store = ObjStore.Instance;
        var pool = store?.objPool;
        if (store == null || pool == null) return;

        for (int i = store.Blocks.Count - 1; i >= 0; i--)
        {
            var b = store.Blocks[i];
            if (b == null || b.IsDestroyed || b.tile?.tileObjectCode != reward.tileObjCode) continue;
            store.Blocks.RemoveAt(i);
            if (b.GameObject.ActiveSelf) b.GameObject.SetActive(false);
        }

        var obj = pool.summonObjWithLimitCnt(tile.PrefebPath, -1);
        if (obj == null) return;
        var block = obj.GetOrCreate<Block>();
        block.Init(reward);
        BattleSystem.LinkBlocks(store.Blocks);
        var heroProps = store.battleSystem?.heroUnit?.props;
        foreach (var b in store.Blocks)
        {
            b.makeOutline();
            if (b == block && heroProps != null) b.FillHeroProp(heroProps);
        }
        pool.summonObjAndSetPosition(ObjStore.FriendSummonFxKey, block.Transform.Position, 1f, 2);
    }

    private static HeroUnit? Hero => ObjStore.Instance?.battleSystem?.heroUnit;

    /// <summary>The side group of the run's stage: that of the stage's first tile pattern.</summary>
    private static int? SideGroup()
    {
        int stage = (int)PlayData.Instance.properties.Get(PlayData.StageStr);
        var rows = GameData.Instance?.TilePattern;
        if (rows != null)
            foreach (var r in rows)
                if (r.stage == stage) return r.sideTileSetCode;
        Log.Error($"UI_LevelUp: stage {stage} has no TilePattern row; no side tile place is known");
        return null;
    }

    private static int OwnedTiles(SideTileSet.Position position)
    {
        int n = 0;
        foreach (var t in UserData.Instance.tileReward)
            if (t.position == position) n++;
        return n;
    }

    private static bool Occupied(int tileObjCode)
    {
        foreach (var t in UserData.Instance.tileReward)
            if (t.tileObjCode == tileObjCode) return true;
        return false;
    }

    private static int Taken(int code) => UserData.Instance.lvUpRewardDic.TryGetValue(code, out int n) ? n : 0;

    // conditions compiled once per text for this panel
    private readonly Dictionary<string, Expression?> _conditions = new(StringComparer.Ordinal);

    // An empty condition holds; otherwise it holds when it evaluates above 0 over the hero's values. A condition
    // that does not compile is reported once and never holds.
    private bool ConditionHolds(LvUpReward r, PropertiesData? hero)
    {
        if (string.IsNullOrWhiteSpace(r.condition)) return true;
        if (!_conditions.TryGetValue(r.condition, out var exp))
        {
            try
            {
                exp = new Expression(r.condition);
            }
            catch (FormulaException ex)
            {
                Log.Error($"UI_LevelUp: LvUpReward {r.code} condition \"{r.condition}\": {ex.Message}; the card is never offered");
                exp = null;
            }
            _conditions[r.condition] = exp;
        }
        if (exp == null) return false;
        return exp.Calculate(hero?.properties ?? Empty) > 0;
    }

    private static readonly Dictionary<string, double> Empty = new();

    private static string MissingText(LvUpReward r) => $"[{r.code}]";
}
