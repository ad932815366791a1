using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>A mob branch on offer: its name and length; a click makes it the run's mob branch for that many floors.</summary>
public class UI_BranchMobBtn : Behaviour
{
    public Label? nameTxt, turnTxt, reward;
    public Image? bgImg;
    public Intersection? ti;

    public void Init(Intersection ti)
    {
        this.ti = ti;
        if (nameTxt != null) nameTxt.Text = ti.Name?.kor ?? "";
        if (turnTxt != null) turnTxt.Text = ti.length.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Chooses the branch: the floors to come follow its plan, and the run's history keeps it (its stat reward applies from the next floor on).</summary>
    public void Click()
    {
        if (ti == null) return;
        var ud = UserData.Instance;
        ud.selectedMobIntersection = new SelectedBranchInfo(ti.code, ti.length);
        ud.mobInterSectionHistory.Add(ti.code);
    }
}
