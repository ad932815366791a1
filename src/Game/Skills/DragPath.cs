using System.Numerics;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Rendering;
using Spellstroke.Game.Battle.Driver;

namespace Spellstroke.Game.Skills;

/// <summary>
/// The path the finger draws during a drag: world points (z = -1), their total length and the budget of this
/// drag. <see cref="Length"/> never exceeds <see cref="MaxLength"/> after <see cref="AddPos()"/>.
/// </summary>
public sealed class DragPath
{
    public const float PathZ = -1f;

    public readonly List<Vector3> path = new();
    public float Length;
    public float MaxLength;

    /// <summary>Appends the pointer's point, seen through the battle camera.</summary>
    public void AddPos()
    {
        if (Length >= MaxLength) return;
        var cam = Spellstroke.Game.Battle.Driver.ObjStore.Instance?.mainCamera ?? Camera.Main;
        if (cam == null) return;
        var w = cam.ScreenToWorldPoint(Input.MousePosition);
        AddPos(new Vector3(w.X, w.Y, PathZ));
    }

    /// <summary>Appends a world point, cutting the last segment short at the budget.</summary>
    public void AddPos(Vector3 p)
    {
        if (Length >= MaxLength) return;
        p.Z = PathZ;
        if (path.Count == 0)
        {
            path.Add(p);
            return;
        }
        var last = path[^1];
        float d = Vector3.Distance(p, last);
        if (d <= 1e-5f) return;
        float left = MaxLength - Length;
        if (d < left)
        {
            Length += d;
            path.Add(p);
            return;
        }
        path.Add(last + (p - last) / d * left);
        Length = MaxLength;
    }

    /// <summary>Empties the path; the budget stays.</summary>
    public void Clear()
    {
        path.Clear();
        Length = 0f;
    }
}
