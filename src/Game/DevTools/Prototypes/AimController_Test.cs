using System.Globalization;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;

namespace Spellstroke.Game.DevTools.Prototypes;

/// <summary>
/// An aim-stick prototype: a finger landing on the left half of the screen places the stick (or uses the fixed
/// one) and becomes the aim finger; dragging it moves the aim marker inside <see cref="posLimit"/> while the
/// marker stays in view, the start point trailing the finger at <see cref="TrailPixels"/>. Two sliders tune the
/// speed and the dead distance. Moments: Start sets the sliders and the stick; Update reads the pointers;
/// LateUpdate puts a fixed stick back.
/// </summary>
public sealed class AimController_Test : Behaviour
{
    public const float TrailPixels = 30f;
    public const float StepFactor = 0.5f * 0.05f;
    public const float KnobReach = 0.5f;
    public const float SliderMax = 10f;

    /// <summary>The finger id the mouse stands for.</summary>
    public const int MouseFinger = 1;

    public GameObject? aim;
    public GameObject? controllerBG;
    public GameObject? controllerStick;
    public bool controllerAnywhere;
    public Vector2 fixControllerPos;
    public Slider? moveSpeed;
    public Slider? moveIgnoreDist;
    public Label? moveSpeedTxt;
    public Label? moveIgnoreDistTxt;
    public float moveSpeedFactor = 4;
    public float moveAimIgnoreDist = 10;

    /// <summary>Nothing sets it; when set, pointers over UI still count.</summary>
    public bool pressed;

    /// <summary>Not read.</summary>
    public float radius = 100;

    /// <summary>Not read.</summary>
    public Vector2 startPos;
    public Rect posLimit;
    public int aimFingerId = -1;
    public Vector2 aimStartPos;

    protected override void Start()
    {
        if (moveSpeed != null)
        {
            moveSpeed.MinValue = 0;
            moveSpeed.MaxValue = SliderMax;
            moveSpeed.Value = moveSpeedFactor;
        }
        if (moveIgnoreDist != null)
        {
            moveIgnoreDist.MinValue = 0;
            moveIgnoreDist.MaxValue = SliderMax;
            moveIgnoreDist.Value = moveAimIgnoreDist;
        }
        ShowStick(!controllerAnywhere);
    }

    public void moveSpeedChanged(float v)
    {
        if (moveSpeedTxt != null) moveSpeedTxt.Text = "moveSpeedFactor: " + v.ToString("N2", CultureInfo.InvariantCulture);
        moveSpeedFactor = v;
    }

    public void moveIgnoreDIstChanged(float v)
    {
        if (moveIgnoreDistTxt != null) moveIgnoreDistTxt.Text = "moveAimIgnoreSqrDist " + v.ToString("N2", CultureInfo.InvariantCulture);
        moveAimIgnoreDist = v;
    }

    protected override void Update() => ControllerAnywhere();

    protected override void LateUpdate()
    {
        if (controllerAnywhere || controllerBG == null || MainCam is not { } cam) return;
        var w = cam.ScreenToWorldPoint(fixControllerPos);
        controllerBG.Transform.Position = new Vector3(w.X, w.Y, 1);
    }

    /// <summary>One pass over the pointers: the mouse as finger 1 when there are no touches, else every touch.</summary>
    public void ControllerAnywhere()
    {
        var cam = MainCam;
        bool found = false;
        if (cam != null)
        {
            var events = EventSystem.Current;
            if (Input.TouchCount == 0)
            {
                if (Input.GetMouseButton(0) && (pressed || !events.IsPointerOverGameObject()))
                    found = FingerProcess(found, cam, Input.MousePosition, MouseFinger);
            }
            else if (pressed || !Input.Touches.All(t => events.IsPointerOverGameObject(t.FingerId)))
            {
                foreach (var t in Input.Touches) found = FingerProcess(found, cam, t.Position, t.FingerId);
            }
        }
        if (!found)
        {
            ShowStick(false);
            aimFingerId = -1;
        }
        else ShowStick(true);
    }

    /// <summary>One pointer of a pass; returns whether the pass has found the aim finger.</summary>
    public bool FingerProcess(bool exsistsAimFinger, Camera mainCam, Vector2 inputPos, int fingerId)
    {
        if (fingerId == aimFingerId)
        {
            var delta = inputPos - aimStartPos;
            float length = delta.Length();
            var dir = length > 0 ? delta / length : Vector2.Zero;
            if (length > TrailPixels) aimStartPos = inputPos - dir * TrailPixels;
            exsistsAimFinger = true;
            if (length > moveAimIgnoreDist && aim != null) MoveAim(mainCam, dir);
        }
        if (inputPos.X < Screen.Width / 2f && !exsistsAimFinger)
        {
            exsistsAimFinger = true;
            aimFingerId = fingerId;
            aimStartPos = inputPos;
            var w = mainCam.ScreenToWorldPoint(inputPos);
            var at = new Vector3(w.X, w.Y, 0);
            if (controllerBG != null) controllerBG.Transform.Position = at;
            if (controllerStick != null) controllerStick.Transform.Position = controllerBG?.Transform.Position ?? at;
            ShowStick(true);
        }
        return exsistsAimFinger;
    }

    private void MoveAim(Camera cam, Vector2 dir)
    {
        var aimT = aim!.Transform;
        var candidate = aimT.Position + new Vector3(dir * (StepFactor * moveSpeedFactor), 0);
        var v = cam.WorldToViewportPoint(candidate);
        if (v.X < 0 || v.X > 1 || v.Y < 0 || v.Y > 1) return;
        if (controllerStick != null && controllerBG != null)
            controllerStick.Transform.Position = controllerBG.Transform.Position + new Vector3(dir, 0) * KnobReach;
        aimT.Position = new Vector3(
            Math.Clamp(candidate.X, posLimit.xMin, MathF.Max(posLimit.xMin, posLimit.xMax)),
            Math.Clamp(candidate.Y, posLimit.yMin, MathF.Max(posLimit.yMin, posLimit.yMax)),
            candidate.Z);
    }

    private void ShowStick(bool shown)
    {
        controllerStick?.SetActive(shown);
        controllerBG?.SetActive(shown);
    }

    // the battle registry's camera; a scene without one (the prototype scene) uses its main camera
    private static Camera? MainCam => ObjStore.Instance?.mainCamera ?? Camera.Main;
}
