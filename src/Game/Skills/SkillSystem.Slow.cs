using Spellstroke.Engine.Core;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;

namespace Spellstroke.Game.Skills;

public sealed partial class SkillSystem
{
    /// <summary>Game seconds since slow motion began eased from 1 down to the registry's slow rate.</summary>
    private void EaseTimeScale()
    {
        var store = ObjStore.Instance;
        float rate = store?.SkillSlowRate ?? 1f;
        float ease = store?.dragSlowTime ?? 0f;
        float t = ease > 0f ? MathF.Min(1f, (Time.time - slowStartTime) / ease) : 1f;
        SetTimeScale(1f + (rate - 1f) * MathF.Max(0f, t));
    }

    /// <summary>Slow motion begins: the time scale is saved, the overlay, path line, markers and bar show.</summary>
    private void StartSlow()
    {
        preTimeScale = Time.TimeScale;
        leftTimeScaleReturnTime = ObjStore.Instance?.SkillSlowDuration ?? 0f;
        slowFxObj?.SetActive(true);
        slowStartTime = Time.time;
        indicatorShowTime = Time.unscaledTime;
        indicatorLine?.GameObject.SetActive(true);
        var path = Path.path;
        if (lineStart != null && path.Count > 0) lineStart.Transform.Position = path[0];
        dragSlider?.GameObject.SetActive(true);
        if (skillIndicator != null)
        {
            skillIndicator.StartColor = oneLvColor;
            skillIndicator.GameObject.SetActive(true);
        }
    }

    /// <summary>Slow motion ends at a release or the floor's end: the saved scale comes back, overlay and aim go.</summary>
    private void EndSlow()
    {
        SetTimeScale(preTimeScale);
        leftTimeScaleReturnTime = 0f;
        slowFxObj?.SetActive(false);
        skillIndicator?.GameObject.SetActive(false);
    }

    /// <summary>Slow motion ran its real seconds out while the finger is still down.</summary>
    private void EndSlowByItself()
    {
        SetTimeScale(preTimeScale);
        slowFxObj?.SetActive(false);
    }

    /// <summary>The pause owns the clock while it is up: a scale set then is the one the resume brings back.</summary>
    private void SetTimeScale(float scale)
    {
        var driver = Driver;
        if (driver != null) driver.SetTimeScale(scale);
        else Time.TimeScale = scale;
    }
}
