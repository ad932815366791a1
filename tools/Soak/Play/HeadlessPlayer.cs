using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Soak.Checks;

namespace Spellstroke.Soak.Play;

/// <summary>
/// A player without a window: enters a stage from the lobby's map for stamina, plays its floors with seeded
/// random paths and block taps, answers every screen between them, and comes back to the lobby to spend.
/// Every frame it steps goes through <see cref="Frame"/>, so the checks see each one.
/// </summary>
public sealed partial class HeadlessPlayer
{
    /// <summary>Simulated seconds a floor may take before it counts as stuck.</summary>
    public const float FloorBound = 600f;

    private readonly HeadlessHost _host;
    private readonly System.Random _rng;
    private readonly Invariants _checks;

    public HeadlessPlayer(HeadlessHost host, int seed, Invariants checks)
    {
        _host = host;
        _rng = new System.Random(seed);
        _checks = checks;
        Finger = new Finger(host);
    }

    public Finger Finger { get; }

    /// <summary>Floors played (won or lost) since the player was made.</summary>
    public int Floors { get; private set; }

    /// <summary>Whether the lobby's home page is up with no battle loaded.</summary>
    public static bool InLobby =>
        SceneManager.ActiveScene?.Name == BattleSystem.LobbySceneName && SceneManager.GetSceneByName("Battle") == null
        && GameObject.Find("UI_Lobby") is { ActiveInHierarchy: true };

    /// <summary>One frame of play, with the frame checks after it.</summary>
    public void Frame()
    {
        _host.Step();
        _checks.AfterFrame();
    }

    /// <summary>Frames until the condition holds; false when it did not within the frames.</summary>
    public bool Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>
    /// One run: lobby spending, the entry to <paramref name="stage"/> (waiting in the lobby for stamina), the floors,
    /// and the way back to the lobby. False when it stopped on a fault (the checks hold it).
    /// </summary>
    public bool PlayRun(int stage, IReadOnlyList<LobbyAction> actions)
    {
        if (!Until(() => InLobby, 60 * 10)) return _checks.Fail("lobby-reached", "the lobby's home page did not come up");
        foreach (var action in actions)
            if (_rng.NextDouble() < 0.5 && !RunAction(action)) return false;
        if (!WaitForStamina()) return false;
        if (!Enter(stage)) return false;
        return PlayUntilLobby();
    }

    private bool RunAction(LobbyAction action)
    {
        _checks.Action = action.Name;
        try
        {
            string? fault = action.Run(this, _rng);
            if (fault != null) return _checks.Fail("lobby-action", $"{action.Name}: {fault}");
            return Until(() => InLobby, 60 * 5) || _checks.Fail("lobby-action", $"{action.Name}: the home page did not come back");
        }
        finally
        {
            _checks.Action = null;
        }
    }

    // A player short of stamina waits in the lobby: the wall clock runs on while the frames do.
    private bool WaitForStamina()
    {
        var user = UserData.Instance;
        var play = PlayData.Instance;
        long interval = Math.Max(1, play.StaminaRecoveryInterval);
        for (int i = 0; user.stamina < play.StaminaEnter; i++)
        {
            if (i > play.StaminaMax + 2) return _checks.Fail("stamina-recovers", $"stamina stays at {user.stamina} below {play.StaminaEnter}");
            _checks.Clock.Advance(interval);
            Until(() => false, 30);
        }
        return true;
    }

    private bool Enter(int stage)
    {
        var user = UserData.Instance;
        for (int tries = 0; tries < 8; tries++)
        {
            var button = LobbyMap.PlayButton(stage);
            if (button != null && OnScreen(Finger.CentreOf(button)))
            {
                // read at the tap: the clock runs on while the map pages, and a recovery step may fall in the
                // tap's own frames (it gives its points as well)
                int before = user.stamina;
                long mark = user.lastStaminaUpdateSec;
                _checks.Ledger.Note("enter");
                Finger.Tap(button);
                Until(() => false, 2);
                var play = PlayData.Instance;
                long recovered = (user.lastStaminaUpdateSec - mark) / Math.Max(1, play.StaminaRecoveryInterval);
                int expected = (int)Math.Min(before - play.StaminaEnter + Math.Max(0, recovered), play.StaminaMax);
                if (user.stamina != expected)
                    return _checks.Fail("stamina-spent", $"entering stage {stage} left stamina {user.stamina}, from {before} (expected {expected})");
                return Until(() => Battle != null, 60 * 20) || _checks.Fail("battle-loads", $"stage {stage}'s battle did not load");
            }
            // the card is off the map's page: page towards it
            var map = TestlessFind<Spellstroke.Game.Screens.Lobby.World.UI_World>();
            if (map == null) return _checks.Fail("map-shown", "the lobby has no world map");
            float dx = button == null || Finger.CentreOf(button).X > 360 ? -500 : 500;
            Finger.Swipe((Spellstroke.Engine.UI.RectTransform)map.Transform, dx);
            Until(() => false, 30);
        }
        return _checks.Fail("map-card", $"no card of stage {stage} came on screen");
    }

    private static bool OnScreen(System.Numerics.Vector2 p) => p.X > 20 && p.X < 700 && p.Y > 20 && p.Y < 1260;

    private static T? TestlessFind<T>() where T : Component =>
        GameObject.FindObjectsOfType<T>().FirstOrDefault(c => c.GameObject.ActiveInHierarchy);

    /// <summary>The battle driver of the loaded "Battle" (the newest one while the doors swap them).</summary>
    public static BattleSystem? Battle => ObjStore.Instance?.battleSystem is { IsDestroyed: false } bs ? bs : null;

    /// <summary>Whether the page host is on its home page.</summary>
    internal static UI_Page? PageHost => GameObject.FindObjectsOfType<UI_Page>().FirstOrDefault();
}
