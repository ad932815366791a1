using System.Numerics;

namespace Spellstroke.Engine.Devices;

/// <summary>One finger on the screen this frame (screen pixels, origin bottom-left).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
