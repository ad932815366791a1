using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Tests.World;
using Spellstroke.Soak.Checks;
using Spellstroke.Soak.Play;

namespace Spellstroke.Game.Tests.Reliability;

/// <summary>
/// The soak's lobby actions on the shipped lobby, each with an inventory that makes its page do the work: the
/// action's own checks must accept what the page does by its rules.
/// </summary>
public sealed class SoakLobbyActionTests : IDisposable
{
    private TestWorld world = TestWorld.Create(o => o.LobbyScene());
    private readonly LogWatch log = new();

    public void Dispose()
    {
        log.Dispose();
        TestWorld.Reset();
    }

    private static UserData User => UserData.Instance;

    // The action as the soak runs it, from the home page, with the checks watching every frame.
    private string? Run(string action, int seed = 1)
    {
        User.level = 5;
        PlayData.Instance.ApplyUserLevel();
        var checks = new Invariants(seed, log);
        checks.Booted();
        var player = new HeadlessPlayer(world.Host, seed, checks);
        world.Step("the home page is up", () => HeadlessPlayer.InLobby, 60 * 5);
        string? fault = LobbyActions.All.Single(a => a.Name == action).Run(player, new System.Random(seed));
        Assert.True(checks.Faults.Count == 0, string.Join("\n", checks.Faults));
        return fault;
    }

    /// <summary>
    /// The materials' used scrolls come back through the inventory's add: with no stack of those scrolls owned, a
    /// stack is made for each, so a fusion may leave as many entries as before (or one fewer), not two fewer.
    /// </summary>
    [Fact]
    public void A_fusion_whose_materials_carry_scrolls_none_of_which_is_owned_passes_the_soaks_check()
    {
        // three of a kind in every fusion list, so whichever list the action opens has one to fuse
        var mains = new List<InvenItem>();
        foreach (int code in new[] { 101, 201, 301, 401 })
        {
            mains.Add(TestWorld.Give(code, level: 2, usedGold: 40));
            for (int m = 0; m < 2; m++)
            {
                var mat = TestWorld.Give(code, level: 1, usedGold: 25);
                mat.usedScrollCount.Add(new CodeCountPair { code = 1, count = 3 });
                mat.usedScrollCount.Add(new CodeCountPair { code = 2, count = m + 1 });
            }
        }
        Assert.DoesNotContain(User.inventory, e => e.Equipment?.type == Spellstroke.Game.Data.Tables.Equipment.EquipType.Scroll);
        int gold = User.Gold;

        string? fault = Run("fusion: fuse three of a kind");

        Assert.Null(fault);
        int fused = mains.Count(m => m.itemCode % 100 == 2);
        Assert.True(fused >= 1, "the action fused nothing");
        Assert.All(mains.Where(m => m.itemCode % 100 == 2), m => Assert.Equal(2, m.level));
        // each fusion gave back 3 + 3 of scroll 1 and 1 + 2 of scroll 2, in one stack each, and 25 + 25 gold
        Assert.Equal(6 * fused, User.inventory.Single(e => e.itemCode == 1).itemCount);
        Assert.Equal(3 * fused, User.inventory.Single(e => e.itemCode == 2).itemCount);
        Assert.Equal(gold + 50 * fused, User.Gold);
        Assert.Equal(12 - 2 * fused + 2, User.inventory.Count);
    }

    public static TheoryData<string, int> UpgradePrices => new()
    {
        { "NeededGoldAmount = 50 * (EquipmentLevel + 1) * EquipmentGrade", 200 },
        // a price the rows may set: a step for scrolls only
        { "NeededGoldAmount = 0", 0 },
    };

    /// <summary>An upgrade step takes the gold and scrolls its row prices, whatever they come to, and records them on the item.</summary>
    [Theory]
    [MemberData(nameof(UpgradePrices))]
    public void An_upgrade_at_its_rows_price_passes_the_soaks_check(string goldFormula, int gold)
    {
        const string shipped = "NeededGoldAmount = 50 * (EquipmentLevel + 1) * EquipmentGrade";
        Assert.Contains(shipped, TestDocuments.ShippedJson, StringComparison.Ordinal);
        world = TestWorld.Create(o => o.LobbyScene().Data(TestDocuments.ShippedJson.Replace(shipped, goldFormula, StringComparison.Ordinal)));
        var weapon = TestWorld.Give(102, level: 1);
        TestWorld.Give(1, 20);
        int before = User.Gold;

        // the action wears the item or not at random, then upgrades it once
        string? fault = Run("equipment: wear and upgrade an item");

        Assert.Null(fault);
        Assert.Equal(2, weapon.level);
        Assert.Equal(before - gold, User.Gold);
        Assert.Equal(gold, weapon.usedGold);
        Assert.Equal(19, User.inventory.Single(e => e.itemCode == 1).itemCount);
    }
}
