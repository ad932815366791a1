using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Game.Effects;

// Shakes: a random offset every step on the real clock; one random direction is drawn per step.
public partial class CustomEffects
{
    /// <summary>
    /// Shakes the local position of <paramref name="obj"/> around <paramref name="originPos"/> for
    /// <paramref name="shakeTime"/> real-clock seconds, then puts it back exactly on the origin. With
    /// <paramref name="shakeAmountDecrease"/> the offset shrinks linearly to 0. Does nothing when
    /// <paramref name="m"/> is not active and enabled.
    /// </summary>
    public static void objShake(Behaviour m, Transform obj, float shakeTime, float shakeAmount,
        ShakeDirection shakeDirection, bool shakeAmountDecrease, Vector3 originPos) =>
        Shake(m, obj, shakeTime, shakeAmount, shakeDirection, shakeAmountDecrease, originPos);

    /// <summary>As <see cref="objShake"/>, but each offset adds to the current local position and nothing is restored.</summary>
    public static void objShakeNotUsingOrigin(Behaviour m, Transform obj, float shakeTime, float shakeAmount,
        ShakeDirection shakeDirection, bool shakeAmountDecrease) =>
        Shake(m, obj, shakeTime, shakeAmount, shakeDirection, shakeAmountDecrease, null);

    // Around the origin (put back at the end) when one is given, else from wherever the object is.
    private static void Shake(Behaviour m, Transform obj, float shakeTime, float shakeAmount,
        ShakeDirection shakeDirection, bool shakeAmountDecrease, Vector3? originPos)
    {
        float remaining = shakeTime, amount = shakeAmount, initialAmount = shakeAmount, initialTime = shakeTime;
        if (!m.IsActiveAndEnabled) return;
        m.StartCoroutine(ContinuousAction(() =>
        {
            if (remaining > 0f)
            {
                var dir = Only(GameRandom.OnUnitSphere, shakeDirection);
                if (shakeAmountDecrease) amount = Lerp01(0f, initialAmount, remaining / initialTime);
                if (Time.TimeScale == 0f) return false;
                var offset = Normalized(dir) * amount;
                if (originPos is { } origin) obj.LocalPosition = origin + offset;
                else obj.LocalPosition += offset;
                remaining -= Time.RealDeltaTime;
                return false;
            }
            remaining = 0f;
            if (originPos is { } end) obj.LocalPosition = end;
            return true;
        }));
    }

    /// <summary>
    /// Shakes a camera's local position around where it was at the call, by <paramref name="shakeAmount"/>
    /// along directions with every component 0 or more; the position is restored at the end.
    /// </summary>
    public static void cameraShake(Behaviour m, Camera cam, float shakeTime, float shakeAmount)
    {
        var tr = cam.Transform;
        var recorded = tr.LocalPosition;
        // the shake has a generator of its own, seeded from the game's source: one draw of it however long the shake
#pragma warning disable RS0030
        var rng = new System.Random(GameRandom.Range(0, int.MaxValue));
#pragma warning restore RS0030
        float remaining = shakeTime;
        m.StartCoroutine(ContinuousAction(() =>
        {
            if (remaining > 0f)
            {
#pragma warning disable RS0030 // the shake's own generator (above)
                var dir = new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble());
#pragma warning restore RS0030
                tr.LocalPosition = recorded + Normalized(dir) * shakeAmount;
                if (Time.TimeScale != 0f) remaining -= Time.RealDeltaTime;
                return false;
            }
            remaining = 0f;
            tr.LocalPosition = recorded;
            return true;
        }));
    }

    private static Vector3 Only(Vector3 dir, ShakeDirection d) => d switch
    {
        ShakeDirection.OnlyX => new Vector3(dir.X, 0f, 0f),
        ShakeDirection.OnlyY => new Vector3(0f, dir.Y, 0f),
        _ => dir,
    };

    /// <summary>The unit vector along <paramref name="v"/>, or zero for a (nearly) zero vector.</summary>
    private static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    private static float Lerp01(float a, float b, float k) => a + (b - a) * Math.Clamp(k, 0f, 1f);
}
