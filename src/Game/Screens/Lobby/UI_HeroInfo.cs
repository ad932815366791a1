using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Lobby;

/// <summary>
/// The hero panel: the hero's stats as a new run would start (the last run's level-up rewards, random-event
/// rewards and difficulty cleared first), its story, name and title. "Def" is a damage-taken factor, so the
/// panel shows 1 − Def, the share blocked.
/// </summary>
public class UI_HeroInfo : Behaviour
{
    public const string TitleText = "칭호 부분";

    public readonly PropertiesData props = new();
    public Label? hp;
    public Label? mp;
    public Label? atk;
    public Label? def;
    public Label? story;
    public Label? heroName;
    public Label? heroTitle;

    protected override void OnEnable()
    {
        // The run state outlives the run: start it afresh as entering a stage does, so nothing of the last one shows.
        var user = UserData.Instance;
        user.ResetPlayData();
        PlayData.Instance.diffLevel = 1;
        user.hero.ApplyAll(props);

        if (story != null) story.Text = GameData.FindEtcStr(EtcKeys.HeroStory);
        if (heroName != null) heroName.Text = GameData.FindEtcStr(EtcKeys.HeroName);
        if (heroTitle != null) heroTitle.Text = TitleText;
        if (hp != null) hp.Text = General(props.Get("MaxHP"));
        if (mp != null) mp.Text = General(props.Get("MaxMP"));
        if (atk != null) atk.Text = General(props.Get("Atk"));
        if (def != null) def.Text = General(1 - props.Get("Def"));
    }

    // Up to 15 significant digits, so 1 − 0.7 shows as 0.3.
    private static string General(double v) => v.ToString("G15", CultureInfo.InvariantCulture);
}
