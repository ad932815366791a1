using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Routines;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Properties;

namespace Spellstroke.Game.Battle.Units;

/// <summary>
/// The shield's loop drawn in stages that follow the hero's "HP" share: the stage whose look matches the
/// share on the first layer, cross-faded into the next stage's look on the second layer. Stages are ordered
/// by descending HP rate and the last one has rate 0.
/// </summary>
internal static class ShieldLoop
{
    public const float FrameSeconds = 0.1f;

    /// <summary>The wait of one frame; routines read a timed wait when they yield it, so one serves them all.</summary>
    public static readonly WaitForSeconds FrameWait = new(FrameSeconds);

    /// <summary>
    /// The stage for share <paramref name="r"/>: the last one whose rate is above r (the first when none is);
    /// and the first layer's alpha against the next stage. A share below every rate (data without a 0 stage)
    /// takes the last stage, drawn alone.
    /// </summary>
    public static (int stage, float alpha) Pick(float r, IReadOnlyList<float> rates)
    {
        int n = rates.Count;
        int firstAtOrBelow = -1;
        for (int i = 0; i < n; i++)
            if (rates[i] <= r) { firstAtOrBelow = i; break; }
        if (firstAtOrBelow < 0) return (n - 1, 1f);
        int s = Math.Max(firstAtOrBelow - 1, 0);
        if (s >= n - 1) return (s, 1f);
        float span = rates[s] - rates[s + 1];
        // two stages of the same rate (broken data) show the upper one alone
        float alpha = span > 0 ? (r - rates[s + 1]) / span : 1f;
        return (s, Math.Clamp(alpha, 0f, 1f));
    }

    /// <summary>The hero's "HP" / "MaxHP" (1 without a hero, 0 without a maximum).</summary>
    public static float HeroShare()
    {
        var hero = ObjStore.Instance?.battleSystem?.heroUnit;
        if (hero == null) return 1f;
        double max = hero.props.Get(PropKey.MaxHP);
        return max > 0 ? (float)(hero.props.Get(PropKey.HP) / max) : 0f;
    }

    /// <summary>Frame <paramref name="i"/> of one staged pass on the two layers.</summary>
    public static void ShowFrame(int i, float r, IReadOnlyList<float> rates, IReadOnlyList<IReadOnlyList<Sprite>> frames,
        SpriteRenderer? first, SpriteRenderer? second)
    {
        if (rates.Count == 0) return;
        var (s, alpha) = Pick(r, rates);
        bool blend = s < rates.Count - 1;
        if (first != null)
        {
            first.Sprite = FrameOf(frames[s], i) ?? first.Sprite;
            first.Color = first.Color.WithAlpha(alpha);
        }
        if (second == null) return;
        if (!blend)
        {
            second.Enabled = false;
            return;
        }
        second.Enabled = true;
        second.Sprite = FrameOf(frames[s + 1], i) ?? second.Sprite;
        second.Color = second.Color.WithAlpha(1f - alpha);
    }

    // A stage shorter than the first (broken data) wraps around; an empty one shows nothing new.
    private static Sprite? FrameOf(IReadOnlyList<Sprite> frames, int i) =>
        frames.Count == 0 ? null : frames[i % frames.Count];
}
