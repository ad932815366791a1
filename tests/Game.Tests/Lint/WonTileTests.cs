using System.Numerics;
using System.Text.Json.Nodes;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Tables.AI;
using Spellstroke.Game.Lint;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.Battle.Mobs;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Lint;

/// <summary>Tiles won from cards: the lint on their uses, and each won tile doing its part on the next floor.</summary>
public sealed class WonTileTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    private static JsonObject Row(JsonNode doc, string table, string field, int value) =>
        doc[table]!.AsArray().First(r => (int?)r![field] == value)!.AsObject();

    public static TheoryData<int, int, string?> UseCases => new()
    {
        // tile given usableCount 0, card 21 (bottom) retargeted to a tile (0: left as shipped), the finding
        { 10, 0, "Tile row 9 (code 10), field usableCount: usableCount 0: LvUpReward 19 wins this tile, and a won tile with no uses never fires (give it its uses, or -1 for unlimited)" },
        { 1, 0, "Tile row 0 (code 1), field usableCount: usableCount 0: LvUpReward 20 wins this tile, and a won tile with no uses never fires (give it its uses, or -1 for unlimited)" },
        { 13, 0, "Tile row 12 (code 13), field usableCount: usableCount 0: LvUpReward 22 wins this tile, and a won tile with no uses never fires (give it its uses, or -1 for unlimited)" },
        // a centre card wins every tile of its tile set
        { 18, 0, "Tile row 17 (code 18), field usableCount: usableCount 0: LvUpReward 23 wins this tile, and a won tile with no uses never fires (give it its uses, or -1 for unlimited)" },
        // only on the floors' own patterns: a pattern block is not an owned tile and never runs out
        { 2, 0, null },
        // won, but with no skill it never fires, so its uses never count
        { 5, 5, null },
        // won and firing: 0 is the fault, not the card
        { 15, 15, "Tile row 14 (code 15), field usableCount: usableCount 0: LvUpReward 21 wins this tile, and a won tile with no uses never fires (give it its uses, or -1 for unlimited)" },
    };

    [Theory]
    [MemberData(nameof(UseCases))]
    public void A_won_tile_that_fires_needs_its_uses(int tile, int bottomCard, string? finding)
    {
        TestWorld.Create();
        var doc = JsonNode.Parse(TestDocuments.ShippedJson)!;
        Row(doc, "Tile", "code", tile)["usableCount"] = 0;
        if (bottomCard != 0) Row(doc, "LvUpReward", "code", 21)["val"] = bottomCard;

        var findings = DataLint.Run(doc.ToJsonString(), TestDocuments.ContentRoot, _ => true);

        Assert.Equal(finding == null ? [] : [finding], findings);
    }

    public static TheoryData<int, int> ShippedTileCards()
    {
        var cards = new TheoryData<int, int>();
        var data = GameData.Parse(TestDocuments.ShippedJson);
        foreach (var r in data.LvUpReward.Where(r => r.rewardType != LvUpReward.RewardType.Stat))
            cards.Add(r.code, r.rewardType == LvUpReward.RewardType.LeftTile ? 3 : 1);   // stage 3 has room on the left
        return cards;
    }

    [Fact]
    public void The_shipped_tile_cards_give_tiles_on_every_side()
    {
        var data = GameData.Parse(TestDocuments.ShippedJson);
        var kinds = ShippedTileCards().Select(c => data.LvUpReward.First(r => r.code == (int)c[0]).rewardType).ToHashSet();
        Assert.Equal([LvUpReward.RewardType.LeftTile, LvUpReward.RewardType.RightTile, LvUpReward.RewardType.BottomTile, LvUpReward.RewardType.CenterTile],
            kinds.Order());
    }

    [Theory]
    [MemberData(nameof(ShippedTileCards))]
    public void Every_shipped_tile_card_gives_a_tile_that_fires_on_the_next_floor(int card, int stage) =>
        WonTilesDoTheirPart(TestWorld.Create(o => o.ShippedBattle()), card, stage);

    // The bottom card made to give a tile without a skill: a wall stops mobs, a crystal takes missiles' hits, a
    // mirror turns them back.
    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_won_tile_without_a_skill_does_its_part_on_the_next_floor(int tile)
    {
        var world = TestWorld.Create(o => o.ShippedBattle().Edit(d => d.LvUpReward.First(r => r.code == 21).val = tile));
        Assert.True(GameData.Instance!.Tile.First(t => t.code == tile) is { skillCode: 0, basicSkillCode: 0 }, $"tile {tile} has a skill");
        WonTilesDoTheirPart(world, 21, 1);
    }

    // Wins the card on floor 1 and plays floor 2: each tile it gave is on the field and does what its tile says.
    private static void WonTilesDoTheirPart(TestWorld world, int card, int stage)
    {
        var reward = GameData.Instance!.LvUpReward.First(r => r.code == card);
        TestWorld.EnterRun(stage, 2);
        UI_LevelUp.AddIfTile(reward.rewardType, reward.val);
        var won = UserData.Instance.tileReward.ToList();
        Assert.NotEmpty(won);
        world.LoadBattle();
        TestWorld.LoadingDone();
        world.Step("play starts", () => world.Battle.PlayStarted, 600);
        var casts = world.CaptureCasts();

        foreach (var owned in won)
        {
            var block = world.Store.Blocks.Single(b => b.OwnedTile == owned);
            Assert.True(block.GameObject.ActiveInHierarchy, $"the won tile {owned.tileCode} is not on the field");
            var tile = block.TileInfo!;
            if (block.BlockSkill != null) Fires(world, block, owned, casts);
            else if (tile.whenCollideMob == Tile.WhenCollideMob.Block) StopsAMob(world, block);
            else if (tile.whenCollideSkill is Tile.WhenCollideSkill.Hit or Tile.WhenCollideSkill.Reflect) MeetsAMissile(world, block, tile.whenCollideSkill);
            else Assert.Fail($"the won tile {owned.tileCode} neither fires, stops mobs, nor takes or turns missiles: the card gives a tile that does nothing");
        }
    }

    private static void Fires(TestWorld world, Block block, TileReward owned, List<MissileRequest> casts)
    {
        var hero = world.Battle.heroUnit!;
        int before = owned.leftUsableCount;
        var at = new Vector2(block.Transform.Position.X, block.Transform.Position.Y);
        bool Cast() => casts.Any(c => Vector2.Distance(new Vector2(c.HostPos.X, c.HostPos.Y), at) < 0.01f);
        world.Step($"the won tile {owned.tileCode} fires", () =>
        {
            if (block.State == Block.BlockState.Ready) block.ActivateSkill(hero);
            return Cast();
        }, 60 * 20);
        world.Step($"the won tile {owned.tileCode} ends its active time", () => block.State != Block.BlockState.Active, 60 * 5);

        Assert.Equal(before == -1 ? -1 : before - 1, owned.leftUsableCount);
        Assert.Contains(owned, UserData.Instance.tileReward);
        Assert.True(block.GameObject.ActiveSelf);
    }

    // Nothing else on the field but the blocks: no mob of the floor, no plan, no hero's attack.
    private static void ClearField(TestWorld world) => world.EmptyField(keepBlocks: true);

    // A mob walking straight down at the block comes to rest on its upper side.
    private static void StopsAMob(TestWorld world, Block block)
    {
        ClearField(world);
        var top = block.Rect.yMax;
        var mob = world.Battle.SummonMob(new Vector2(block.Rect.Center.X, top + 2.5f), 101)!;
        mob.props.Set("MaxHP", 1e6);
        mob.props.Set("HP", 1e6);
        TestParts.EndSpawn(mob);
        TestParts.Run(mob, Graphs.Make(1, [Graphs.Node(1, ActionStateNode.ActionType.Move, ignore: 99, interval: 1f)]));

        world.RunSeconds(6f);

        Assert.InRange(mob.Transform.Position.Y, top + mob.Radius - 0.1f, top + mob.Radius + 0.15f);
        Assert.False(block.Collider!.IsTrigger);
    }

    // A missile flying straight up into the block: a crystal takes its hit, a mirror sends it back down.
    private static void MeetsAMissile(TestWorld world, Block block, Tile.WhenCollideSkill what)
    {
        ClearField(world);
        var s = TestParts.MakeSkill(201);
        var bowl = TestParts.BowlOf(s);
        var x = block.Rect.Center.X;
        (bowl.moveType, bowl.targetType, bowl.ttVal1, bowl.ttVal2) = (SkillBowl.MoveType.Straight, SkillBowl.TargetType.WorldPos, x, block.Rect.yMax + 10f);
        s.properties.Set("HitCount", 5);
        world.Cast(s, new Vector3(x, block.Rect.yMin - 1.5f, 0f));
        var p = world.OneProjectile();

        if (what == Tile.WhenCollideSkill.Hit)
            world.Step("the crystal takes the missile's hit", () => block.HitRecordCount > 0, 60 * 3);
        else
        {
            world.Step("the mirror turns the missile back", () => p.moveV.Y < 0f, 60 * 3);
            Assert.True(p.Transform.Position.Y < block.Rect.yMin, $"the missile entered the mirror: it is at y {p.Transform.Position.Y}");
        }
    }
}
