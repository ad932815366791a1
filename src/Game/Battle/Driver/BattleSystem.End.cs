using Spellstroke.Engine.Core;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Driver;

public sealed partial class BattleSystem
{
    public const string LobbySceneName = "LoglikeLobby";

    /// <summary>Published on the event bus when a floor ends.</summary>
    public sealed class GameEndEvent
    {
        public bool win;
    }

    /// <summary>The time scale to restore when the pause ends.</summary>
    private float preTimeScale = 1f;

    private bool _paused;

    /// <summary>The pause screen is up.</summary>
    public bool IsPaused => _paused;

    /// <summary>
    /// Ends the floor, once until the flag is cleared: slow motion and the drag end, the hero's HP and MP are
    /// kept for the next floor (a won floor never carries less than 1 HP), mobs and hero stop, the game is
    /// saved and a <see cref="GameEndEvent"/> goes out.
    /// </summary>
    public void GameEnd(bool isWin)
    {
        if (_isGameEnd) return;
        (skillSystem ?? ObjStore.Instance?.SkillSystem)?.Reset();
        IsWin = isWin;
        _isGameEnd = true;

        var ud = UserData.Instance;
        if (heroUnit != null)
        {
            ud.mp = (int)heroUnit.props.Get("MP");
            int hp = (int)heroUnit.props.Get("HP");
            ud.hp = isWin ? Math.Max(hp, 1) : hp;
        }

        foreach (var m in mobs)
            if (m != null && !m.IsDestroyed) m.Enabled = false;
        if (heroUnit != null) heroUnit.Enabled = false;

        // the clear flow saves a win again once it has credited the drops, the experience and the floor
        ud.Save();
        EventBus.Publish(new GameEndEvent { win = isWin });
    }

    /// <summary>
    /// The window closes in battle: a won floor the clear flow has not recorded yet counts as cleared, and the
    /// game is saved (a close mid-flow keeps the floor's end and what the flow credited so far).
    /// </summary>
    protected override void OnApplicationQuit()
    {
        if (ui_cliearEvent is { floorToRecord: true } clear) clear.RecordFloor();
        UserData.Instance.Save();
    }

    /// <summary>The hero's "HP" watch: the two warnings of the HP animator, and the loss at 0.</summary>
    private void OnHeroHP(double hp)
    {
        var store = ObjStore.Instance;
        if (hp_ani != null && store != null && heroUnit != null)
        {
            double max = heroUnit.props.Get("MaxHP");
            hp_ani.SetBool("flashHP", hp < max * store.BloodBarHP);
            hp_ani.SetBool("bloodMark", hp < max * store.BloodScreenHP);
        }
        if (hp <= 0) GameEnd(false);
    }

    // A mob died: off the live list, and its essence (at the hero's rate) into the floor's run experience.
    private void OnMobDie(MobUnit.MobDieEvent e)
    {
        var mob = e.mob;
        if (mob == null) return;
        mobs.Remove(mob);
        float rate = heroUnit != null ? (float)heroUnit.props.Get("EsGotRate") : 0f;
        PlayData.Instance.gotExp += (int)(mob.props.Get("Essence") * rate);
    }

    /// <summary>Shows the pause screen and stops the game clock; a second pause while paused changes nothing.</summary>
    public void ShowPause()
    {
        if (_paused) return;
        _paused = true;
        pauseCanvas?.GameObject.SetActive(true);
        preTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    /// <summary>
    /// Sets the game's time scale. While paused the clock stays stopped and the scale becomes the one the
    /// resume restores.
    /// </summary>
    public void SetTimeScale(float scale)
    {
        if (_paused) preTimeScale = scale;
        else Time.TimeScale = scale;
    }

    /// <summary>Restores the time scale saved by the pause and hides the pause screen.</summary>
    public void Continue()
    {
        _paused = false;
        Time.TimeScale = preTimeScale;
        pauseCanvas?.GameObject.SetActive(false);
    }

    /// <summary>Back to the lobby: normal time, a save, then the lobby scene replaces the battle.</summary>
    public void ToLobby()
    {
        _paused = false;
        Time.TimeScale = 1f;
        UserData.Instance.Save();
        SceneManager.LoadScene(LobbySceneName);
    }
}
