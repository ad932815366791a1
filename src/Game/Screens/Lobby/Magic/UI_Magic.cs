using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;

namespace Spellstroke.Game.Screens.Lobby.Magic;

/// <summary>
/// The skill page: the skills of one element in a list, chosen with six element toggles. It always opens on
/// Fire, with its popups closed. Nothing here saves; the page host does at the next switch.
/// </summary>
public class UI_Magic : Behaviour, IPage
{
    public static readonly EtcKey PageKey = EtcKeys.Magic;

    public UI_IntList? list;
    public SkillInfo.Category category = SkillInfo.Category.Fire;
    /// <summary>The six element toggles, Fire first; only Fire's is on (without its handler) when the page opens.</summary>
    public Toggle[] elementToggles = [];
    public UI_MagicDetailPopup? detailPopup;
    public UI_MagicEquipPopup? equipPopup;
    /// <summary>The hero's assembled stats, the host of the skills' formulas; rebuilt when the page opens.</summary>
    public readonly PropertiesData heroProps = new();

    public string GetPageName() => GameData.FindEtcStr(PageKey);

    protected override void OnEnable()
    {
        UserData.Instance.hero.ApplyAll(heroProps);
        detailPopup?.GameObject.SetActive(false);
        equipPopup?.GameObject.SetActive(false);
        ShowFireToggle();
        SetCategory(SkillInfo.Category.Fire);
    }

    private void ShowFireToggle()
    {
        for (int i = 0; i < elementToggles.Length; i++) elementToggles[i].SetIsOnWithoutNotify(i == 0);
    }

    /// <summary>Lists the skills of the element, in table order.</summary>
    public void SetCategory(SkillInfo.Category category)
    {
        this.category = category;
        list?.SetData(Codes(Lookup.Data, category));
    }

    public void SetCategoryFire(bool b) => SetCategoryWhen(b, SkillInfo.Category.Fire);
    public void SetCategoryWater(bool b) => SetCategoryWhen(b, SkillInfo.Category.Water);
    public void SetCategoryEarth(bool b) => SetCategoryWhen(b, SkillInfo.Category.Earth);
    public void SetCategoryWind(bool b) => SetCategoryWhen(b, SkillInfo.Category.Wind);
    public void SetCategoryLight(bool b) => SetCategoryWhen(b, SkillInfo.Category.Light);
    public void SetCategoryDark(bool b) => SetCategoryWhen(b, SkillInfo.Category.Dark);

    private void SetCategoryWhen(bool b, SkillInfo.Category category)
    {
        if (b) SetCategory(category);
    }

    /// <summary>The codes of the <see cref="SkillInfo"/> rows of a category, in table order.</summary>
    public static List<int> Codes(GameData? data, SkillInfo.Category category)
    {
        var codes = new List<int>();
        if (data == null) return codes;
        foreach (var s in data.SkillInfo)
            if (s.category == category) codes.Add(s.code);
        return codes;
    }
}
