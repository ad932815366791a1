/*
 * Presents a finished fusion as one coroutine, ResultAni, which UI_EquipmentFusion starts with the
 * chosen entries and its own completion as callback. The upgrade is only previewed here: the
 * materials are consumed and the main item's code raised in that callback, so a routine cut short
 * leaves the fusion undone. Fill loads one property bag for the item before and one for the item
 * after, and ImprovedProperty and NewBonus then read those bags to write their labels, so both
 * fills must come first. The labels get their texts while hidden and are revealed later in a fixed
 * order.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Effects;
using EquipmentRow = Spellstroke.Game.Data.Tables.Equipment;

namespace Spellstroke.Game.Screens.Lobby.Equipment;

/// <summary>
/// The fusion's result: the two materials fly into the main item, a flip-book plays, then the new name,
/// grade, maximum level, one improved property and a newly gained bonus appear one by one. A release of the
/// pointer once the closing line shows runs the completion and hides the panel.
/// </summary>
public class UI_FusionResult : Behaviour
{
    /// <summary>
    /// Marks the property keys that may be announced as improved; cut off, it leaves the key of the
    /// display text, so "Power_Improvable" is looked up as "Power".
    /// </summary>
    public const string ImprovableSuffix = "_Improvable";
    public const float FlightTime = 0.5f, RevealWait = 0.3f;
    public static readonly Vector2 Mat1Start = new(-230, 287), Mat2Start = new(230, 287);
    private const int FormulaSet = 1;

    public Image? matGlow1;
    public Image? matGlow2;
    public Image? matIcon1;
    public Image? matIcon2;
    public Image? mainGlow;
    public Image? mainIcon;
    public RectTransform? mat1Frame;
    public RectTransform? mat2Frame;
    public RectTransform? mainFrame;
    public ImageAnimation? ani;
    public Label? gradeT;
    public Label? nameT;
    public Label? lvNameT;
    public Label? lvResultT;
    public Label? propName;
    public Label? propResult;
    public Label? newPropTitleT;
    public Label? newPropStateT;
    public Label? resultTitle;
    public Label? endment;
    /// <summary>The item before the fusion.</summary>
    public readonly PropertiesData eq1Props = new();
    /// <summary>The item after it.</summary>
    public readonly PropertiesData eq2Props = new();

    /// <summary>The result routine; <paramref name="callback"/> runs when the player releases the pointer at its end.</summary>
    public IEnumerator ResultAni(InvenItem invenItem, InvenItem mat1, InvenItem mat2, Action callback)
    {
        GameObject.SetActive(true);
        var before = invenItem.Equipment;
        Picture(matIcon1, matGlow1, mat1.Equipment);
        Picture(matIcon2, matGlow2, mat2.Equipment);
        Picture(mainIcon, mainGlow, before);

        int maxBefore = Fill(eq1Props, invenItem);
        // A temporary entry stands in for the upgraded item, because the real one keeps its old
        // code until the callback runs. Only the code and level are set, which is what Fill needs
        // to find the row and feed the formulas.
        var next = new InvenItem { itemCode = invenItem.itemCode + 1, level = invenItem.level };
        var after = next.Equipment;
        int maxAfter = Fill(eq2Props, next);

        // Both calls compare before with after, so they have to follow the two Fill calls above.
        ImprovedProperty();
        bool newBonus = NewBonus(before, after);

        if (nameT != null) nameT.Text = EquipmentText.Name(after);
        ani?.GameObject.SetActive(false);
        foreach (var label in Texts()) label?.GameObject.SetActive(false);
        if (lvResultT != null) lvResultT.Text = string.Format(CultureInfo.InvariantCulture, "{0} <color='green'>▶</color> {1}", maxBefore, maxAfter);
        if (gradeT != null) gradeT.Text = EquipmentText.Grade(after?.grade ?? 0);

        // the materials fly into the main item
        var target = mainFrame?.AnchoredPosition ?? Vector2.Zero;
        // An earlier run left the frames near the main item, so each run puts them back at their
        // starting points.
        if (mat1Frame != null) mat1Frame.AnchoredPosition = Mat1Start;
        if (mat2Frame != null) mat2Frame.AnchoredPosition = Mat2Start;
        float t = 0;
        while (true)
        {
            t += Time.DeltaTime;
            // Leaving before the move keeps the Lerp fraction at 1 or below. With frames of 0.2 s
            // the materials are drawn at 40% and 80% of the way, and the third step, at 0.6 s,
            // ends the flight.
            if (t > FlightTime) break;
            if (mat1Frame != null) mat1Frame.AnchoredPosition = Vector2.Lerp(Mat1Start, target, t / FlightTime);
            if (mat2Frame != null) mat2Frame.AnchoredPosition = Vector2.Lerp(Mat2Start, target, t / FlightTime);
            yield return null;
        }

        Picture(mainIcon, mainGlow, after);
        // The wait below ends only through Completed, so a flip-book without sprites is skipped
        // instead of being waited for.
        if (ani != null && ani.sprites.Count > 0)
        {
            bool played = false;
            ani.isOnce = true;
            // Set before the object is activated, so the handler is in place when playback starts.
            ani.Completed = () =>
            {
                played = true;
                ani.GameObject.SetActive(false);
            };
            ani.GameObject.SetActive(true);
            ani.Enabled = true;
            while (!played) yield return null;
        }

        var wait = new WaitForSeconds(RevealWait);
        // A missing or empty label still takes its turn, so these seven steps last about 2.1 s,
        // and a new bonus adds two more for 2.7 s.
        foreach (var label in new[] { resultTitle, nameT, gradeT, lvNameT, lvResultT, propName, propResult })
        {
            label?.GameObject.SetActive(true);
            yield return wait;
        }
        if (newBonus)
            foreach (var label in new[] { newPropTitleT, newPropStateT })
            {
                label?.GameObject.SetActive(true);
                yield return wait;
            }

        endment?.GameObject.SetActive(true);
        while (true)
        {
            // Yielding first means a release in the frame that shows the closing line does not
            // count; releases during the animation are not polled at all.
            yield return null;
            if (!Input.GetMouseButtonUp(0)) continue;
            // Runs once, since the routine ends right after it, and while the panel is still
            // active.
            callback();
            GameObject.SetActive(false);
            yield break;
        }
    }

    // The item's upgrade formulas at its level and grade, then its bonuses as if worn; its maximum level.
    private static int Fill(PropertiesData bag, InvenItem item)
    {
        var row = item.Equipment;
        GameData.ClearAndApplyProps(row?.upgradeProp ?? 0, bag, FormulaSet);
        // The formulas take level and grade as parameters, so both are set before MaxLevel is read
        // at the end.
        bag.SetParam(FormulaSet, "EquipmentLevel", item.level, true);
        bag.SetParam(FormulaSet, "EquipmentGrade", row?.grade ?? 0, true);
        if (row != null)
            foreach (int b in row.Bonuses) item.ApplyEquipBonus(bag, b, EquipedPart.Armor);
        // The cast drops any fraction: 20.9 gives 20.
        return (int)bag.Get("MaxLevel");
    }

    // The last "_Improvable" key whose value changed; none changed: both labels empty.
    private void ImprovedProperty()
    {
        string name = "", result = "";
        foreach (var key in eq2Props.GetKeys())
        {
            if (!key.EndsWith(ImprovableSuffix, StringComparison.Ordinal)) continue;
            float a = (float)eq1Props.Get(key), b = (float)eq2Props.Get(key);
            // An approximate comparison keeps float rounding noise from being announced as an
            // improvement.
            if (FloatApprox.Equal(a, b)) continue;
            name = GameData.FindEtcStr(EtcKey.FromData(key[..^ImprovableSuffix.Length]));
            result = string.Format(CultureInfo.InvariantCulture, "{0} <color='green'>▶</color> {1}", a, b);
        }
        if (propName != null) propName.Text = name;
        if (propResult != null) propResult.Text = result;
    }

    // The first bonus slot empty before and filled after, its values in green.
    private bool NewBonus(EquipmentRow? before, EquipmentRow? after)
    {
        if (after == null) return false;
        // Slots are compared by index, so the earlier array must be at least as long as the later
        // one; an item without a row counts as five empty slots.
        var was = before?.Bonuses ?? new int[5];
        var now = after.Bonuses;
        for (int k = 0; k < now.Length; k++)
        {
            // A bonus swapped for another in the same slot is not new. From 3,0,0,0,0 to 4,7,8,0,0
            // the slot holding 7 is reported, and 8 is not looked at.
            if (was[k] != 0 || now[k] == 0) continue;
            string desc = Lookup.Row(Lookup.Data?.EquipmentBonus, now[k])?.Desc?.kor ?? "";
            // The braced keys resolve from eq2Props because Fill has already applied the new
            // item's bonuses to it.
            if (newPropStateT != null)
                newPropStateT.Text = UtilExt.FormatStr(desc, key => "<color ='green'>" + EquipmentText.General(eq2Props.Get(key)) + "</color>");
            return true;
        }
        return false;
    }

    /// <summary>
    /// Everything hidden at the start of a run; a label added to the reveal belongs here too, or it
    /// would stay visible from the previous run.
    /// </summary>
    private Label?[] Texts() => [resultTitle, nameT, gradeT, lvNameT, lvResultT, propName, propResult, newPropTitleT, newPropStateT, endment];

    private static void Picture(Image? icon, Image? glow, EquipmentRow? row)
    {
        if (icon != null)
        {
            icon.Sprite = row?.Icon;
            icon.GameObject.SetActive(row?.Icon != null);
        }
        if (glow != null)
        {
            var sprite = row != null ? EquipmentText.Glow(row.grade) : null;
            glow.Sprite = sprite;
            glow.GameObject.SetActive(sprite != null);
        }
    }
}
