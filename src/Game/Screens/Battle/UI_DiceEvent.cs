using System.Collections;
using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// The dice dialog: when it starts it draws miracle, danger, choice or nothing by the hero's dice weights and
/// shows the outcome's text; a second later the outcome's own dialog (one of its children) opens. Once per life:
/// the dialog is made anew for every roll (<see cref="DiceEventOpener"/>).
/// </summary>
public class UI_DiceEvent : Behaviour
{
    public const int Miracle = 0, Danger = 1, Select = 2, None = 3;

    /// <summary>The hero keys of the four weights, in outcome order.</summary>
    public static readonly string[] RateKeys = ["DiceEventRateMiracle", "DiceEventRateDanger", "DiceEventRateSelect", "DiceEventRateNone"];

    /// <summary>The text keys of the four outcomes.</summary>
    public static readonly EtcKey[] TextKeys = [EtcKeys.DiceEventMiracle, EtcKeys.DiceEventDanger, EtcKeys.DiceEventSelect, EtcKeys.DiceEventNone];

    public UI_Danger? danger;
    public UI_Miracle? miracle;
    public GameObject? select;
    public Label? content;

    /// <summary>Shown while the dialog would go by itself: the whole seconds left, and a ring of the share left.</summary>
    public GameObject? timerObj;

    public Label? countdown;
    public Image? timerImg;

    private int _shownSeconds = -1;

    /// <summary>The outcome drawn when the dialog started (−1 before, or when nothing could be drawn).</summary>
    public int Outcome { get; private set; } = -1;

    /// <summary>The player closed the dialog (its close button, or a branch taken).</summary>
    public bool Closed { get; private set; }

    /// <summary>
    /// Opens the dice when the current floor is one of the scene's dice floors and waits until it is closed;
    /// otherwise ends at once. The clear flow runs it after the level-up cards, before the next floor.
    /// </summary>
    public static IEnumerator AfterCards()
    {
        var opener = GameObject.FindObjectOfType<DiceEventOpener>();
        if (opener == null || !opener.IsDue()) yield break;
        yield return opener.Open();
    }

    protected override void Start()
    {
        var hero = ObjStore.Instance?.battleSystem?.heroUnit;
        if (hero == null) return;
        var weights = new float[RateKeys.Length];
        for (int k = 0; k < weights.Length; k++) weights[k] = (float)hero.props.Get(RateKeys[k]);
        int i = UtilExt.GetRandomIdx(weights);
        Outcome = i;
        if (i < 0) return;
        if (content != null) content.Text = GameData.FindEtcStr(TextKeys[i]);
        var next = i switch
        {
            Miracle => miracle?.GameObject,
            Danger => danger?.GameObject,
            Select => select,
            _ => null,
        };
        if (next != null) StartCoroutine(ShowObj(next));
    }

    /// <summary>Waits a second of game time, then shows the object.</summary>
    public IEnumerator ShowObj(GameObject obj)
    {
        yield return new WaitForSeconds(1f);
        obj.SetActive(true);
    }

    public void Close() => Closed = true;

    /// <summary>Shows the time before the dialog goes by itself: the seconds left, rounded up, and their share of the whole.</summary>
    public void ShowTimeLeft(float left, float whole)
    {
        if (timerObj != null && !timerObj.ActiveSelf) timerObj.SetActive(true);
        left = Math.Max(left, 0f);
        if (timerImg != null) timerImg.FillAmount = whole > 0 ? Math.Min(left / whole, 1f) : 0f;
        int seconds = (int)Math.Ceiling(left);
        if (countdown != null && seconds != _shownSeconds) countdown.Text = seconds.ToString(CultureInfo.InvariantCulture);
        _shownSeconds = seconds;
    }
}
