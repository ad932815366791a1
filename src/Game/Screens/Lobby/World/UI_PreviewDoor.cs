using System.Collections;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;

namespace Spellstroke.Game.Screens.Lobby.World;

/// <summary>
/// The two-leaf door over the stage preview. Open: the left leaf at −<see cref="doorSize"/>/2, the right at
/// +<see cref="doorSize"/>/2; closed: the other way round (y unchanged). The routines slide the leaves over
/// <see cref="AnimSeconds"/> of game time. Moments: Start opens the door at once.
/// </summary>
public class UI_PreviewDoor : Behaviour
{
    public const float AnimSeconds = 0.5f;

    public RectTransform? left;
    public RectTransform? right;
    public bool isOpen;
    public float doorSize = 160;

    protected override void Start() => OpenDoorImmediately();

    public void OpenDoorImmediately() => Place(-doorSize / 2, doorSize / 2, open: true);

    public void CloseDoorImmediately() => Place(doorSize / 2, -doorSize / 2, open: false);

    /// <summary>A routine: the leaves slide from closed to open.</summary>
    public IEnumerator doorOpen() => Slide(open: true);

    /// <summary>A routine: the leaves slide from open to closed.</summary>
    public IEnumerator doorClose() => Slide(open: false);

    private IEnumerator Slide(bool open)
    {
        float half = doorSize / 2;
        float leftFrom = open ? half : -half, rightFrom = -leftFrom;
        float t = 0;
        while (t < AnimSeconds)
        {
            t += Time.DeltaTime;
            float f = MathF.Min(1, t / AnimSeconds);
            SetX(left, leftFrom + (-leftFrom - leftFrom) * f);
            SetX(right, rightFrom + (-rightFrom - rightFrom) * f);
            yield return null;
        }
        if (open) OpenDoorImmediately();
        else CloseDoorImmediately();
    }

    private void Place(float leftX, float rightX, bool open)
    {
        SetX(left, leftX);
        SetX(right, rightX);
        isOpen = open;
    }

    private static void SetX(RectTransform? leaf, float x)
    {
        if (leaf == null) return;
        leaf.AnchoredPosition = new System.Numerics.Vector2(x, leaf.AnchoredPosition.Y);
    }
}
