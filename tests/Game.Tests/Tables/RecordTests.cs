/*
 * Checks the values that table rows work out for themselves: weighted draws, linked rows,
 * formulas, descriptions and the skills they carry. Tests that need links or compiled formulas
 * install a small JSON document through TestWorld.Install and read the rows from it; the others
 * build a row directly. Draws depend on the shared GameRandom, so these tests seed it or swap in
 * ZeroRandom before drawing. The constructor and Dispose put each test between TestWorld.Create
 * and TestWorld.Reset.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Tables;

public sealed class RecordTests : IDisposable
{
    public RecordTests() => TestWorld.Create();

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// The weights text is pasted into the spawn row as raw JSON members, so it must be one or more
    /// complete name and value pairs. A weight left out keeps the field's default.
    /// </summary>
    private static string Boxes(string weights) => $$"""
        {"IngameTreasureBox":[{"code":11},{"code":12},{"code":13}],
         "IngameTreasureBoxSpawn":[{"code":1,"spawnBox1":11,"spawnBox2":12,"spawnBox3":13,{{weights}}}]}
        """;

    [Theory]
    [InlineData("\"spawnBox2Prob\":1", 12)]
    [InlineData("\"spawnBox1Prob\":0", 11)]                              // all weights 0: the first box
    [InlineData("\"spawnBox1Prob\":1,\"spawnBox3Prob\":3", 0)]             // both come up; checked below
    public void Treasure_box_spawn_draws_by_weight(string weights, int only)
    {
        var spawn = TestWorld.Install(Boxes(weights)).IngameTreasureBoxSpawn[0];
        GameRandom.Seed(3);

        var drawn = Enumerable.Range(0, 400).Select(_ => spawn.GetRandomBox()!.code).ToList();

        // An expected code of 0 marks the mixed case, as no box has that code.
        if (only != 0) Assert.All(drawn, c => Assert.Equal(only, c));
        else
        {
            Assert.DoesNotContain(12, drawn);
            // Weights 1 and 3 make 300 of 400 draws the expected count; the standard deviation is
            // about 9, so the range leaves ample room.
            Assert.InRange(drawn.Count(c => c == 13), 250, 350); // three quarters
        }
    }

    [Fact]
    public void A_draw_of_exactly_zero_takes_the_first_box_even_with_weight_zero()
    {
        // All the weight lies on box 12, yet 11 is expected: a draw of 0 already meets the first
        // box's running total of 0.
        var spawn = TestWorld.Install(Boxes("\"spawnBox2Prob\":1")).IngameTreasureBoxSpawn[0];
        GameRandom.Use(new ZeroRandom());

        Assert.Equal(11, spawn.GetRandomBox()!.code);
    }

    [Fact]
    public void Treasure_box_gives_only_weapons_armour_and_accessories_of_the_drawn_grade()
    {
        // In grade 3, only types 1, 2 and 3 may be drawn, which are codes 2, 3 and 4. Codes 7 and
        // 8 have a fitting type but a lower grade, and 8 is the one item of grade 1.
        var data = TestWorld.Install("""
            {"Equipment":[{"code":1,"type":0,"grade":3},{"code":2,"type":1,"grade":3},{"code":3,"type":2,"grade":3},
                          {"code":4,"type":3,"grade":3},{"code":5,"type":4,"grade":3},{"code":6,"type":5,"grade":3},
                          {"code":7,"type":1,"grade":2},{"code":8,"type":1,"grade":1}],
             "TreasureBox":[{"code":1,"grade3prob":1},{"code":2,"grade5prob":1}]}
            """);
        GameRandom.Seed(9);

        var drawn = Enumerable.Range(0, 300).Select(_ => data.TreasureBox[0].GetRandomItem()!.code).ToList();

        Assert.Equal([2, 3, 4], drawn.Distinct().Order());
        Assert.Null(data.TreasureBox[1].GetRandomItem()); // no item of grade 5
        GameRandom.Use(new ZeroRandom());
        Assert.Equal(8, data.TreasureBox[0].GetRandomItem()!.code); // a draw of 0 is grade 1
    }

    [Fact]
    public void Mob_count_is_rate_times_count_over_the_slots()
    {
        // 1 * 4 + 0.5 * 2 + 2 * 3 = 11. The fourth slot has a count of 5 but no rate, so it adds
        // nothing.
        var row = new StageLevel { r1 = 1, r2 = 0.5f, r3 = 2, mm1 = 4, mm2 = 2, mm3 = 3, mm4 = 5 };
        Assert.Equal(11f, row.MobCount);
        var floors = new StageLevel { stageCode = 1, startLevel = 2, endLevel = 4 };
        Assert.True(floors.Matches(1, 3));
        Assert.False(floors.Matches(1, 4)); // end excluded
    }

    /// <summary>
    /// An empty outline must leave no trailing slash on the path.
    /// </summary>
    [Theory]
    [InlineData("", "Prefebs/Block")]
    [InlineData("Gold", "Prefebs/Block/Gold")]
    public void Tile_template_path(string outline, string expected) =>
        Assert.Equal(expected, new Tile { outline = outline }.PrefebPath);

    [Fact]
    public void Linked_rows_are_looked_up_and_a_bowl_follows_its_code()
    {
        var data = TestWorld.Install("""
            {"SkillBowl":[{"code":1,"visualCode":5},{"code":2}],"BowlVisualPrefeb":[{"code":5,"prefebPath":"Prefebs/Bowl/x"}],
             "SkillInfo":[{"code":3,"bowlCode":1}],"TileObj":[{"code":4,"posX":1.5}],"Tile":[{"code":6,"name":"t"}],
             "TileSet":[{"code":1,"tileObjectCode":4,"tileCode":6},{"code":1,"tileObjectCode":9,"tileCode":6}]}
            """);
        var info = data.SkillInfo[0];

        Assert.Same(data.SkillBowl[0], info.SkillBowl);
        Assert.Equal("Prefebs/Bowl/x", info.SkillBowl!.BowlVisual!.prefebPath);
        // The bowl was already read through code 1, so a link that kept its row without checking
        // the code would still return the old one.
        info.bowlCode = 2;
        Assert.Same(data.SkillBowl[1], info.SkillBowl);
        Assert.Equal(1.5f, data.TileSet[0].TileObj!.posX);
        Assert.Equal("t", data.TileSet[0].Tile!.name);
        Assert.Null(data.TileSet[1].TileObj);
        // Code 9 was looked up and missed just above; the row added now must be found all the
        // same.
        data.TileObj.Add(new TileObj { code = 9 });
        Assert.NotNull(data.TileSet[1].TileObj); // not kept while missing
    }

    [Theory]
    [InlineData(7, 9, 0, 9)]   // the higher alternative with an empty condition always wins
    [InlineData(7, 9, 1, 9)]
    [InlineData(7, 0, 1, 7)]   // v2 while the hero's P is above 0
    [InlineData(7, 0, 0, 3)]   // else the default
    [InlineData(7, 0, -1, 3)]  // no hero at all reads as all properties 0
    public void Basic_bowl_visual_follows_the_hero(int v2, int v4, int heroP, int expectedVisual)
    {
        var data = TestWorld.Install("""{"BowlVisualPrefeb":[{"code":3},{"code":7},{"code":9}]}""");
        // v4 has no condition set, so it wins whenever its code is not 0. With v4 at 0 the choice
        // falls to v2, whose condition is the property P, and then to the default 3.
        var bowl = new BasicSkillBowl { defaultVisualCode = 3, v2 = v2, v2ActiveCondition = "P", v4 = v4 };
        if (heroP >= 0)
        {
            var hero = new PropertiesData();
            hero.Set("P", heroP);
            BattleReach.HeroProperties = () => hero;
        }

        Assert.Equal(expectedVisual, bowl.BowlVisual!.code);
        Assert.Same(bowl.BowlVisual, bowl.BowlVisual); // kept until cleared
        // Drops the kept visual; ChooseVisualCode then works the code out again from the
        // conditions.
        bowl.SetBowlNull();
        Assert.Equal(expectedVisual, bowl.ChooseVisualCode());
    }

    [Fact]
    public void Hit_effect_evaluates_its_targets_and_fills_its_description_once()
    {
        var data = TestWorld.Install("""
            {"SkillHitEffect":[{"code":1,"desc":"{Dmg} 피해, {Rate%} 확률, 또 {Dmg}","f1":"Dmg = Base * 2","f2":"Rate = 0.25","f3":"Heal = Base + Bonus"}]}
            """);
        var h = data.SkillHitEffect[0];
        var values = new Dictionary<string, double> { ["Base"] = 600.25 };

        // 600.25 * 2 = 1200.5. A name that no formula assigns gives 0.
        Assert.Equal(1200.5, h.Evaluate("Dmg", values));
        Assert.Equal(0, h.Evaluate("Nothing", values));
        var extra = new PropertiesData();
        extra.Set("Base", 1);
        extra.Set("Bonus", 2);
        // Base is 600.25 + 1 and Bonus is 0 + 2, together 603.25. The next call passes no Base, so
        // the 601.25 from this one is used again; the order of these calls matters.
        Assert.Equal(603.25f, h.Evaluate("Heal", values, extra)); // map + bag for every argument
        Assert.Equal(601.25f, h.Evaluate("Heal", new Dictionary<string, double> { ["Bonus"] = 0 }, null)); // Base keeps its last value

        Assert.Equal("1,200.5 피해, 25.0% 확률, 또 1,200.5", h.MakeDesc(values));
        // Base = 1 would make Dmg 2, but the text filled by the first call is returned.
        Assert.Equal("1,200.5 피해, 25.0% 확률, 또 1,200.5", h.MakeDesc(new Dictionary<string, double> { ["Base"] = 1 }));
    }

    [Fact]
    public void A_hit_effect_of_kind_skill_carries_the_basic_skill_of_the_whole_code()
    {
        // The code 12.9999 is cut to 12, not rounded to 13. The second row also has a SkillCode
        // formula, but its effect type is 1, so it carries no skill.
        var data = TestWorld.Install("""
            {"SkillHitEffect":[{"code":1,"effectType":8,"f1":"SkillCode = 12.9999"},{"code":2,"effectType":1,"f1":"SkillCode = 3"}]}
            """);

        var skill = data.SkillHitEffect[0].skill!;
        Assert.Equal(12, skill.skillInfoCode);
        Assert.Equal((1, 1, 1), (skill.lv1, skill.lv2, skill.lv3));
        Assert.False(skill.Initialized); // set up when first applied
        Assert.Null(data.SkillHitEffect[1].skill);
    }

    [Fact]
    public void Companion_skill_is_made_once_and_its_levels_are_stored_values()
    {
        var data = TestWorld.Install("""
            {"Friend":[{"code":1,"propCode":8,"skillCode":5}],"Props":[{"code":8,"f1":"Atk = lv1 * 5"},{"code":9,"f1":"B = 1"}],
             "SkillInfo":[{"code":5}]}
            """);
        var friend = data.Friend[0];
        var bag = new PropertiesData();

        // Level 3 goes in as lv1 and makes Atk 3 * 5 = 15; lv2 can be read back from the bag as
        // the 2 passed here.
        friend.SetProperties(bag, 3, 2, 1);

        Assert.Equal(15, bag.Get("Atk"));
        Assert.Equal(2, bag.Get("lv2"));
        Assert.Same(friend.Skill, friend.Skill);
        Assert.Equal(5, friend.Skill.skillInfoCode);
    }
}
