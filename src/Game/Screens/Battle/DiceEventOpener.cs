using System.Collections;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// Where and when the dice rolls: after the cards of the listed floors of each stage, a dice dialog made anew
/// from its template under this object, left up until it is closed or its time runs out (a choice waits longer).
/// The scene sets the floors and times.
/// </summary>
public class DiceEventOpener : Behaviour
{
    /// <summary>The dice dialog's template (a <see cref="UI_DiceEvent"/> at its root).</summary>
    public string templatePath = "";

    /// <summary>Per stage code, the floors after whose cards the dice rolls.</summary>
    public Dictionary<int, int[]> floors = new();

    /// <summary>Seconds of game time an outcome stays when the player does not close it.</summary>
    public float resultSeconds = 4f;

    /// <summary>Seconds of game time the choice waits for a branch before going on without one.</summary>
    public float choiceSeconds = 12f;

    /// <summary>The dialog up now, or null.</summary>
    public UI_DiceEvent? Current { get; private set; }

    /// <summary>Whether the floor of the run state is a dice floor of its stage.</summary>
    public bool IsDue() => IsDue(StageSystem.StageCode, StageSystem.StageLevel);

    public bool IsDue(int stage, int floor) => floors.TryGetValue(stage, out var list) && Array.IndexOf(list, floor) >= 0;

    /// <summary>Makes a dice dialog, waits until it is closed or its time is up, then removes it.</summary>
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
        float waited = 0;
        // the first frame starts the dialog and draws its outcome
        yield return null;
        while (!dice.Closed)
        {
            float limit = dice.Outcome == UI_DiceEvent.Select ? choiceSeconds : resultSeconds;
            if (waited >= limit) break;
            waited += Time.DeltaTime;
            yield return null;
        }
        Current = null;
        GameObject.Destroy(obj);
    }
}
