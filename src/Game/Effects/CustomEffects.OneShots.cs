using System.Collections;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Effects;

// Ready-made chains, a weighted pick and a wait that input speeds up.
public partial class CustomEffects
{
    /// <summary>Shrinks <paramref name="obj"/> from 1 to 0, then deactivates it; a chain run on <paramref name="m"/>.</summary>
    public static CustomEffects bigToSmallEffect(GameObject obj, float duration, Behaviour m) =>
        Run(new CustomEffects().scale(obj, duration, 1f, 0f, inoutQuintic).action(() => obj.SetActive(false)), m);

    /// <summary>Pops <paramref name="obj"/> in with <see cref="ItemScaleAni"/>; a chain run on <paramref name="m"/>.</summary>
    public static CustomEffects smallToBigEffect(GameObject obj, float duration, Behaviour m) =>
        Run(new CustomEffects().itemScaleAni(obj, duration), m);

    /// <summary>Slides <paramref name="obj"/> in from 600 units to the right of where it is.</summary>
    public static CustomEffects FromRightMove(GameObject obj, float duration, Behaviour m)
    {
        var p = obj.Transform.LocalPosition;
        return Run(new CustomEffects().translate(obj, duration, p + new Vector3(600f, 0f, 0f), p, inoutQuintic), m);
    }

    /// <summary>Slides <paramref name="obj"/> out to 600 units to the right of where it is.</summary>
    public static CustomEffects ToRighttMove(GameObject obj, float duration, Behaviour m)
    {
        var p = obj.Transform.LocalPosition;
        return Run(new CustomEffects().translate(obj, duration, p, p + new Vector3(600f, 0f, 0f), inoutQuintic), m);
    }

    private static CustomEffects Run(CustomEffects chain, Behaviour m)
    {
        m.StartCoroutine(chain.it(m));
        return chain;
    }

    /// <summary>
    /// Weighted pick: a draw in [0, sum] (both ends possible) has the rates taken off in order; the first index
    /// that brings it to 0 or below wins; 0 when none does (an empty array too).
    /// </summary>
    public static int ChooseIndex(float[] rates) => Math.Max(0, RandomPick.WeightedIndex(rates));

    /// <summary>
    /// Waits <paramref name="time"/> game-clock seconds, counting <paramref name="inputMul"/> times faster
    /// while a key or button is held or a finger is down; ends early when <paramref name="waitBreakCheck"/> says so.
    /// </summary>
    public static IEnumerator WaitForSecWithoutInput(float time, float inputMul, Func<bool>? waitBreakCheck)
    {
        float t = 0f;
        while (true)
        {
            if (t >= time) yield break;
            if (waitBreakCheck != null && waitBreakCheck()) yield break;
            bool input = Input.AnyKey || Input.TouchCount > 0;
            t += input ? Time.DeltaTime * inputMul : Time.DeltaTime;
            yield return null;
        }
    }
}
