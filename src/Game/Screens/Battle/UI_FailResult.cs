using System.Collections;
using System.Globalization;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Lobby.World;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// The result screen of a run, for a defeat and for a cleared stage alike: its title, the stage and floor reached,
/// the gold the run earned, a retry (the world map's entry: stamina, a fresh run, the transition) and the way back
/// to the lobby. Opening it hides the shield and the lower wall and lets the stopped mobs walk off the field.
/// Moments: OnEnable fills the screen.
/// </summary>
public class UI_FailResult : Behaviour
{
    public static readonly EtcKey NotEnoughStaminaKey = EtcKeys.NotEnoughStamina;

    public Label? stageTxt, stageNameTxt, gold, gem;
    public GameObject? goldObj, gemObj, bottomWall;

    /// <summary>The screen's title and the text key it shows ("Victory", "Defeat").</summary>
    public Label? titleTxt;
    public EtcKey titleKey;

    /// <summary>Why a retry was refused; hidden until one is.</summary>
    public Label? reasonTxt;

    private bool _leaving;

    protected override void OnEnable()
    {
        _leaving = false;
        if (reasonTxt != null) reasonTxt.GameObject.SetActive(false);
        if (titleTxt != null && titleKey.Code.Length > 0) titleTxt.Text = GameData.FindEtcStr(titleKey);

        var store = ObjStore.Instance;
        if (store?.HeroShield != null) store.HeroShield.GameObject.SetActive(false);
        bottomWall?.SetActive(false);

        var play = PlayData.Instance;
        if (stageTxt != null) stageTxt.Text = play.StageLevel.ToString(CultureInfo.InvariantCulture);
        if (stageNameTxt != null)
        {
            var row = Lookup.Row(GameData.Instance?.Stage, play.Stage);
            if (row == null) Log.Error($"UI_FailResult: no Stage row with code {play.Stage}; the stage name stays empty");
            stageNameTxt.Text = row?.name?.kor ?? "";
        }

        var bs = store?.battleSystem;
        bs?.heroUnit?.ClearAllBuff();
        if (bs != null)
            foreach (var m in bs.mobs)
                if (m != null && !m.IsDestroyed && m.rb != null)
                    m.rb.Velocity = new Vector2(0, -1) * (float)m.props.Get("MoveSpeed");

        gemObj?.SetActive(false);
        string earned = UserData.Instance.TotalEarnedGold.ToString(CultureInfo.InvariantCulture);
        var goldLabel = goldObj?.GetComponentInChildren<Label>();
        if (goldLabel != null) goldLabel.Text = earned;
        if (gold != null) gold.Text = "+" + earned;
        if (gem != null) gem.Text = "+0";
    }

    /// <summary>
    /// The retry button: the stage again from floor 1 through the world map's entry, paying its stamina. Short of
    /// stamina, the screen stays and says why. Once a retry or the way home is under way, further clicks do nothing.
    /// </summary>
    public void Retry()
    {
        if (_leaving) return;
        Time.TimeScale = 1f;
        var play = PlayData.Instance;
        if (!StageEntry.TryEnter(play.Stage, play.diffLevel))
        {
            Log.Info("UI_FailResult.Retry: not enough stamina");
            if (reasonTxt != null)
            {
                reasonTxt.Text = GameData.FindEtcStr(NotEnoughStaminaKey);
                reasonTxt.GameObject.SetActive(true);
            }
            return;
        }
        _leaving = true;
    }

    /// <summary>The lobby button: back to "LoglikeLobby" (through the driver's way out, which saves, when there is one).</summary>
    public void ToHome()
    {
        if (_leaving) return;
        _leaving = true;
        var bs = ObjStore.Instance?.battleSystem;
        if (bs != null)
        {
            bs.ToLobby();
            return;
        }
        Time.TimeScale = 1f;
        SceneManager.LoadScene(BattleSystem.LobbySceneName);
    }

    /// <summary>Two seconds of game time, then <see cref="ToHome"/>.</summary>
    public IEnumerator ToLobby()
    {
        yield return new WaitForSeconds(2f);
        ToHome();
    }
}
