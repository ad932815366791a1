/*
 * Checks which tiles are laid on the field when a battle loads, and which blocks are then linked
 * for cascades. The layout tests prepare UserData or GameData, load the battle and read the blocks
 * back from ObjStore.Instance. The link test skips the load: it builds two blocks by hand and
 * passes them to BattleSystem.LinkBlocks. Table rows and user data are shared static state, so
 * each test creates a world first and edits them before the call that reads them.
 */
using System.Numerics;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Driver;

public class BlockLayoutTests
{
    /// <summary>
    /// Pairs come in the registry's order, so the tests pin the order of placement as well as the
    /// tiles.
    /// </summary>
    private static (int place, int tile)[] Layout(BattleSystem bs) =>
        ObjStore.Instance!.Blocks.Select(b => (b.tile!.tileObjectCode, b.tile.tileCode)).ToArray();

    /// <summary>
    /// The callback runs after the run is entered and before the battle loads, since the layout is
    /// made from UserData during the load.
    /// </summary>
    private static BattleSystem Floor1(Action<UserData>? before = null)
    {
        var world = TestWorld.Create(o => o.BattleScene());
        TestWorld.EnterRun(1, 1);
        before?.Invoke(UserData.Instance);
        return world.LoadBattle();
    }

    private static TileReward Owned(int place, int tile, SideTileSet.Position at) =>
        new() { tileObjCode = place, tileCode = tile, position = at, leftUsableCount = -1 };

    [Fact]
    public void Pattern_tiles_then_side_tiles()
    {
        var bs = Floor1();

        // side set 1 holds a tile at place 4 and an empty place 5
        Assert.Equal(new[] { (1, 1), (2, 3), (3, 1), (4, 2) }, Layout(bs));
        Assert.Equal(1, PlayData.Instance.CurrentTileSetCode);
        Assert.All(ObjStore.Instance!.Blocks, b => Assert.True(b.GameObject.ActiveSelf));
    }

    [Fact]
    public void Owned_tiles_take_their_places()
    {
        var bs = Floor1(ud => ud.tileReward.Add(Owned(2, 1, SideTileSet.Position.Center)));

        // Against the plain floor, (2, 3) has gone from place 2 and the owned (2, 1) comes last,
        // after the pattern and side tiles.
        Assert.Equal(new[] { (1, 1), (3, 1), (4, 2), (2, 1) }, Layout(bs));
        // The block must hold the very reward object of the user data, not an equal copy.
        Assert.Same(UserData.Instance.tileReward[0], ObjStore.Instance!.Blocks[^1].OwnedTile);
    }

    [Fact]
    public void Owned_bottom_tiles_of_one_kind_are_placed_once()
    {
        var bs = Floor1(ud =>
        {
            ud.tileReward.Add(Owned(2, 2, SideTileSet.Position.Bottom));
            ud.tileReward.Add(Owned(3, 2, SideTileSet.Position.Bottom));
            // This has the same tile code 2 but sits at Right, so the once-only rule for Bottom
            // tiles does not drop it.
            ud.tileReward.Add(Owned(5, 2, SideTileSet.Position.Right));
        });

        // both bottom rewards keep their places free of pattern tiles; only the first is placed
        Assert.Equal(new[] { (1, 1), (4, 2), (2, 2), (5, 2) }, Layout(bs));
    }

    [Fact]
    public void Tile_branch_replaces_the_pattern_sets()
    {
        var bs = Floor1(ud => ud.selectedTileIntersecion = new SelectedBranchInfo(1, 1));

        Assert.Equal(new[] { (1, 2), (2, 1), (3, 2), (4, 2) }, Layout(bs));
        // No pattern set was chosen, so the code stays 0 where the plain floor gives 1.
        Assert.Equal(0, PlayData.Instance.CurrentTileSetCode);
    }

    [Fact]
    public void Random_event_floor_keeps_only_owned_tiles()
    {
        var world = TestWorld.Create(o => o.BattleScene());
        var roll = GameData.Instance!.RandomEventPattern[0];
        // Level 1 with probability 1 makes the event certain on the floor entered below.
        roll.LevelNumber = 1;
        roll.Prob = 1;
        TestWorld.EnterRun(1, 1);
        // A tile branch is selected too, yet none of its tiles show up in the layout: the random
        // event takes precedence.
        UserData.Instance.selectedTileIntersecion = new SelectedBranchInfo(1, 1);
        UserData.Instance.tileReward.Add(Owned(2, 1, SideTileSet.Position.Center));

        var bs = world.LoadBattle();

        Assert.True(bs.nowRandomEvent);
        Assert.Equal(new[] { (2, 1) }, Layout(bs));
        Assert.Same(bs.heroUnitRandomEventParent, bs.heroUnit!.Transform.Parent);
        Assert.False(bs.skillSystem!.Enabled);
        Assert.Empty(bs.summonPlan);
    }

    /// <summary>
    /// The distances 1.0 and 1.2 lie on either side of the linking bound. In the other rows the
    /// blocks are near enough, so the cascade flags decide.
    /// </summary>
    public static TheoryData<string, bool, Tile.CascadingType, bool, float, bool> LinkCases => new()
    {
        // why, target cascades, source cascading type, same tile code, distance, linked
        { "same code, near", true, Tile.CascadingType.Same, true, 1.0f, true },
        { "same code, beyond the bound", true, Tile.CascadingType.Same, true, 1.2f, false },
        { "other code, source cascades to its own", true, Tile.CascadingType.Same, false, 1.0f, false },
        { "other code, source cascades to all", true, Tile.CascadingType.All, false, 1.0f, true },
        { "target does not cascade", false, Tile.CascadingType.All, true, 1.0f, false },
    };

    [Theory]
    [MemberData(nameof(LinkCases))]
    public void Cascade_links(string why, bool targetCascades, Tile.CascadingType sourceType, bool sameCode, float distance, bool linked)
    {
        TestWorld.Create(o => o.BattleScene());
        var data = GameData.Instance!;
        var source = data.Tile[0];
        // With the same code, source and target are one table row, so setting the target's flag
        // sets the source's as well.
        var target = sameCode ? source : data.Tile[1];
        source.cascadingType = sourceType;
        target.isCascading = targetCascades;
        // The source's own flag is off here, so the "cascades to all" row proves that the link
        // depends on the target's flag and the source's type.
        if (!sameCode) source.isCascading = false;

        var a = NewBlock(source.code, 0);
        var b = NewBlock(target.code, distance);
        var blocks = new List<Block> { a, b };

        BattleSystem.LinkBlocks(blocks);

        // Only the direction from a to b is checked, because the two flags play different parts
        // for source and target.
        Assert.True(linked == a.ConnectedBlocks.Contains(b), why);
        Assert.DoesNotContain(a, a.ConnectedBlocks);
    }

    private static Block NewBlock(int tileCode, float x)
    {
        var go = new GameObject("block " + tileCode);
        // Both blocks share one y, so their distance is just the difference in x.
        go.Transform.Position = new Vector3(x, -3.4f, 0);
        var block = go.AddComponent<Block>();
        block.tile = new TileSet { tileCode = tileCode, tileObjectCode = 1 };
        return block;
    }
}
