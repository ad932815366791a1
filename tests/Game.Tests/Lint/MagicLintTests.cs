using System.Text.Json;
using Spellstroke.Game.Lint;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Lint;

/// <summary>The lint on the skill page: a skill the hero already casts sold as new, and level rows a level does not change.</summary>
public sealed class MagicLintTests : IDisposable
{
    public MagicLintTests() => TestWorld.Create();

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// The hero's base set with its extra formulas, its basic skill 2 ("화염구"), the page's skill 201 (fire unless told) of formula
    /// set 2201 (its own fields added) with its sub-skill 251 of set 2251, and the given formula rows (each set a row by default).
    /// </summary>
    private static List<string> Lint(string hero, string skill, string props, string basicName = "화염구", int category = 2)
    {
        // each set has a row, unless the case brings its own
        if (!props.Contains("\"code\":2201", StringComparison.Ordinal)) props += ",{\"code\":2201,\"f1\":\"Dam = lv1\"}";
        if (!props.Contains("\"code\":2251", StringComparison.Ordinal)) props += ",{\"code\":2251,\"f1\":\"Boom = 2 + lv3\"}";
        string doc = "{"
            + "\"Props\":[{\"code\":1001,\"f1\":\"Def = 0\"" + hero + "}" + props + "],"
            + "\"BasicSkillInfo\":[{\"code\":2,\"bowlCode\":1,\"name\":\"" + basicName + "\"},{\"code\":201,\"bowlCode\":1,\"name\":\"불꽃\"}],"
            + "\"BasicSkillBowl\":[{\"code\":1,\"defaultVisualCode\":1}],\"SkillBowl\":[{\"code\":1,\"visualCode\":1}],"
            + "\"BowlVisualPrefeb\":[{\"code\":1,\"prefebPath\":\"Prefebs/Bowl/a\"}],"
            + "\"SkillInfo\":[{\"code\":201,\"bowlCode\":1,\"propCode\":2201,\"buyCost\":300,\"category\":" + category + skill + "},"
            + "{\"code\":251,\"bowlCode\":1,\"propCode\":2251,\"name\":\"화염 폭발\",\"category\":1,\"propName3\":\"Boom\",\"propNameDesc3\":\"폭발\"}],"
            + "\"EtcStrs\":[" + string.Join(",", DataLint.RequiredEtcKeys.Select(k => JsonSerializer.Serialize(new { code = k, kor = k }))) + "]}";
        return DataLint.Run(doc, TestDocuments.ContentRoot, _ => true);
    }

    private const string Skill201 = "SkillInfo row 0 (code 201), ";

    private const string Sells = Skill201 + "field name: the skill page sells ";

    public static TheoryData<string, string, int, string, string[]> StartCases => new()
    {
        // hero formulas, skill fields, its category, the hero's basic skill 2's name, findings
        { ",\"f2\":\"ManualSkillCode = 2\"", ",\"name\":\"화염구\"", 2, "화염구",
          [Sells + "\"화염구\" as a new skill for 300 gems, but the hero casts it from the first floor (ManualSkillCode 2, BasicSkillInfo \"화염구\")"] },
        { ",\"f2\":\"ActiveSkillCode = 201\"", ",\"name\":\"작열탄\"", 2, "화염구",
          [Sells + "\"작열탄\" as a new skill for 300 gems, but the hero casts it from the first floor (ActiveSkillCode 201, BasicSkillInfo \"불꽃\")"] },
        { ",\"f2\":\"AutoSkillCode = 2\"", ",\"name\":\"작열탄\"", 2, "화염구", [] },
        // a basic or sub-skill row is not on the page; a skill the hero does not start with may share a name
        { ",\"f2\":\"ManualSkillCode = 2\"", ",\"name\":\"화염구\"", 0, "화염구", [] },
        { ",\"f2\":\"ManualSkillCode = 2\"", ",\"name\":\"화염구\"", 1, "화염구", [] },
        { "", ",\"name\":\"화염구\"", 2, "화염구", [] },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void A_skill_the_hero_casts_from_the_start_is_not_sold_as_new(string hero, string skill, int category, string basicName, string[] findings)
    {
        Assert.Equal(findings, Lint(hero, skill, "", basicName, category));
    }

    private const string Row = Skill201 + "field propName1: the skill page's row \"피해\" (Dam) reads ";

    private const string Nothing = ": the level changes nothing there (the page gives only the skill's own formulas, its levels and a new player's hero stats)";

    public static TheoryData<string, string[]> RowCases => new()
    {
        // the skill's own formula rows (set 2201, then 2251), the findings
        { "{\"code\":2201,\"f1\":\"Dam = Host_Atk * (0.2 + lv1 * 0.05)\",\"f2\":\"MaxLv1 = 5\"}",
          [Row + "0 at level 1 and at level 2" + Nothing] },
        { "{\"code\":2201,\"f1\":\"Dam = 3\",\"f2\":\"MaxLv1 = 5\"}",
          [Row + "3 at level 1 and at level 2" + Nothing] },
        { "{\"code\":2201,\"f1\":\"Dam = lv1 * (lv1 < 3)\",\"f2\":\"MaxLv1 = 5\"}",
          [Row + "0 at level 3 and at level 4" + Nothing] },
        // the row of a sub-skill, with the cap of the skill's own set
        { "{\"code\":2201,\"f1\":\"Dam = lv1\",\"f2\":\"MaxLv1 = 5\",\"f3\":\"MaxLv3 = 4\"},{\"code\":2251,\"f1\":\"Boom = 2\"}",
          [Skill201 + "field propName3: the skill page's row \"폭발\" (Boom of sub-skill 251) reads 2 at level 1 and at level 2" + Nothing] },
        // changes: by its level, through another formula of the set, or only a value at its cap from the start
        { "{\"code\":2201,\"f1\":\"Dam = Host_Atk * 0.2 + lv1 * 0.5\",\"f2\":\"MaxLv1 = 5\"}", [] },
        { "{\"code\":2201,\"f1\":\"Dam = Base * 2\",\"f2\":\"Base = 1 + lv1\",\"f3\":\"MaxLv1 = 5\"}", [] },
        { "{\"code\":2201,\"f1\":\"Dam = 3\",\"f2\":\"MaxLv1 = 1\"}", [] },
        { "{\"code\":2201,\"f1\":\"Dam = lv1\",\"f2\":\"MaxLv1 = 5\",\"f3\":\"MaxLv3 = 4\"},{\"code\":2251,\"f1\":\"Boom = 2 + lv3\"}", [] },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void Every_level_row_the_page_shows_changes_with_its_level(string props, string[] findings)
    {
        Assert.Equal(findings, Lint("", ",\"name\":\"작열탄\",\"subSkillWhen\":1,\"subSkillCode\":251,\"propName1\":\"Dam\",\"propNameDesc1\":\"피해\"", "," + props));
    }

    public static TheoryData<string, string, string[]> HostCases => new()
    {
        // the hero's base formulas, the row's formula, the findings
        { ",\"f2\":\"Atk = 10\"", "Dam = Host_Atk * lv1", [] },
        { "", "Dam = Host_Atk * lv1", [Row + "0 at level 1 and at level 2" + Nothing] },
        // "Def" folds as the hero's does: a "Def = 0" hero takes every hit whole, a factor of 1
        { "", "Dam = Host_Def * lv1", [] },
        // a new player has no essence yet
        { ",\"f2\":\"Atk = 10\"", "Dam = Host_Essence * lv1", [Row + "0 at level 1 and at level 2" + Nothing] },
    };

    [Theory]
    [MemberData(nameof(HostCases))]
    public void A_level_row_reads_a_new_players_hero_stats_as_the_page_does(string hero, string row, string[] findings)
    {
        Assert.Equal(findings, Lint(hero, ",\"name\":\"작열탄\",\"propName1\":\"Dam\",\"propNameDesc1\":\"피해\"",
            ",{\"code\":2201,\"f1\":\"" + row + "\",\"f2\":\"MaxLv1 = 5\"}"));
    }
}
