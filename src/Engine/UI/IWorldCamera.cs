using System.Numerics;

namespace Spellstroke.Engine.UI;

/// <summary>What a world-space canvas needs from a camera: conversions between screen pixels and world points.</summary>
public interface IWorldCamera
{
    Vector2 ScreenToWorldPoint(Vector2 screenPoint);
    Vector2 WorldToScreenPoint(Vector2 worldPoint);
}
