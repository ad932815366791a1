using System.Collections;
using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// A floor summary: the floor, the essence and gold gained and the hero's stats against the floor's start,
/// shown for <see cref="resultPopupWait"/> seconds before the clear event takes its place. No scene places it.
/// Moments: OnEnable fills the summary and starts the wait.
/// </summary>
public class UI_ClearResult : Behaviour
{
    public Label? essenceGot;
    public Label? hpChange;
    public Label? mpChange;
    public Label? atkChange;
    public Label? defChange;
    public Label? goldGot;
    public Label? stageTxt;
    public float resultPopupWait = 2.5f;
    public UI_ClearEvent? clearEvent;

    /// <summary>Set by the first <see cref="Next"/>.</summary>
    public bool done;

    protected override void OnEnable()
    {
        var pd = PlayData.Instance;
        var ud = UserData.Instance;
        if (stageTxt != null) stageTxt.Text = "STAGE " + pd.StageLevel.ToString(CultureInfo.InvariantCulture);
        if (essenceGot != null) essenceGot.Text = "+" + (ud.Essence - pd.BeforeEssence).ToString(CultureInfo.InvariantCulture);

        var hero = ObjStore.Instance?.battleSystem?.heroUnit;
        if (hero != null)
        {
            hero.ClearAllBuff();
            hero.props.ChainSet("Essence", ud.Essence);
            Change(hpChange, EtcKeys.HP_Change, (int)hero.props.Get("MaxHP"), pd.BeforeHP);
            Change(mpChange, EtcKeys.MP_Change, (int)hero.props.Get("MaxMP"), pd.BeforeMP);
            Change(atkChange, EtcKeys.Atk_Change, (int)hero.props.Get("Atk"), pd.BeforeAtk);
            Change(defChange, EtcKeys.Def_Change, (int)hero.props.Get("Def"), pd.BeforeDef);
        }
        if (goldGot != null) goldGot.Text = (ud.Gold - pd.BeforeGold).ToString(CultureInfo.InvariantCulture);
        StartCoroutine(WaitThenNext());
    }

    // The key's text as a format: {0} before, {1} now, {2} the change (the raw text, with an error line, when it does not format).
    private static void Change(Label? label, EtcKey key, int now, int before)
    {
        if (label == null) return;
        string text = GameData.FindEtcStr(key);
        try { label.Text = string.Format(CultureInfo.InvariantCulture, text, before, now, now - before); }
        catch (FormatException)
        {
            Log.Error($"EtcStrs \"{key}\": \"{text}\" is not a format with {{0}}, {{1}} and {{2}}");
            label.Text = text;
        }
    }

    private IEnumerator WaitThenNext()
    {
        yield return new WaitForSeconds(resultPopupWait);
        Next();
    }

    /// <summary>The first call hides the summary and shows the clear event; later calls do nothing.</summary>
    public void Next()
    {
        if (done) return;
        done = true;
        GameObject.SetActive(false);
        clearEvent?.GameObject.SetActive(true);
    }
}
