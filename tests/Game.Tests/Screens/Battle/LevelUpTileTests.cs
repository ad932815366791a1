/*
 * Covers UI_LevelUp.AddIfTile, which turns a tile card into an entry of
 * UserData.Instance.tileReward and, for a bottom tile, into a block on the field. A test first
 * fills places with TestWorld.Own, then calls AddIfTile with a reward type and a code, and
 * compares the owned tiles with the blocks in the world. Bottom tiles go to the first free place
 * in a fixed order, side tiles to any free place the stage has on that side, and a centre card
 * sets its places anew. The last test reaches the same result through a picked card.
 */
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;
using Position = Spellstroke.Game.Data.Tables.SideTileSet.Position;
using RewardType = Spellstroke.Game.Data.Tables.LvUpReward.RewardType;

namespace Spellstroke.Game.Tests.Screens.Battle;

public sealed class LevelUpTileTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// The stage decides which tiles already stand on the field and how many side places there are,
    /// so tests that depend on either choose it.
    /// </summary>
    private static TestWorld Floor(int stage = 1) => TestWorld.Create(o => o.ShippedBattle().ChoosingCards().Floor(1, stage).Playing());

    private static List<TileReward> Owned(Position side) => UserData.Instance.tileReward.Where(t => t.position == side).ToList();

    [Theory]
    [InlineData(new int[0], 304)]
    [InlineData(new[] { 304, 307, 302 }, 309)]
    [InlineData(new[] { 307, 302 }, 304)]   // the tile of 304 was used up: its place is free again
    public void A_bottom_tile_takes_the_first_free_place_and_is_on_the_field_at_once(int[] owned, int expected)
    {
        var world = Floor();
        TestWorld.Own(Position.Bottom, owned);
        // Other summon effects may already be active, so the test compares against this count
        // instead of expecting exactly one.
        var fxBefore = world.Active(ObjStore.FriendSummonFxKey).Count;

        UI_LevelUp.AddIfTile(RewardType.BottomTile, 13);

        var won = Owned(Position.Bottom).Last();
        Assert.Equal((13, expected, -1), (won.tileCode, won.tileObjCode, won.leftUsableCount));
        var block = Assert.Single(world.BlocksAt(expected));
        // The block points at the very entry in tileReward, not at a copy with equal values.
        Assert.Same(won, block.OwnedTile);
        var fx = world.Active(ObjStore.FriendSummonFxKey);
        Assert.Equal(fxBefore + 1, fx.Count);
        Assert.Contains(fx, f => f.Transform.Position == block.Transform.Position);
    }

    [Fact]
    public void A_fifth_bottom_tile_has_no_place_and_is_not_given()
    {
        var world = Floor();
        TestWorld.Own(Position.Bottom, 304, 307, 302, 309);
        // With the four places taken, neither the list of owned tiles nor the number of blocks may
        // grow.
        int blocks = world.Store.Blocks.Count;

        UI_LevelUp.AddIfTile(RewardType.BottomTile, 13);

        Assert.Equal(4, Owned(Position.Bottom).Count);
        Assert.Equal(blocks, world.Store.Blocks.Count);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_won_bottom_tile_clears_the_floors_own_tile_on_its_place(int stage)
    {
        // stage 2 stands a tile on 309, stage 3 one on 304
        var world = Floor(stage);
        int place = stage == 2 ? 309 : 304;
        var own = Assert.Single(world.BlocksAt(place));
        // A tile that belongs to the floor has no OwnedTile; this is how the checks tell it from a
        // won one.
        Assert.Null(own.OwnedTile);
        var others = UI_LevelUp.BottomPlaces.Where(p => p != place).ToList();
        // The won tile has to land on the occupied place. 309 comes last, so the three others are
        // filled first; 304 comes first, so nothing needs to be owned.
        TestWorld.Own(Position.Bottom, place == 309 ? others.ToArray() : []);

        UI_LevelUp.AddIfTile(RewardType.BottomTile, 14);

        var block = Assert.Single(world.BlocksAt(place));
        Assert.Equal(14, block.OwnedTile!.tileCode);
        // the floor's block is off the list (the pool may hand the same object back for the won tile)
        Assert.Single(world.Store.Blocks, b => b.tile?.tileObjectCode == place);
    }

    [Fact]
    public void A_centre_set_replaces_what_was_won_on_its_places()
    {
        Floor();
        // Place 21 already holds tile 1. The set of card 40 must replace that entry with tile 20,
        // not add a second one for 21, and must leave the bottom tile alone.
        UserData.Instance.tileReward.Add(new TileReward { position = Position.Center, tileObjCode = 21, tileCode = 1 });
        TestWorld.Own(Position.Bottom, 304);

        UI_LevelUp.AddIfTile(RewardType.CenterTile, 40);   // 21: tile 20, 22: tile 18

        var centre = Owned(Position.Center).Select(t => (t.tileObjCode, t.tileCode)).ToList();
        Assert.Equal([(21, 20), (22, 18)], centre);
        Assert.Single(Owned(Position.Bottom));
    }

    [Theory]
    [InlineData(new int[0], new[] { 11, 12 })]
    [InlineData(new[] { 11 }, new[] { 12 })]
    [InlineData(new[] { 11, 12 }, new int[0])]
    public void A_side_tile_takes_a_free_installable_place_of_its_side(int[] owned, int[] possible)
    {
        // stage 3 has two left places to install on
        Floor(3);
        TestWorld.Own(Position.Left, owned);

        UI_LevelUp.AddIfTile(RewardType.LeftTile, 10);

        var left = Owned(Position.Left);
        // With both left places taken the card gives nothing, and there is no won tile to look at.
        if (possible.Length == 0)
        {
            Assert.Equal(owned.Length, left.Count);
            return;
        }
        var won = left.Last();
        // With several places free, either one is a valid result.
        Assert.Contains(won.tileObjCode, possible);
        Assert.Equal(10, won.tileCode);
        // No two tiles may share a place.
        Assert.Equal(left.Count, left.Select(t => t.tileObjCode).Distinct().Count());
    }

    [Fact]
    public void A_stat_card_or_an_unknown_tile_gives_no_tile()
    {
        Floor();
        UI_LevelUp.AddIfTile(RewardType.Stat, 3006);
        // 4242 is a code without a tile, so the call ends without adding an entry even though the
        // type is a tile type.
        UI_LevelUp.AddIfTile(RewardType.BottomTile, 4242);
        Assert.Empty(UserData.Instance.tileReward);
    }

    [Fact]
    public void A_bottom_card_picked_on_the_floor_puts_its_tile_on_the_field()
    {
        // Card 22 is the only one left, so the first card must be it. It gives tile 13, which
        // lands on 304 because no bottom place is taken.
        var world = TestWorld.Create(o => o.ShippedBattle().ChoosingCards().Edit(d => d.LvUpReward.RemoveAll(r => r.code != 22)).Floor().Playing());
        world.LevelUpReady();

        world.PickCard(1);

        Assert.Equal(1, UserData.Instance.lvUpRewardDic[22]);
        Assert.Equal(13, Assert.Single(world.BlocksAt(304)).OwnedTile!.tileCode);
    }
}
