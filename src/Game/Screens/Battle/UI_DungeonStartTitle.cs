using System.Collections;
using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// The floor banner: floor number ("n층") and the stage's name, shown for <see cref="disableTime"/> seconds of
/// game time each time its object is enabled, then it hides itself.
/// </summary>
public class UI_DungeonStartTitle : Behaviour
{
    public Label? lv;
    public Label? dName;
    public float disableTime;
    public float time;

    protected override void OnEnable() => StartCoroutine(StartAni());

    public IEnumerator StartAni()
    {
        time = 0;
        var pd = PlayData.Instance;
        if (lv != null) lv.Text = pd.StageLevel.ToString(CultureInfo.InvariantCulture) + "층";
        int code = (int)pd.properties.Get(PlayData.StageStr);
        var name = Lookup.Row(GameData.Instance?.Stage, code)?.name;
        if (dName != null && name != null) dName.Text = name.kor;
        while (time < disableTime)
        {
            time += Time.DeltaTime;
            yield return null;
        }
        GameObject.SetActive(false);
    }
}
