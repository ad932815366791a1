using System.Collections;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Game.Effects;

// Steps, moves towards targets, Bezier paths, jumps and rotations.
public partial class CustomEffects
{
    /// <summary>Calls <paramref name="doneFunc"/> every step, the first inside the starting call, until it returns true.</summary>
    public static IEnumerator ContinuousAction(Func<bool> doneFunc)
    {
        while (!doneFunc()) yield return null;
    }

    /// <summary>As <see cref="ContinuousAction(Func{bool})"/>, then calls <paramref name="endFunc"/> once.</summary>
    public static IEnumerator ContinuousAction(Func<bool> doneFunc, Action endFunc)
    {
        while (!doneFunc()) yield return null;
        endFunc();
    }

    /// <summary>
    /// Moves <paramref name="movingObj"/> to <paramref name="targetPosObj"/> at the speed that covers their
    /// distance at the start in <paramref name="time"/> seconds, landing on the target's position plus
    /// <paramref name="a"/>. A time of 0 or less lands at once.
    /// </summary>
    public static IEnumerator MoveObjToObj(Transform movingObj, Transform targetPosObj, float time, Vector3 a)
    {
        if (time <= 0f)
        {
            movingObj.Position = targetPosObj.Position + a;
            yield break;
        }
        float speed = Vector3.Distance(movingObj.Position, targetPosObj.Position) / time;
        while (!goTo(movingObj, targetPosObj, speed, a)) yield return null;
    }

    /// <summary>
    /// One game-clock step towards the target's world position. True when it arrived (placed on the target's
    /// position plus <paramref name="a"/>); an object already on the target arrives even at speed 0.
    /// </summary>
    public static bool goTo(Transform movingObj, Transform targetPosObj, float speed, Vector3 a)
    {
        var target = targetPosObj.Position;
        var p = movingObj.Position;
        float dist = Vector3.Distance(p, target);
        float step = Time.DeltaTime * speed;
        if (dist < step || dist == 0f)
        {
            movingObj.Position = target + a;
            return true;
        }
        movingObj.Position = dist <= step ? target : p + (target - p) / dist * step;
        return false;
    }

    /// <summary>The cubic Bezier point with P0 = from, P1 = a, P2 = b, P3 = to; t is not clamped.</summary>
    public static Vector3 pointOnCubicbezier(Vector3 from, Vector3 to, Vector3 a, Vector3 b, float t)
    {
        var c = 3f * (a - from);
        var e = 3f * (b - a) - c;
        var g = to - from - c - e;
        return from + c * t + e * (t * t) + g * (t * t * t);
    }

    /// <summary>Moves the world position of <paramref name="transform"/> along a cubic Bezier curve on the game clock.</summary>
    public static Coroutine TranslateUsingCurbicBezierByOnWorld(Transform transform, Vector3 from, Vector3 to,
        Vector3 firstControl, Vector3 secondControl, float duration, Behaviour mo, Action? cb) =>
        mo.StartCoroutine(pastTime(
            t => transform.Position = pointOnCubicbezier(from, to, firstControl, secondControl, t / duration),
            duration, cb));

    /// <summary>
    /// A jump from <paramref name="from"/> to <paramref name="to"/> rising by <paramref name="height"/>, added to
    /// the host's local position; <paramref name="callback"/> runs once the time is up. None when the host
    /// cannot run routines.
    /// </summary>
    public static Coroutine? jumpMove(Behaviour host, Vector3 to, float height, float duration, Vector3 from, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var up = new Vector3(0f, height, 0f);
        return Jump(host, from, to, 0.7f * from + 0.3f * to + up, 0.3f * from + 0.7f * to + up, duration, callback, null);
    }

    /// <summary>A jump by <paramref name="distance"/> along x; <paramref name="whileAction"/> runs after every move.</summary>
    public static Coroutine? jumpMove(Behaviour host, float distance, float height, float duration, Vector3 from,
        Action callback, Action? whileAction = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var to = from + new Vector3(distance, 0f, 0f);
        var up = new Vector3(0f, height, 0f);
        return Jump(host, from, to, from + up, to + up, duration, callback, whileAction);
    }

    private static Coroutine? Jump(Behaviour host, Vector3 from, Vector3 to, Vector3 p1, Vector3 p2, float duration,
        Action callback, Action? whileAction)
    {
        if (!host.IsActiveAndEnabled) return null;
        var tr = host.Transform;
        var previous = from;
        if (duration <= 0f)
        {
            // no step would run: land and report at once
            return host.StartCoroutine(pastTime(null, duration, () =>
            {
                tr.LocalPosition += to - from;
                whileAction?.Invoke();
                callback();
            }));
        }
        return host.StartCoroutine(pastTime(t =>
        {
            var p = pointOnCubicbezier(from, to, p1, p2, t / duration);
            tr.LocalPosition += p - previous;
            previous = p;
            whileAction?.Invoke();
            if (t >= duration) callback();
        }, duration, null));
    }

    /// <summary>
    /// Turns <paramref name="c"/> from its current rotation to the z angle of <paramref name="euler"/> over
    /// <paramref name="duration"/> real-clock seconds, as a chain run on <paramref name="caller"/>.
    /// Transforms turn about z only, so the x and y angles are not used.
    /// </summary>
    public static CustomEffects rotateObjWithDuration(Transform c, Vector3 euler, float duration, Behaviour caller)
    {
        float from = c.LocalRotation;
        float target = euler.Z;
        float elapsed = 0f;
        var chain = new CustomEffects().continuosAction(() =>
        {
            try
            {
                if (!c.IsAlive || c.GameObject.IsDestroyed) return true;
                if (Time.TimeScale != 0f) elapsed += Time.RealDeltaTime;
                if (elapsed >= duration)
                {
                    c.LocalRotation = target;
                    return true;
                }
                c.LocalRotation = SlerpAngle(from, target, elapsed / duration);
                return false;
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "CustomEffects.rotateObjWithDuration");
                if (c.IsAlive) c.LocalRotation = target;
                return true;
            }
        });
        caller.StartCoroutine(chain.it(caller));
        return chain;
    }

    /// <summary>The shorter way round from one z angle to another (degrees), by k.</summary>
    private static float SlerpAngle(float from, float to, float k)
    {
        float delta = ((to - from) % 360f + 540f) % 360f - 180f;
        return from + delta * k;
    }

    /// <summary>from + (to − from) × func(t, 0, 1, 1).</summary>
    public static Vector3 moveVector(Vector3 from, Vector3 to, EasingFunc func, float t) =>
        from + (to - from) * func(t, 0f, 1f, 1f);

    /// <summary><paramref name="to"/> when it is closer than <paramref name="dist"/>, else one step of that length towards it.</summary>
    public static Vector3 moveByDistance(Vector3 from, Vector3 to, float dist)
    {
        float d2 = Vector3.DistanceSquared(from, to);
        if (d2 < dist * dist || d2 == 0f) return to;
        return from + Vector3.Normalize(to - from) * dist;
    }

    /// <summary><paramref name="to"/> when within <paramref name="rotAngle"/> degrees, else a turn of that many degrees towards it.</summary>
    public static Quaternion rotateByAngle(Quaternion from, Quaternion to, float rotAngle)
    {
        float angle = AngleBetween(from, to);
        if (angle < rotAngle) return to;
        return Quaternion.Slerp(from, to, rotAngle / angle);
    }

    /// <summary>The angle between two rotations in degrees.</summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * 180f / MathF.PI;
    }
}
