/*
 * Checks the pause screen: its slots for the cards taken, the tooltip of a slot, and the buttons
 * that continue or leave for the lobby. Most tests build a floor in play, write the taken cards
 * straight into the player's data with Take, and only then call ShowPause, because the slots are
 * filled from that data on opening. Expected icons and texts come from the game's own card table,
 * looked up by code. The game stands at time scale 0 while the screen is up, so the tooltip has to
 * work without game time passing.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Battle;

public sealed class PauseScreenTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    private static TestWorld Floor() => TestWorld.Create(o => o.ShippedBattle().ChoosingCards().Floor().Playing());

    // cards taken, in the order first taken, each as often as its place in the list plus one
    private static int[] Take(int cards)
    {
        // Reversed so that the order taken differs from the table's order; slots sorted by table
        // row would fail. Take(3) gives the third row a count of 1, the second 2 and the first 3.
        var codes = GameData.Instance!.LvUpReward.Take(cards).Select(r => r.code).Reverse().ToArray();
        var dic = UserData.Instance.lvUpRewardDic;
        // Entries left from the floor's own start would take up slots and shift the expected
        // order.
        dic.Clear();
        for (int i = 0; i < codes.Length; i++) dic[codes[i]] = i + 1;
        return codes;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(10)]
    public void Each_card_taken_gets_a_slot_in_the_order_first_taken(int cards)
    {
        var world = Floor();
        var codes = Take(cards);

        world.Battle.ShowPause();
        world.Step();

        var slots = world.Pause.Slots;
        // The screen has eight slots whatever was taken: with 0 cards all are hidden, with 10 all
        // are filled and the last two cards get none.
        Assert.Equal(8, slots.Count);
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            Assert.Equal(i < cards, s.Root.ActiveSelf);
            if (i >= cards) continue;
            var row = world.Data.LvUpReward.First(r => r.code == codes[i]);
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), s.Count!.Text);
            Assert.Same(row.IconSprite, s.Icon!.Sprite);
            Assert.Equal(new Vector3(3, 3, 3), s.Icon.Transform.LocalScale);
            Assert.Equal(new Vector2(32, 32), s.Icon.RectTransform.SizeDelta);
        }
    }

    [Fact]
    public void A_tapped_slot_shows_its_cards_texts_beside_it_until_the_next_press()
    {
        var world = Floor();
        var codes = Take(3);   // the first slot's card taken once, the third's three times
        var p = world.Pause;
        world.Battle.ShowPause();
        world.Step();
        var slot = p.Slots[2];
        // The tooltip box is the parent of its text, so the box is what is shown, placed and
        // sized.
        var tip = (RectTransform)p.desc!.Transform.Parent!;
        Assert.False(tip.GameObject.ActiveSelf);

        world.Tap(slot.Button!);

        var row = world.Data.LvUpReward.First(r => r.code == codes[2]);
        Assert.True(tip.GameObject.ActiveSelf);
        Assert.Equal(Tooltip(3, row), p.desc.Text);
        Assert.Equal(slot.Button!.Transform.Position + new Vector3(50, -30, 0), tip.Position);
        var label = p.desc.RectTransform.SizeDelta;
        Assert.Equal(new Vector2(p.desc.PreferredWidth, p.desc.PreferredHeight), label);
        // The label takes the text's preferred size and the box is 20 larger each way, so a longer
        // text grows both.
        Assert.Equal(label + new Vector2(20, 20), tip.SizeDelta);

        // a press anywhere hides it, at time scale 0
        Assert.Equal(0f, Time.TimeScale);
        // The press is set by hand instead of with Tap, so the check falls between press and
        // release: the press alone must hide the tooltip.
        Input.SetPointer(new Vector2(10, 10));
        Input.SetButton(0, true);
        world.Step();
        Assert.False(tip.GameObject.ActiveSelf);
        // Released and stepped, so that the next tap counts as a new press.
        Input.SetButton(0, false);
        world.Step();

        // the count is read at the click
        UserData.Instance.lvUpRewardDic[codes[0]] = 5;
        // This slot opened with a count of 1; the tooltip must say 5, which a text prepared on
        // opening would not.
        world.Tap(p.Slots[0].Button!);
        var first = world.Data.LvUpReward.First(r => r.code == codes[0]);
        Assert.Equal(Tooltip(5, first), p.desc.Text);
    }

    /// <summary>
    /// Fills the game's own format string with the count and the card's two descriptions, so the
    /// test follows a change of wording in the data.
    /// </summary>
    private static string Tooltip(int n, LvUpReward row) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, System.Text.CompositeFormat.Parse(GameData.FindEtcStr(EtcKeys.LvUpRewardTxt)), n, row.Desc1!.kor, row.Desc2!.kor);

    [Fact]
    public void Pausing_twice_leaves_each_slot_one_listener()
    {
        var world = Floor();
        Take(2);
        world.Battle.ShowPause();
        world.Battle.Continue();
        world.Battle.ShowPause();
        world.Step();

        // A listener added at each opening without dropping the last one would make 2 here.
        Assert.All(world.Pause.Slots.Take(2), s => Assert.Equal(1, s.Button!.OnClick.ListenerCount));
    }

    [Fact]
    public void Continue_resumes_the_fight()
    {
        var world = Floor();
        // Pauses by key, where the other tests call ShowPause, so the way in from Escape is
        // covered too.
        world.Tap(Key.Escape);
        Assert.True(world.Battle.IsPaused);

        world.Tap((RectTransform)GameObject.Find("ContinueBtn")!.Transform);

        Assert.False(world.Battle.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(world.Battle.pauseCanvas!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_lobby_button_leaves_for_the_lobby()
    {
        var world = Floor();
        bool lobby = false;
        // The registered loader only sets a flag, so the test sees the scene change without
        // building a lobby. It has to be registered before the button is tapped.
        SceneManager.Register(BattleSystem.LobbySceneName, _ => lobby = true);
        world.Battle.ShowPause();
        world.Step();

        world.Tap((RectTransform)GameObject.Find("LobbyBtn")!.Transform);
        world.Step(2);

        Assert.True(lobby);
        // The pause held time at 0; leaving must set it going again or the lobby would start
        // frozen.
        Assert.Equal(1f, Time.TimeScale);
    }
}
