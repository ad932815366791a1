using System.Collections;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;

namespace Spellstroke.Game.Effects;

/// <summary>
/// Fades the canvas group on its object in from alpha 0 to 1 over <see cref="duration"/> unscaled seconds,
/// every time the object is enabled (so it also runs while the game is paused or slowed).
/// Moments: OnEnable finds the group, sets alpha 0 and starts <see cref="FadeIn"/>.
/// </summary>
public class CanvasGroupAlphaChange : Behaviour
{
    public float duration;
    public CanvasGroup? group;

    protected override void OnEnable()
    {
        group = GetComponent<CanvasGroup>()
            ?? throw new InvalidOperationException($"CanvasGroupAlphaChange on '{GameObject.Name}' has no CanvasGroup");
        group.Alpha = 0f;
        StartCoroutine(FadeIn());
    }

    public IEnumerator FadeIn()
    {
        float t = 0f;
        while (true)
        {
            if (t >= duration)
            {
                if (group != null) group.Alpha = 1f;
                yield break;
            }
            if (group != null) group.Alpha = t / duration;
            t += Time.UnscaledDeltaTime;
            yield return null;
        }
    }
}
