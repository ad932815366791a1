using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Skills;

public sealed partial class SkillSystem
{
    private Vector2[] _linePoints = [];
    private Vector3[] _lineBuffer = [];

    /// <summary>The frame's drag work once slow motion, the cooldown and the shields have run.</summary>
    private void DragFrame()
    {
        float l = (float)ActiveGet("DragLength");
        float minShare = (float)HeroGet("MinimumDragPercent");
        float minLength = (float)HeroGet("MinimumDragLength");
        var path = Path;
        bool added = false;

        if (touchDown)
        {
            if (l > usedDragLength && (path.Length > 0f || canUseDragTimeScaleChange))
            {
                path.AddPos();
                added = true;
            }
            if (Input.GetMouseButtonUp(0))
            {
                if (Release()) return;
            }
            else if (l > usedDragLength && Input.GetMouseButton(0)) HeldFrame(path, minLength);
        }

        if (!added && dragLengthRecoveryDelay <= 0f && !SlowShowing)
        {
            float recovery = (float)HeroGet("DragLengthRecoveryTime");
            if (recovery > 0f) usedDragLength = MathF.Max(0f, usedDragLength - Time.DeltaTime * l / recovery);
            else usedDragLength = 0f;
        }
        UpdateDragSlider(l);
        TouchDownTest(l, minShare);
    }

    private void HeldFrame(DragPath path, float minLength)
    {
        if (!SlowShowing && path.Length > minLength && canUseDragTimeScaleChange) StartSlow();
        if (SlowShowing && hitCountObjPosTf != null)
        {
            var w = ScreenToWorld(Input.MousePosition + ControllerOffset());
            hitCountObjPosTf.AnchoredPosition = UI_DamageTxt.CalAnchorPos(new Vector2(w.X, w.Y));
        }
        var pts = path.path;
        if (pts.Count == 0) return;
        float width = (float)ActiveGet("ColliderSize");
        if (indicatorLine != null)
        {
            indicatorLine.StartWidth = width;
            indicatorLine.EndWidth = width;
            if (_lineBuffer.Length != pts.Count) _lineBuffer = new Vector3[pts.Count];
            pts.CopyTo(_lineBuffer);
            indicatorLine.SetPositions(_lineBuffer);
        }
        if (lineEnd != null) lineEnd.Transform.Position = pts[^1];
        // the aim follows the path's end, so a drag cast aims where the finger stopped
        if (skillIndicator != null) skillIndicator.Transform.Position = pts[^1];
        if (polygonCollider == null) return;
        LineToPolygon(polygonCollider, pts, width);
        Physics2D.OverlapCollider(polygonCollider, contactFilter, allOverlappingColliders);
        int k = 0;
        foreach (var c in allOverlappingColliders)
        {
            var mob = c.GetComponent<MobUnit>() ?? c.GameObject.GetComponentInParent<MobUnit>();
            if (mob != null) mob.hitOverPreviewNumber = ++k;
        }
    }

    /// <summary>
    /// A frame under the pause: the drag neither grows nor casts and its slow time does not run; a finger lifted
    /// meanwhile drops the drag without a cast, nothing spent.
    /// </summary>
    private void PausedFrame()
    {
        if (!touchDown || (Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0))) return;
        touchDown = false;
        StartCoroutine(ClearBlockBasicSkill(moment ??= new WaitForSeconds(basicSk1WaitSec)));
        if (SlowShowing) EndSlow();
        indicatorLine?.GameObject.SetActive(false);
        Path.Clear();
        dragSlider?.GameObject.SetActive(false);
    }

    /// <summary>A touch away from the UI that went down this frame starts a drag.</summary>
    private void TouchDownTest(float l, float minShare)
    {
        if (UtilExt.IsPointerOverUIObject()) return;
        if (Input.TouchCount >= 2)
        {
            if (UtilExt.IsAllTouchPointerOverUIObject()) return;
        }
        else if (!Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0)) return;
        if (!Input.GetMouseButtonDown(0)) return;

        blockBasicSkill = true;
        clickStartTime = Time.unscaledTime;
        touchDownPos = Input.MousePosition + ControllerOffset();
        touchDown = true;
        var path = Path;
        path.Clear();
        path.MaxLength = l - usedDragLength;
        canUseDragTimeScaleChange = dragSlider != null
            ? dragSlider.MaxValue * minShare < dragSlider.Value
            : l * minShare < l - usedDragLength;
    }

    /// <summary>The budget bar: the whole budget, less what is spent and what the shown path would spend.</summary>
    public void UpdateDragSlider(float dragLength)
    {
        if (dragSlider == null) return;
        dragSlider.MaxValue = dragLength;
        dragSlider.Value = dragLength - usedDragLength - (SlowShowing ? Path.Length : 0f);
    }

    /// <summary>
    /// The preview strip: one quad per segment reaching <paramref name="r"/> to each side of it; one path a point,
    /// the last one left empty.
    /// </summary>
    public void LineToPolygon(PolygonCollider2D pol, IReadOnlyList<Vector3> arr, float r)
    {
        pol.PathCount = arr.Count;
        if (arr.Count < 2) return;
        if (_linePoints.Length != 4) _linePoints = new Vector2[4];
        for (int i = 1; i < arr.Count; i++)
        {
            var s = new Vector2(arr[i - 1].X, arr[i - 1].Y);
            var e = new Vector2(arr[i].X, arr[i].Y);
            var d = e - s;
            float len = d.Length();
            var dir = len > 1e-6f ? d / len : Vector2.UnitX;
            var nMinus = new Vector2(dir.Y, -dir.X) * r;
            var nPlus = new Vector2(-dir.Y, dir.X) * r;
            pol.SetPath(i - 1, [s + nMinus, s + nPlus, e + nPlus, e + nMinus]);
        }
        pol.SetPath(arr.Count - 1, []);
    }
}
