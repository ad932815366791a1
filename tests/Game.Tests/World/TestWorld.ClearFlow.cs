using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Battle;

namespace Spellstroke.Game.Tests.World;

/// <summary>The floor's end: the stage-clear flow, the clear event, the fade and the kill rewards of "Battle".</summary>
internal sealed partial class TestWorld
{
    public sealed partial class Options
    {
        /// <summary>
        /// "Battle" without its stage-clear flow (the component is built switched off): a floor's end stops at the
        /// driver, for tests of the driver's own end and collection.
        /// </summary>
        public Options WithoutClearFlow() => AfterContent(_ =>
            SceneManager.Register(BattleContent.BattleSceneName, scene =>
            {
                Spellstroke.Content.Battle.BattleScene.Build(scene);
                foreach (var flow in GameObject.FindObjectsOfType<UI_StageClearSystem>(includeInactive: true)) flow.Enabled = false;
            }));
    }

    /// <summary>The scene's stage-clear flow.</summary>
    public UI_StageClearSystem ClearFlow =>
        GameObject.FindObjectOfType<UI_StageClearSystem>(includeInactive: true) ?? throw new InvalidOperationException("no stage-clear flow in the scene");

    /// <summary>The scene's clear event.</summary>
    public UI_ClearEvent ClearEvent => Battle.ui_cliearEvent ?? throw new InvalidOperationException("no clear event in the scene");

    /// <summary>The scene's kill rewards.</summary>
    public UI_MobRewardSystem MobRewards => Store.mobRewardSystem ?? throw new InvalidOperationException("no kill rewards in the scene");

    /// <summary>Kills every listed mob now in play (a scripted win: the driver's own end check then wins the floor).</summary>
    public void KillAll()
    {
        foreach (var m in Battle.mobs.ToArray())
            if (m != null && !m.IsDestroyed && m.Enabled && m.GameObject.ActiveInHierarchy && !m.NowDie) m.GotDamage(m.MaxHP * 10, 0);
    }

    /// <summary>
    /// Plays the floor now running to its win by scripted kills: summons placed as they come due are killed
    /// at once until the driver declares the win.
    /// </summary>
    public void WinFloorByKills(int maxFrames = 60 * 120)
    {
        var bs = Battle;
        bs.heroUnit?.props.Set("NoDamage", 1);
        Step($"floor {PlayData.Instance.StageLevel} is won", () =>
        {
            if (bs.IsGameEnd) return bs.IsWin;
            KillAll();
            return false;
        }, maxFrames);
    }
}
