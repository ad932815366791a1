using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Screens.Lobby.World;

/// <summary>
/// The one road into battle: every screen that starts a run goes through here. <see cref="TryEnter"/> pays the
/// stamina and then takes the steps of <see cref="Begin"/>: starting values kept, difficulty, a fresh run, floor 1
/// of the stage, the run state reset, and "Battle" loaded through the "DoorAsync" transition. Stamina lives in
/// memory; nothing is saved here.
/// </summary>
public static class StageEntry
{
    public const string BattleSceneName = "Battle";
    public const string TransitionSceneName = "DoorAsync";

    /// <summary>Enters floor 1 of the stage when the player has the "StaminaEnter" stamina, spending it; false (nothing changed) when short.</summary>
    public static bool TryEnter(int stage, float diffLevel = 1)
    {
        var user = UserData.Instance;
        int cost = PlayData.Instance.StaminaEnter;
        if (user.stamina < cost) return false;
        user.stamina -= cost;
        Begin(stage, diffLevel);
        return true;
    }

    /// <summary>The entry's steps after the stamina: for callers that enter without paying (tests, the battle scene opened directly, a retry).</summary>
    public static void Begin(int stage, float diffLevel = 1)
    {
        var play = PlayData.Instance;
        var user = UserData.Instance;
        play.BeforeEnterStage();
        play.diffLevel = diffLevel;
        user.isStarted = true;
        StageSystem.SetStage(stage, 1);
        user.ResetPlayData();
        play.LoadScene(BattleSceneName, TransitionSceneName);
    }
}
