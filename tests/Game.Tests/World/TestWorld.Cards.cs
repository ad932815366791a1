using System.Collections;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;

namespace Spellstroke.Game.Tests.World;

/// <summary>The level-up cards and the pause screen of a "Battle" floor, and a finger on them.</summary>
internal sealed partial class TestWorld
{
    /// <summary>The level-up cards inside the clear event.</summary>
    public UI_LevelUp LevelUp =>
        Battle.ui_cliearEvent?.lvUpProcess ?? throw new InvalidOperationException("the clear event has no level-up cards");

    /// <summary>The pause screen on the pause canvas.</summary>
    public UI_Pause Pause =>
        Battle.pauseCanvas?.GameObject.GetComponent<UI_Pause>() ?? throw new InvalidOperationException("the pause canvas has no pause screen");

    /// <summary>A running level-up choice; <see cref="Done"/> once it has ended.</summary>
    public sealed class LevelUpRun
    {
        public bool Done;
    }

    /// <summary>Starts a level-up choice as the clear event runs it (its object shown first), and runs its first frame.</summary>
    public LevelUpRun StartLevelUp()
    {
        var run = new LevelUpRun();
        Battle.ui_cliearEvent!.GameObject.SetActive(true);
        Battle.StartCoroutine(Track(LevelUp.Process(), run));
        Step();
        return run;
    }

    private static IEnumerator Track(IEnumerator routine, LevelUpRun run)
    {
        yield return routine;
        run.Done = true;
    }

    /// <summary>Starts a level-up choice and waits until its cards can be picked.</summary>
    public LevelUpRun LevelUpReady()
    {
        var run = StartLevelUp();
        Step("the cards go live", () => LevelUp.imgAnis.Length > 0 && LevelUp.imgAnis[0]!.Enabled || run.Done, 200);
        return run;
    }

    /// <summary>Taps card 1, 2 or 3, then the confirm button, and runs the frame the choice ends in.</summary>
    public void PickCard(int n)
    {
        Tap(LevelUp.Cards[n - 1].Button);
        Tap((RectTransform)LevelUp.confirmObj!.Transform);
        Step();
    }

    /// <summary>Every card the panel could offer in its last drawing: the three drawn, then those left.</summary>
    public List<int> Offerable()
    {
        var p = LevelUp;
        var codes = new List<int>();
        foreach (var r in new[] { p.reward1, p.reward2, p.reward3 })
            if (r != null) codes.Add(r.code);
        codes.AddRange(p.rewardCandi.Select(r => r.code));
        return codes;
    }

    /// <summary>Won tiles already owned, on the given places of one side (tile 14 at each).</summary>
    public static void Own(SideTileSet.Position side, params int[] places)
    {
        foreach (int place in places)
            UserData.Instance.tileReward.Add(new TileReward { position = side, tileObjCode = place, tileCode = 14, leftUsableCount = 3 });
    }

    /// <summary>The active blocks on the field standing on a tile place.</summary>
    public List<Block> BlocksAt(int place) =>
        Store.Blocks.Where(b => !b.IsDestroyed && b.GameObject.ActiveSelf && b.tile?.tileObjectCode == place).ToList();
}
