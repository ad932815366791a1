using System.Numerics;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.UI;

namespace Spellstroke.Soak.Play;

/// <summary>A finger on the virtual screen: presses, drags and releases fed to the input a frame at a time.</summary>
public sealed class Finger(HeadlessHost host)
{
    public HeadlessHost Host => host;

    /// <summary>The centre of a UI rectangle on the virtual screen.</summary>
    public static Vector2 CentreOf(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    /// <summary>A press and release on a screen point, a frame each.</summary>
    public void Tap(Vector2 screen)
    {
        Input.SetPointer(screen);
        host.Step();
        Input.SetButton(0, true);
        host.Step();
        Input.SetButton(0, false);
        host.Step();
    }

    /// <summary>A press and release on the centre of a UI rectangle; on a panel just opened, once it takes taps.</summary>
    public void Tap(RectTransform rt)
    {
        for (int i = 0; i < GuardFrames && !ClickGuard.Ready(rt.GameObject); i++) host.Step();
        Tap(CentreOf(rt));
    }

    // at most this long a wait for a panel's guard (a panel's opening is a second or two)
    private const int GuardFrames = 60 * 5;

    public void Tap(Button button) => Tap((RectTransform)button.Transform);

    /// <summary>A press, a horizontal drag in steps and a release, starting on the centre of a UI rectangle.</summary>
    public void Swipe(RectTransform rt, float dx, int steps = 12)
    {
        var from = CentreOf(rt);
        Drag([from, from + new Vector2(dx, 0)], steps);
    }

    /// <summary>Presses on the first point, moves through the others (<paramref name="stepsPerLeg"/> frames each) and releases.</summary>
    public void Drag(IReadOnlyList<Vector2> screen, int stepsPerLeg = 4)
    {
        if (screen.Count == 0) return;
        Input.SetPointer(screen[0]);
        host.Step();
        Input.SetButton(0, true);
        host.Step();
        for (int leg = 1; leg < screen.Count; leg++)
            for (int i = 1; i <= stepsPerLeg; i++)
            {
                Input.SetPointer(Vector2.Lerp(screen[leg - 1], screen[leg], i / (float)stepsPerLeg));
                host.Step();
            }
        Input.SetButton(0, false);
        host.Step();
    }
}
