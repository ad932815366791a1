/*
 * Throws on non-finite or out-of-range arguments, so setters and queries call it before storing or
 * using a value.
 */
using System.Numerics;
using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Physics;

/// <summary>Argument checks for physics values, with messages that name the component and the value.</summary>
internal static class PhysicsChecks
{
    public static void Finite(float v, Component owner, string what)
    {
        // A stored NaN differs even from itself, so a setter's change test would succeed on each
        // assignment.
        if (!float.IsFinite(v)) throw new ArgumentException($"{owner}: {what} must be a finite number, got {v}");
    }

    public static void Finite(Vector2 v, Component owner, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentException($"{owner}: {what} must be finite, got {v}");
    }

    public static void Layer(int layer, string what)
    {
        // Layers are bits of an int mask; C# takes shift counts modulo 32, so layer 32 would alias
        // layer 0.
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(what, layer, $"{what} must be a layer from 0 to 31");
    }
}
