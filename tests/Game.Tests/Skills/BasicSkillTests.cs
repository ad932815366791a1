/*
 * Checks how a basic skill picks its record, bowl visual, hit effects and sub-skills from a small
 * document, depending on the hero's properties. The constructor installs the document and fills a
 * hero bag, but the hero is reachable only after HeroInBattle hooks it into BattleReach. Tests
 * then set properties, build a skill with Make and compare the codes chosen. Choices are made at
 * different moments: hit effects on each refresh, table sub-skills at Init, and the visual when
 * the record is linked.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Skills;

public sealed class BasicSkillTests : IDisposable
{
    // Basic skill 1: h1 always, h2 under "Fire", h3 under "Stun"; two effect sets (one without a condition);
    // a sub-skill 2 and table sub-skills 3 (always) and 4 (under "Split").
    private const string Document = """
        {"Props":[{"code":50,"f1":"Rate = lv1 * 2","f2":"Burn = Host_Atk"}],
         "SkillHitEffect":[{"code":1,"f1":"mul = Rate"},{"code":2,"f1":"FixDam = Burn"},{"code":3,"f1":"Sturn = 1"},
                           {"code":4,"f1":"A = 1"},{"code":5,"f1":"B = 1"},{"code":6,"f1":"C = 1"}],
         "BasicSkillInfo":[
           {"code":1,"bowlCode":7,"propCode":50,"h1":1,"h2":2,"h3":3,"h4":0,"h2ActiveCondition":"Fire","h3ActiveCondition":"Stun","h4ActiveCondition":"Fire",
            "subSkillWhen":1,"subSkillCode":2},
           {"code":2,"bowlCode":7,"h1":1},
           {"code":3,"bowlCode":7},
           {"code":4,"bowlCode":7}],
         "SkillInfo":[{"code":1,"bowlCode":99}],
         "BasicSkillBowl":[{"code":7,"defaultVisualCode":20,"v1":21,"v1ActiveCondition":"Shiny"}],
         "SkillBowl":[{"code":7,"visualCode":22}],
         "BowlVisualPrefeb":[{"code":20},{"code":21},{"code":22}],
         "BasicSkillEffectSet":[{"code":1,"hitEffectCode":4,"hitEffectCondition":"Extra"},{"code":2,"hitEffectCode":5,"hitEffectCondition":"Extra"},
                                {"code":1,"hitEffectCode":6,"hitEffectCondition":""},{"code":1,"hitEffectCode":5,"hitEffectCondition":"Extra"}],
         "BasicSubSkillInfo":[{"code":1,"subSkillWhen":1,"subSkillCode":3},{"code":1,"subSkillWhen":2,"subSkillCode":4,"activeCondition":"Split"}]}
        """;

    private readonly PropertiesData _hero = new();

    public BasicSkillTests()
    {
        TestWorld.Create(o => o.Data(Document));
        _hero.Set("Atk", 9);
    }

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// The hook returns the same bag each time, so later _hero.Set calls are seen without hooking
    /// it again.
    /// </summary>
    private void HeroInBattle() => BattleReach.HeroProperties = () => _hero;

    /// <summary>
    /// With lv1 = 2 the formula "Rate = lv1 * 2" gives 4, the value several tests expect. The
    /// document must already be installed, because Init looks the records up.
    /// </summary>
    private static BasicSkill Make(int code = 1)
    {
        var s = new BasicSkill { skillInfoCode = code, lv1 = 2, lv2 = 1, lv3 = 1 };
        s.Init();
        return s;
    }

    [Fact]
    public void Its_record_and_bowl_come_from_the_basic_tables()
    {
        var s = Make();

        Assert.True(s.Initialized);
        // The plain SkillInfo and SkillBowl tables hold rows with the same codes 1 and 7 but other
        // contents, so a lookup in the wrong table would show.
        Assert.IsType<BasicSkillInfo>(s.SkillInfo);
        Assert.IsType<BasicSkillBowl>(s.SkillInfo!.SkillBowl);
        Assert.Equal(4, s.properties.Get("Rate"));
        Assert.IsType<BasicSkill>(s.subSkill);
    }

    [Fact]
    public void Its_record_clears_the_bowls_visual_so_it_is_chosen_again()
    {
        HeroInBattle();
        var s = Make();
        var bowl = (BasicSkillBowl)s.SkillInfo!.SkillBowl!;
        Assert.Equal(20, bowl.BowlVisual!.code);

        _hero.Set("Shiny", 1);
        // "Shiny" now holds, but the visual chosen earlier stays until the record is linked anew.
        Assert.Equal(20, bowl.BowlVisual!.code);   // kept
        // Moving to code 2 and back forces a new link, which clears the visual; the next read
        // finds "Shiny" and takes 21.
        s.skillInfoCode = 2;
        Assert.Equal(2, s.SkillInfo!.code);
        s.skillInfoCode = 1;                      // the record is linked again
        Assert.Equal(21, s.SkillInfo!.SkillBowl is BasicSkillBowl b ? b.BowlVisual!.code : 0);
    }

    [Fact]
    public void Without_a_hero_it_has_bags_but_no_hit_effects_and_no_table_sub_skills()
    {
        var s = Make();

        // Even effect 1, which has no condition, is left out while no hero is hooked in; the
        // formulas in the bag are still computed.
        Assert.Empty(s.HitFx);
        Assert.Empty(s.HitFxParams);
        Assert.Empty(s.SubSkills);
        Assert.Equal(4, s.properties.Get("Rate"));
    }

    [Theory]
    [InlineData(0, 0, 0, new[] { 1 })]
    [InlineData(1, 0, 0, new[] { 1, 2 })]
    [InlineData(1, 1, 0, new[] { 1, 2, 3 })]
    [InlineData(-1, 1, 0, new[] { 1, 3 })]          // 0 and below do not hold
    [InlineData(0, 0, 1, new[] { 1, 4, 5 })]        // effect sets after h1..h10, in table order; an empty condition never counts
    public void Hit_effects_follow_the_heros_properties(int fire, int stun, int extra, int[] expected)
    {
        HeroInBattle();
        _hero.Set("Fire", fire);
        _hero.Set("Stun", stun);
        _hero.Set("Extra", extra);

        var s = Make();

        // With Extra = 1, skill 1 gets 4 and 5 from its own rows. Row 6 has an empty condition and
        // is skipped, and the row of set 2 belongs to another skill.
        Assert.Equal(expected, s.HitFx.Select(h => h.code));
        // HitFxParams runs parallel to HitFx, one bag per effect at the same index.
        Assert.Equal(expected.Length, s.HitFxParams.Count);
    }

    [Fact]
    public void Raising_and_lowering_a_hero_property_switches_an_effect_on_the_next_refresh()
    {
        HeroInBattle();
        var s = Make();
        Assert.DoesNotContain(s.HitFx, h => h.code == 3);

        _hero.Set("Stun", 1);
        Assert.DoesNotContain(s.HitFx, h => h.code == 3);   // not until refreshed
        s.SetParamFromHost(_hero);
        Assert.Contains(s.HitFx, h => h.code == 3);

        _hero.Set("Stun", 0);
        // This call takes no host argument, yet it chooses the effects again as well.
        s.SkillLvUpdate();
        Assert.DoesNotContain(s.HitFx, h => h.code == 3);
    }

    [Fact]
    public void Snapshots_come_from_the_skills_own_bag()
    {
        HeroInBattle();
        // Fire must hold so that effect 2, which reads Burn, sits at index 1.
        _hero.Set("Fire", 1);
        var s = Make();
        // Burn is Host_Atk, so the hero's Atk of 9 has to be passed in before the snapshot can
        // show it.
        s.SetParamFromHost(_hero);

        Assert.Equal(4, s.HitFxParams[0]["Rate"]);
        Assert.Equal(9, s.HitFxParams[1]["Burn"]);
    }

    [Fact]
    public void Table_sub_skills_are_chosen_at_set_up_and_kept_without_a_hero()
    {
        HeroInBattle();
        _hero.Set("Split", 1);
        var s = Make();
        // Sub-skill 2 comes from the record itself and sits in subSkill, so it is not in this
        // list.
        Assert.Equal([3, 4], s.SubSkills.Select(x => x.skill.skillInfoCode));
        Assert.All(s.SubSkills, x => Assert.IsType<BasicSkill>(x.skill));

        _hero.Set("Split", 0);
        s.SetParamFromHost(_hero);
        Assert.Equal(2, s.SubSkills.Count);                 // refreshes do not choose again

        // A hook that returns null stands for having no hero. Init then leaves the earlier list
        // alone instead of emptying it.
        BattleReach.HeroProperties = () => null;
        s.Init();
        Assert.Equal([3, 4], s.SubSkills.Select(x => x.skill.skillInfoCode)); // no hero: kept

        HeroInBattle();
        s.Init();
        // Split is 0 by now, so choosing again drops 4.
        Assert.Equal([3], s.SubSkills.Select(x => x.skill.skillInfoCode));
    }
}
