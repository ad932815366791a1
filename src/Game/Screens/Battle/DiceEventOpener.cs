using System.Collections;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// Where and when the dice rolls: after the cards of the listed floors of each stage, a dice dialog made anew
/// from its template under this object, left up until it is closed. The choice of a branch waits for the player;
/// any other outcome also goes when its time runs out, the time left shown on the dialog. The scene sets the
/// floors and the time.
/// </summary>
public class DiceEventOpener : Behaviour
{
    /// <summary>The dice dialog's template (a <see cref="UI_DiceEvent"/> at its root).</summary>
    public string templatePath = "";

    /// <summary>Per stage code, the floors after whose cards the dice rolls.</summary>
    public Dictionary<int, int[]> floors = new();

    /// <summary>Seconds of game time an outcome other than the choice stays when the player does not close it.</summary>
    public float resultSeconds = 4f;

    /// <summary>The dialog up now, or null.</summary>
    public UI_DiceEvent? Current { get; private set; }

    /// <summary>Whether the floor of the run state is a dice floor of its stage.</summary>
    public bool IsDue() => IsDue(StageSystem.StageCode, StageSystem.StageLevel);

    public bool IsDue(int stage, int floor) => floors.TryGetValue(stage, out var list) && Array.IndexOf(list, floor) >= 0;

    /// <summary>Makes a dice dialog, waits until it is closed (or, but for the choice, its time is up), then removes it.</summary>
    public IEnumerator Open()
    {
        var obj = Templates.Instantiate(templatePath, Transform);
        var dice = obj?.GetComponent<UI_DiceEvent>();
        if (dice == null)
        {
            Log.Error($"DiceEventOpener: template \"{templatePath}\" makes no dice dialog");
            if (obj != null) GameObject.Destroy(obj);
            yield break;
        }
        Current = dice;
        float left = resultSeconds;
        // the first frame starts the dialog and draws its outcome
        yield return null;
        bool timed = dice.Outcome != UI_DiceEvent.Select;
        while (!dice.Closed)
        {
            if (timed)
            {
                if (left <= 0) break;
                dice.ShowTimeLeft(left, resultSeconds);
                left -= Time.DeltaTime;
            }
            yield return null;
        }
        Current = null;
        GameObject.Destroy(obj);
    }
}
