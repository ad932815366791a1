/*
 * Covers what happens to drops once a floor is won: landing, flight to the hero, and crediting.
 * Most tests go through WonFloorWithDrop, which wins a floor and lays one drop on it, and then run
 * either the CollectCoins routine for the entire field or MoveCoin for a single drop. Both are
 * coroutines on the battle system, so the world must be stepped until they report done. Results
 * are read from the shared UserData and PlayData, usually as a difference to a value noted
 * beforehand.
 */
using System.Numerics;
using Spellstroke.Content;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Routines;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Loop;

public class DropCollectionTests
{
    // A won floor with one drop of a kind lying on the field.
    private static (TestWorld world, BattleSystem bs, CoinAni coin) WonFloorWithDrop(string path, CoinAni.Type type, int val)
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops().WithoutClearFlow());
        var bs = world.StartFloor();
        // The floor is won before the drop is placed, so the tests begin collection with the
        // battle already over.
        bs.GameEnd(true);
        var obj = ObjStore.Instance!.objPool!.summonObjAndSetPosition(path, new Vector3(1.5f, 2f, 0.02f))!;
        var coin = obj.GetComponent<CoinAni>()!;
        coin.Init(type, val);
        // The drop must be listed here, since this is the field list that CollectCoins works
        // through and leaves empty.
        bs.itemObjOnField.Add(obj);
        return (world, bs, coin);
    }

    private static Coroutine Collect(BattleSystem bs) => bs.StartCoroutine(bs.CollectCoins());

    /// <summary>
    /// Each row pairs a template with its own type and a different amount, so a credit taken from
    /// the wrong source would show.
    /// </summary>
    public static TheoryData<string, CoinAni.Type, int> Kinds => new()
    {
        { TemplatePaths.ItemGem, CoinAni.Type.Gem, 5 },
        { TemplatePaths.ItemEssence, CoinAni.Type.Essence, 30 },
        { TemplatePaths.ItemKey, CoinAni.Type.Key, 2 },
        { TemplatePaths.Coin, CoinAni.Type.Gold, 7 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_collected_drop_credits_what_it_carries(string path, CoinAni.Type type, int val)
    {
        var (world, bs, coin) = WonFloorWithDrop(path, type, val);
        var ud = UserData.Instance;
        // Picks the counter that a type pays into. Gold falls to the default arm and is read from
        // TotalEarnedGold, not from the Gold balance, which is credited separately.
        int Amount() => type switch
        {
            CoinAni.Type.Gem => ud.Gem,
            CoinAni.Type.Essence => ud.Essence,
            CoinAni.Type.Key => ud.Key,
            _ => ud.TotalEarnedGold,
        };
        int before = Amount();

        var run = Collect(bs);
        world.Step("the routine ends", () => run.IsDone, 60 * 10);

        Assert.Equal(before + val, Amount());
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.Empty(bs.itemObjOnField);
    }

    [Fact]
    public void A_potion_heals_by_the_heros_heart_value_up_to_the_maximum()
    {
        var (world, bs, _) = WonFloorWithDrop(TemplatePaths.Portion, CoinAni.Type.Portion, 0);
        var props = bs.heroUnit!.props;
        props.Set("HeartHealValue", 40);
        // HP is 25 below the maximum and the heal is worth 40, so an unclamped heal would
        // overshoot by 15. The drop itself carries 0, which shows that the amount comes from the
        // hero's property.
        props.Set("HP", props.Get("MaxHP") - 25);

        var run = Collect(bs);
        world.Step("the routine ends", () => run.IsDone, 60 * 10);

        Assert.Equal(props.Get("MaxHP"), props.Get("HP"));
    }

    [Theory]
    [InlineData(CoinAni.Type.Scroll)]
    [InlineData(CoinAni.Type.Equipment)]
    public void A_scroll_or_an_item_goes_into_the_inventory(CoinAni.Type type)
    {
        bool scroll = type == CoinAni.Type.Scroll;
        // For these two types the drop's value is an item code, not an amount. The first table row
        // of the wanted kind supplies it: a scroll row for Scroll, any other row for Equipment.
        int code = GameData.Instance!.Equipment.First(e => (e.type == Equipment.EquipType.Scroll) == scroll).code;
        var (world, bs, _) = WonFloorWithDrop(type == CoinAni.Type.Scroll ? TemplatePaths.Scroll : ContentTemplatePaths.ItemEquipment, type, code);
        // An entry with a count of 0 is still one owned item, hence the Max. The sum rises by one
        // whether the pickup adds a new entry or increases a stack.
        int Owned() => UserData.Instance.inventory.Where(i => i.itemCode == code).Sum(i => Math.Max(i.itemCount, 1));
        int before = Owned();

        var run = Collect(bs);
        world.Step("the routine ends", () => run.IsDone, 60 * 10);

        Assert.Equal(before + 1, Owned());
    }

    [Fact]
    public void A_gold_drop_of_seven_counts_up_in_steps_within_half_a_second()
    {
        var (world, bs, coin) = WonFloorWithDrop(TemplatePaths.Coin, CoinAni.Type.Gold, 7);
        var host = world.Host;
        int start = UserData.Instance.TotalEarnedGold;
        var fly = bs.StartCoroutine(bs.MoveCoin(coin.GameObject, 0f, null));
        // The coin disappears on arrival while the routine goes on counting, so sampling starts
        // here and not at the routine's end.
        world.Step("the coin is collected", () => !coin.GameObject.ActiveSelf, 60 * 10);

        var seen = new List<int> { UserData.Instance.TotalEarnedGold - start };
        // The limit of 60 samples keeps a routine that never ends from hanging the test; the
        // IsDone assertion then reports it.
        while (!fly.IsDone && seen.Count < 60)
        {
            host.Step();
            seen.Add(UserData.Instance.TotalEarnedGold - start);
        }

        Assert.True(fly.IsDone);
        Assert.Equal(7, seen[^1]);
        // Half a second at 1/64 s per frame is 32 frames, plus the sample taken on arrival. At
        // least four distinct readings show a gradual rise rather than a jump to 7.
        Assert.True(seen.Count <= 0.5f / TestWorld.Frame + 1, $"{seen.Count} frames");
        Assert.True(seen.Distinct().Count() >= 4, string.Join(",", seen));
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
    }

    [Fact]
    public void A_drop_flies_to_the_hero_and_is_put_away()
    {
        var (world, bs, coin) = WonFloorWithDrop(TemplatePaths.ItemGem, CoinAni.Type.Gem, 1);
        var host = world.Host;
        var victims = new List<GameObject>();
        var label = new GameObject("label");
        coin.attachedLabel = label;
        var hero = bs.heroUnit!.Transform.Position;

        var fly = bs.StartCoroutine(bs.MoveCoin(coin.GameObject, 0.5f, victims));
        // Still within the 0.5 second delay, so the label must be showing; it is hidden and
        // detached only once the flight has taken place.
        host.RunSeconds(0.4f);
        Assert.True(label.ActiveSelf);
        world.Step("the flight ends", () => fly.IsDone, 60 * 10);

        Assert.True(Vector3.Distance(coin.Transform.Position, hero) < BattleSystem.DropArriveDistance);
        // The list handed to MoveCoin receives the collected object. The drop now shows its end
        // visual in place of the resting one.
        Assert.Equal(new[] { coin.GameObject }, victims);
        Assert.False(label.ActiveSelf);
        Assert.Null(coin.attachedLabel);
        Assert.True(coin.end!.GameObject.ActiveSelf);
        Assert.False(coin.stay!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Collecting_with_no_drop_waits_half_a_second_then_credits_the_floor()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops().WithoutClearFlow());
        var host = world.Host;
        var bs = world.StartFloor();
        bs.GameEnd(true);
        var ud = UserData.Instance;
        var pd = PlayData.Instance;
        pd.EarnedGold = 40;
        pd.gotExp = 25;
        int gold = ud.Gold;
        long exp = ud.exp;

        var run = Collect(bs);
        // Just short of the half second, nothing may be credited yet; the ten frames allowed below
        // then cover the remainder.
        host.RunSeconds(0.45f);
        Assert.Equal(gold, ud.Gold);
        world.Step("the routine ends", () => run.IsDone, 10);

        Assert.Equal(gold + 40, ud.Gold);
        // The floor's 40 gold is moved, not copied: the balance gains it and the floor's counter
        // returns to 0. The label on the battle screen shows TotalEarnedGold instead of the
        // balance.
        Assert.Equal(0, pd.EarnedGold);
        Assert.Equal(exp + 25, ud.exp);
        Assert.Equal(ud.TotalEarnedGold.ToString(System.Globalization.CultureInfo.InvariantCulture), bs.goldGot!.Text);
    }

    [Fact]
    public void A_drop_shows_its_landing_then_lies_still_at_its_depth()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops().WithoutClearFlow());
        LoadFloor1(world);
        var obj = ObjStore.Instance!.objPool!.summonObjAndSetPosition(TemplatePaths.Coin, new Vector3(0.5f, 3f, 0))!;
        var coin = obj.GetComponent<CoinAni>()!;
        // A wrong scale is set on purpose so that Init has something to restore to one.
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        coin.Init(CoinAni.Type.Gold, 3);

        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.True(coin.first!.GameObject.ActiveSelf);
        Assert.False(coin.stay!.GameObject.ActiveSelf);
        world.Step("the coin lies still", () => coin.stay.GameObject.ActiveSelf, 60 * 5);
        Assert.False(coin.first.GameObject.ActiveSelf);
        Assert.False(coin.end!.GameObject.ActiveSelf);
        // The coin was summoned at depth 0, so the resting depth is set by the drop and not by its
        // caller.
        Assert.Equal(0.03f, obj.Transform.Position.Z, 5);

        // reused by the pool, it lands again
        obj.SetActive(false);
        // Deactivating the object is enough for the pool to hand it out again. Init is not called
        // this time, so the return to the landing visual must come with the reuse itself.
        var again = ObjStore.Instance.objPool.summonObjAndSetPosition(TemplatePaths.Coin, new Vector3(0, 1, 0))!;
        Assert.Same(obj, again);
        Assert.True(coin.first.GameObject.ActiveSelf);
        Assert.False(coin.end.GameObject.ActiveSelf);
    }

    private static void LoadFloor1(TestWorld world)
    {
        // The run is entered before the scene loads, so the battle comes up for that run; play
        // itself is not started.
        TestWorld.EnterRun(1, 1);
        world.LoadBattle();
    }
}
