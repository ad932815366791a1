using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Game.DevTools.Prototypes;

/// <summary>
/// A drag prototype: the mouse drags the object at 1.5 times its own motion inside a box; an object found
/// outside is put back just inside, one side a frame. The mouse right of 640 px is ignored. While the button is
/// held the pointer's world position is logged each frame, at the debug level.
/// </summary>
public sealed class DragTest_Kro : Behaviour
{
    public const float IgnoredRightOfPixels = 640f;
    public const float DragFactor = 1.5f;

    /// <summary>The box: beyond a side the object is put back 0.1 inside it.</summary>
    public const float MaxX = 3.2f, MinX = -5.9f, MaxY = 1.2f, MinY = -4.2f, Inset = 0.1f;

    public Vector3 m_curPos;
    public Vector3 m_prevPos;

    protected override void Update()
    {
        if (Input.MousePosition.X > IgnoredRightOfPixels) return;
        if (PutBack()) return;
        if (Input.GetMouseButtonDown(0))
        {
            m_curPos = PointerWorld();
            m_prevPos = m_curPos;
        }
        if (Input.GetMouseButton(0))
        {
            m_curPos = PointerWorld();
            Log.Debug($"DragTest_Kro: pointer at {m_curPos}");
            Transform.Position += DragFactor * (m_curPos - m_prevPos);
            m_prevPos = m_curPos;
        }
    }

    // at most one side is mended a frame, in the order right, left, top, bottom
    private bool PutBack()
    {
        var p = Transform.Position;
        if (p.X > MaxX) p.X = MaxX - Inset;
        else if (p.X < MinX) p.X = MinX + Inset;
        else if (p.Y > MaxY) p.Y = MaxY - Inset;
        else if (p.Y < MinY) p.Y = MinY + Inset;
        else return false;
        Transform.Position = p;
        return true;
    }

    private static Vector3 PointerWorld()
    {
        var cam = Camera.Main;
        if (cam == null) return Vector3.Zero;
        var w = cam.ScreenToWorldPoint(Input.MousePosition);
        return new Vector3(w.X, w.Y, 0);
    }
}
