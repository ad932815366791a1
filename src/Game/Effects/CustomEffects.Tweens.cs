using System.Collections;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Effects;

// Tweens: the first step applies the start value and already one frame's progress; a step whose elapsed
// time has reached the duration applies the end value exactly and ends the routine.
public partial class CustomEffects
{
    /// <summary>Real-clock seconds of this frame, or 0 while the time scale is 0 (the tween holds).</summary>
    private static float RealDelta() => Time.TimeScale == 0f ? 0f : Time.RealDeltaTime;

    private static bool Exists(GameObject? obj) => obj != null && !obj.IsDestroyed;

    /// <summary>Calls <paramref name="action"/> once <paramref name="duration"/> real-clock seconds have passed.</summary>
    public static IEnumerator delay(float duration, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return DelayOn(duration, action, Clock.Real);
    }

    /// <summary>Calls <paramref name="action"/> once <paramref name="duration"/> game-clock seconds have passed.</summary>
    public static IEnumerator delayAppliedTimeScale(float duration, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return DelayOn(duration, action, Clock.Game);
    }

    private static IEnumerator DelayOn(float duration, Action action, Clock clock)
    {
        float t = 0f;
        while (true)
        {
            if (t >= duration)
            {
                action();
                yield break;
            }
            t += clock == Clock.Real ? RealDelta() : Time.DeltaTime;
            yield return null;
        }
    }

    /// <summary>Activates <paramref name="obj"/> and tweens its uniform local scale on the real clock.</summary>
    public static IEnumerator Scale(GameObject obj, float duration, float from, float to, EasingFunc ef) =>
        ScaleTween.Start(obj, duration, from, to, ef);

    // Scale's routine; started for every damage number, so its objects are reused.
    private sealed class ScaleTween : ReusedRoutine<ScaleTween>
    {
        private GameObject? _obj;
        private Transform? _tr;
        private EasingFunc? _ef;
        private float _duration, _from, _to, _t;
        private bool _started, _ended;

        public static ScaleTween Start(GameObject obj, float duration, float from, float to, EasingFunc ef)
        {
            var r = Rent();
            r._obj = obj;
            r._duration = duration;
            r._from = from;
            r._to = to;
            r._ef = ef;
            return r;
        }

        public override bool MoveNext()
        {
            if (_ended) return false;
            float duration = _duration, from = _from, to = _to;
            if (!_started)
            {
                _started = true;
                int run = Run;
                var obj = _obj!;
                obj.SetActive(true);
                if (!StillMine(run)) return false;
                _tr = obj.Transform;
                _tr.LocalScale = new Vector3(from);
                _t = 0f;
            }
            var tr = _tr!;
            if (_t < duration)
            {
                if (Time.TimeScale != 0f)
                {
                    float t = _t += Time.RealDeltaTime;
                    tr.LocalScale = Vector3.One * _ef!(t, from, to - from, duration);
                }
                return true;
            }
            _ended = true;
            tr.LocalScale = new Vector3(to);
            return false;
        }

        protected override void Clear()
        {
            _obj = null;
            _tr = null;
            _ef = null;
            _started = false;
            _ended = false;
        }
    }

    /// <summary>Activates <paramref name="obj"/> and tweens its local scale (per axis) on the real clock.</summary>
    public static IEnumerator VectorScale(GameObject obj, float duration, Vector3 from, Vector3 to, EasingFunc ef)
    {
        obj.SetActive(true);
        var tr = obj.Transform;
        tr.LocalScale = from;
        float t = 0f;
        while (t < duration)
        {
            if (Time.TimeScale != 0f)
            {
                t += Time.RealDeltaTime;
                tr.LocalScale = from + (to - from) * ef(t, 0f, 1f, duration);
            }
            yield return null;
        }
        tr.LocalScale = to;
    }

    /// <summary>A pop-in: from scale 0.01 to 1 with the elastic curve, on the real clock; ends if the object goes.</summary>
    public static IEnumerator ItemScaleAni(GameObject obj, float duration)
    {
        if (!Exists(obj)) yield break;
        obj.SetActive(true);
        var tr = obj.Transform;
        tr.LocalScale = new Vector3(0.01f);
        float t = 0f;
        while (t < duration)
        {
            if (!Exists(obj)) yield break;
            if (Time.TimeScale != 0f)
            {
                t += Time.RealDeltaTime;
                tr.LocalScale = new Vector3(elastic(t, 0f, 1f, duration));
            }
            yield return null;
        }
        if (Exists(obj)) tr.LocalScale = Vector3.One;
    }

    /// <summary>Activates <paramref name="obj"/> and moves its local position on the real clock.</summary>
    public static IEnumerator Translate(GameObject obj, float duration, Vector3 from, Vector3 to, EasingFunc ef) =>
        Move(obj, duration, from, to, ef, world: false, Clock.Real);

    /// <summary>As <see cref="Translate"/>, on the world position.</summary>
    public static IEnumerator TranslateAbsolute(GameObject obj, float duration, Vector3 from, Vector3 to, EasingFunc ef) =>
        Move(obj, duration, from, to, ef, world: true, Clock.Real);

    /// <summary>As <see cref="Translate"/>, on the game clock.</summary>
    public static IEnumerator TranslateWithCurrentTimeScale(GameObject obj, float duration, Vector3 from, Vector3 to, EasingFunc ef) =>
        Move(obj, duration, from, to, ef, world: false, Clock.Game);

    private static IEnumerator Move(GameObject obj, float duration, Vector3 from, Vector3 to, EasingFunc ef, bool world, Clock clock)
    {
        obj.SetActive(true);
        var tr = obj.Transform;
        Place(tr, from, world);
        float t = 0f;
        while (t < duration)
        {
            if (clock == Clock.Game || Time.TimeScale != 0f)
            {
                t += clock == Clock.Game ? Time.DeltaTime : Time.RealDeltaTime;
                Place(tr, from + (to - from) * ef(t, 0f, 1f, duration), world);
            }
            yield return null;
        }
        Place(tr, to, world);
    }

    private static void Place(Transform tr, Vector3 p, bool world)
    {
        if (world) tr.Position = p;
        else tr.LocalPosition = p;
    }

    /// <summary>Moves a UI rectangle's anchored position (x and y) on the real clock; the object is not activated.</summary>
    public static IEnumerator TranslateAnchorPos(RectTransform rt, float duration, Vector3 from, Vector3 to, EasingFunc ef)
    {
        rt.AnchoredPosition = new Vector2(from.X, from.Y);
        float t = 0f;
        while (t < duration)
        {
            if (Time.TimeScale != 0f)
            {
                t += Time.RealDeltaTime;
                var p = from + (to - from) * ef(t, 0f, 1f, duration);
                rt.AnchoredPosition = new Vector2(p.X, p.Y);
            }
            yield return null;
        }
        rt.AnchoredPosition = new Vector2(to.X, to.Y);
    }

    /// <summary>Fades an image's alpha on the unscaled clock, keeping the colour it had at the start.</summary>
    public static IEnumerator AlphaChange(Image img, float from, float to, float duration) => Fade(img, from, to, duration);

    /// <summary>Fades a label's alpha on the unscaled clock, keeping the colour it had at the start.</summary>
    public static IEnumerator AlphaChange(Label txt, float from, float to, float duration) => Fade(txt, from, to, duration);

    private static IEnumerator Fade(Graphic g, float from, float to, float duration)
    {
        float t = 0f;
        var color = g.Color;
        while (t < duration)
        {
            t += Time.UnscaledDeltaTime;
            g.Color = color.WithAlpha(from + (to - from) * MathF.Min(t / duration, 1f));
            yield return null;
        }
        g.Color = color.WithAlpha(to);
    }

    /// <summary>
    /// Calls <paramref name="timeAction"/> with the elapsed game-clock time every step (frozen while the time
    /// scale is 0) until it reaches <paramref name="duration"/>, then <paramref name="cb"/>. The last
    /// <paramref name="timeAction"/> call gets a time at or past the duration.
    /// </summary>
    public static IEnumerator pastTime(Action<float>? timeAction, float duration, Action? cb)
    {
        float t = 0f;
        while (true)
        {
            if (t >= duration)
            {
                cb?.Invoke();
                yield break;
            }
            if (Time.TimeScale != 0f) t += Time.DeltaTime;
            timeAction?.Invoke(t);
            yield return null;
        }
    }
}
