using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Json;
using Spellstroke.Engine.Storage;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;
using Spellstroke.Tests.Shared;

namespace Spellstroke.Game.Tests.Screens.Battle;

/// <summary>What a won floor leaves on the disk while its clear flow still waits on the cards, with and without the window closing.</summary>
public sealed class ClearFlowSaveTests : IDisposable
{
    private const int EndHp = 123;
    private const int FloorGold = 37;

    private TempFolder? _prefsDir;

    public void Dispose()
    {
        TestWorld.Reset();
        _prefsDir?.Dispose();
    }

    // closing the window records the won floor (best 1 -> 2); without it the clear event has not recorded it yet
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_won_floor_waiting_on_its_cards_is_on_the_disk_with_its_hp_and_gold(bool closeWindow, int bestFloor)
    {
        var world = TestWorld.Create(o => o.ShippedBattle().ChoosingCards().Edit(d => d.FairyEvent.Clear()));
        _prefsDir = TestWorld.PrefsInTempFolder();
        var ud = UserData.Instance;
        var bs = world.StartFloor(2);
        ud.ClearedStageLv[1] = 1;
        var hero = bs.heroUnit!;
        hero.props.Set("NoDamage", 1);
        hero.props.Set("HpRegenPerSec", 0);
        hero.props.Set("HP", EndHp + 0.6);
        int gold = ud.Gold;
        var pd = PlayData.Instance;
        pd.EarnedGold = FloorGold;
        // enough run experience for one level, so the cards open
        pd.gotExp = Lookup.Row(world.Data.IngameLevel, ud.inGameLv)!.neededEssence + 1 - ud.inGameExp;

        bs.GameEnd(true);
        world.Step("the level-up cards are on offer", () => world.LevelUp.GameObject.ActiveInHierarchy && world.LevelUp.reward1 != null, 60 * 20);
        Assert.Equal(gold + FloorGold, ud.Gold);
        if (closeWindow) GameLoop.SendApplicationQuit();

        // what a restart reads: the folder's file, through a store of its own
        var store = PreferenceStore.InFolder(_prefsDir.Path);
        Assert.True(store.HasKey(UserData.SaveKey), "nothing reached the disk");
        var saved = JsonSetup.Read<SaveData>(store.GetString(UserData.SaveKey), UserData.SaveKey)!;
        Assert.Equal(EndHp, saved.hp);
        Assert.Equal(gold + FloorGold, saved.gold);
        Assert.Equal(bestFloor, saved.ClearedStageLv[1]);
    }
}
