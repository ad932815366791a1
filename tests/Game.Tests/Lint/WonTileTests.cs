using System.Numerics;
using System.Text.Json.Nodes;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Lint;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Lint;

/// <summary>Tiles won from cards: the lint on their uses, and the shipped ones firing once won.</summary>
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

    [Theory]
    [MemberData(nameof(ShippedTileCards))]
    public void Every_shipped_tile_card_gives_a_tile_that_fires_on_the_next_floor(int card, int stage)
    {
        var world = TestWorld.Create(o => o.ShippedBattle());
        var reward = GameData.Instance!.LvUpReward.First(r => r.code == card);
        // won on floor 1, on the field from floor 2 on
        TestWorld.EnterRun(stage, 2);
        UI_LevelUp.AddIfTile(reward.rewardType, reward.val);
        var won = UserData.Instance.tileReward.ToList();
        Assert.NotEmpty(won);
        world.LoadBattle();
        TestWorld.LoadingDone();
        world.Step("play starts", () => world.Battle.PlayStarted, 600);
        var casts = world.CaptureCasts();
        var hero = world.Battle.heroUnit!;

        foreach (var owned in won)
        {
            var block = world.Store.Blocks.Single(b => b.OwnedTile == owned);
            if (block.BlockSkill == null) continue;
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
    }
}
