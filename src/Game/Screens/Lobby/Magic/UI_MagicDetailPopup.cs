using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Screens.Lobby.Magic;

/// <summary>
/// A skill's details: name, icon, two descriptions and its three levelled properties with their levels and
/// values (below a property's cap, the value now and at the next level, as the cell shows it). It reuses the
/// cell's three scratch bags.
/// </summary>
public class UI_MagicDetailPopup : Behaviour
{
    public Label? skillName;
    public Image? skillIcon;
    public Label? desc1, desc2;
    public Transform? propTxt1, propTxt2, propTxt3;
    public readonly PropertiesData SkillProp = new();
    /// <summary>The hero's stats the rows' formulas read (the page's); none: they read 0.</summary>
    public PropertiesData? heroProps;

    public void Show(Skill? skill, SkillInfo skillInfo, PropertiesData props1, PropertiesData props2, PropertiesData props3)
    {
        int l1 = skill?.lv1 ?? 1, l2 = skill?.lv2 ?? 1, l3 = skill?.lv3 ?? 1;
        GameData.ClearAndApplyProps(skillInfo.propCode, SkillProp, UI_MagicCell.FormulaSet);

        GameObject.SetActive(true);
        if (skillName != null) skillName.Text = skillInfo.name;
        if (skillIcon != null) skillIcon.Sprite = skillInfo.IconSprite;
        if (desc1 != null) desc1.Text = skillInfo.desc1;
        if (desc2 != null) desc2.Text = skillInfo.desc2;

        Span<bool> drawn = stackalloc bool[UI_MagicCell.RowCount];
        foreach (var (r, n) in UI_MagicCell.LevelledRows(skillInfo))
        {
            var bag = n switch { 1 => props1, 2 => props2, _ => props3 };
            GameData.ClearAndApplyProps(r.propCode, bag, UI_MagicCell.FormulaSet);
            UI_MagicCell.SetLevels(bag, l1, l2, l3);
            UI_MagicCell.FeedHost(bag, r, heroProps);
            var row = PropTxt(n);
            drawn[n - 1] = true;
            if (row == null) continue;
            string propName = UI_MagicCell.PropName(r, n);
            UI_MagicCell.SetChildText(row, 0, UI_MagicCell.PropNameDesc(r, n));
            if (skill != null)
            {
                int lv = UI_MagicCell.Level(skill, n);
                string key = n.ToString(CultureInfo.InvariantCulture);
                UI_MagicCell.SetChildText(row, 1, "Lv." + lv.ToString(CultureInfo.InvariantCulture));
                UI_MagicCell.SetChildText(row, 2, UI_MagicCell.ValueText(bag, propName, (int)SkillProp.Get("MaxLv" + key), lv, "lv" + key));
            }
            else
            {
                UI_MagicCell.SetChildText(row, 1, "Lv.1");
                UI_MagicCell.SetChildText(row, 2, UI_MagicCell.Number(bag.Get(propName)));
            }
        }
        for (int n = 1; n <= UI_MagicCell.RowCount; n++) PropTxt(n)?.GameObject.SetActive(drawn[n - 1]);
    }

    public void Close() => GameObject.SetActive(false);

    private Transform? PropTxt(int n) => n switch
    {
        1 => propTxt1,
        2 => propTxt2,
        _ => propTxt3,
    };
}
