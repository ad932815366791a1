using System.Collections;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Lobby.World;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// The older floor-end popup: on a loss it shows <see cref="loseObj"/>; on a win it moves the run to the next floor,
/// lists five stage rewards one by one, records the floor won as the stage's best when it is the next one, and
/// loads the battle again through the transition. It listens only where a scene places it, and the battle scene
/// does not: the clear event already moves to the next floor, and both would advance it twice.
/// Moments: OnEnable subscribes to the floor's end, OnDisable lets go.
/// </summary>
public class UI_BattleEnd : Behaviour
{
    public const int RewardCount = 5;
    public const float StepSeconds = 0.3f;
    public const string ListTitle = "보상 목록\n";

    public Label? rewardText;
    public GameObject? rewardPopup, loseObj;
    public SubscribeObj subscribeObj = new();

    /// <summary>The one wait of every step, reused.</summary>
    public WaitForSeconds waitALittle = new(StepSeconds);

    protected override void OnEnable() =>
        subscribeObj.AddUnsub(EventBus.Subscribe<BattleSystem.GameEndEvent>(GameEndEventHandler));

    protected override void OnDisable() => subscribeObj.UnsubAndClear();

    /// <summary>A loss shows the lose object; a win moves the run one floor on and lists the rewards.</summary>
    public void GameEndEventHandler(BattleSystem.GameEndEvent e)
    {
        if (!e.win)
        {
            loseObj?.SetActive(true);
            return;
        }
        StageSystem.SetStage(StageSystem.StageCode, StageSystem.StageLevel + 1);
        StartCoroutine(RewardProcess());
    }

    /// <summary>
    /// The list title, then five drawn rewards (nothing credited), each shown a step after the last; a stage
    /// without a reward candidate ends the list where it is. Then the floor won is recorded and, three steps
    /// later, the battle is loaded again through the transition.
    /// </summary>
    public IEnumerator RewardProcess()
    {
        int stage = StageSystem.StageCode;
        int won = StageSystem.StageLevel - 1;
        var list = new System.Text.StringBuilder(ListTitle);
        if (rewardText != null) rewardText.Text = list.ToString();
        rewardPopup?.SetActive(true);
        yield return waitALittle;

        for (int i = 0; i < RewardCount; i++)
        {
            StageSystem.RewardResult reward;
            try
            {
                reward = StageSystem.GiveReward();
            }
            catch (InvalidOperationException ex)
            {
                Log.Error("UI_BattleEnd: " + ex.Message);
                yield break;
            }
            list.Append(reward).Append('\n');
            if (rewardText != null) rewardText.Text = list.ToString();
            yield return waitALittle;
        }

        var ud = UserData.Instance;
        if (won == ud.GetMaxStageLv(stage) + 1) ud.ClearedStageLv[stage] = won;

        for (int i = 0; i < 3; i++) yield return waitALittle;
        PlayData.Instance.LoadScene(StageEntry.BattleSceneName, StageEntry.TransitionSceneName);
    }
}
