/*
 * Checks the skill page's list, prices, level buttons, purchase and detail popup against values
 * worked out by hand from the shipped formulas. A test sets up the player with Own and the
 * UserData currencies, calls Open to reach the page through its tab, and picks a skill's cell with
 * Cell. Row, Btn and Detail then turn the labels under a row or button into tuples that can be
 * compared in one assertion. Tests that need other game data replace the world before they add
 * skills or open the page, since both belong to the current world.
 */
using System.Text.Json.Nodes;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Lint;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Screens.Lobby.Magic;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>
/// The skill page of the lobby scene with the shipped skills: fireball 201 (FireRate 1.6 + 0.25 lv1, caps 10, 5, 5,
/// essence 40 + 30 lv1) whose third property is its sub-skill 251's ExplodeRate (0.8 + 0.2 lv3, no caps of its own),
/// poison cloud 206 (one property of its own, two of sub-skill 266).
/// </summary>
public sealed class MagicTests : IDisposable
{
    /// <summary>
    /// Not readonly: a test that needs edited data creates its own world here, and later taps must
    /// go through that one.
    /// </summary>
    private TestWorld world = TestWorld.Create(o => o.LobbyScene());

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// Puts the account at the given level and opens the page by its tab, as a player would. The
    /// level must be applied before the tab is switched on again, or the tab would judge its lock
    /// by the old one.
    /// </summary>
    private UI_Magic Open(int level = 2)
    {
        UserData.Instance.level = level;
        PlayData.Instance.ApplyUserLevel();
        // the tab reads its lock when shown
        var tab = TestWorld.Named<UI_BottomCell>("Tab2");
        tab.GameObject.SetActive(false);
        tab.GameObject.SetActive(true);
        world.Tap((RectTransform)tab.Transform);
        var magic = TestWorld.Named<UI_Magic>("UI_Magic");
        Assert.True(magic.GameObject.ActiveInHierarchy);
        return magic;
    }

    /// <summary>
    /// Adds the skill directly to the player, past the price and the level caps, which lets a test
    /// start at a level above the cap. A slot of -1 means the skill is in none.
    /// </summary>
    private static BasicSkill Own(int code, int lv1 = 1, int lv2 = 1, int lv3 = 1, int slot = -1)
    {
        var s = new BasicSkill { skillInfoCode = code, lv1 = lv1, lv2 = lv2, lv3 = lv3, slotIdx = slot };
        UserData.Instance.hero.skills.Add(s);
        return s;
    }

    /// <summary>
    /// Only cells in use count, and Single fails the test when the code is missing from the shown
    /// element or appears twice. A cell found before the element is changed should not be reused
    /// afterwards, so tests look it up again.
    /// </summary>
    private static UI_MagicCell Cell(UI_Magic magic, int code) =>
        magic.list!.Cells.Select(c => (UI_MagicCell)c).Single(c => c.nowUsing && c.skillInfo?.code == code);

    private static string Child(Transform t, int i) => t.GetChild(i).GetComponent<Label>()!.Text;

    private static (string Desc, string Value) Row(Transform? row) => (Child(row!, 0), Child(row!, 1));

    /// <summary>
    /// Relies on the order of the button's children: the property's name first, the price second.
    /// Reordering them in the scene breaks this even if the page looks the same.
    /// </summary>
    private static (string Name, string Cost) Btn(Button? b) => (Child(b!.Transform, 0), Child(b.Transform, 1));

    /// <summary>
    /// Sorted by DataIndex, so the codes come out in the order of the list's data, whatever order
    /// the cells are held in.
    /// </summary>
    private static List<int> Shown(UI_Magic magic) =>
        magic.list!.Cells.Where(c => c.nowUsing).OrderBy(c => c.DataIndex).Select(c => ((UI_MagicCell)c).skillInfo!.code).ToList();

    [Fact]
    public void The_page_opens_on_fire_every_time_with_its_popups_closed()
    {
        var magic = Open();
        Assert.Equal("마법", TestWorld.Named<UI_Page>("UI_Page").title!.Text);
        Assert.Equal([201, 202], Shown(magic));
        Assert.True(magic.elementToggles[0].IsOn);

        // Leaves fire and opens a popup, so that both the element and the popup have something to
        // be reset when the page is opened again.
        world.Tap((RectTransform)TestWorld.Named<Toggle>("DarkToggle").Transform);
        Assert.Equal(SkillInfo.Category.Dark, magic.category);
        Assert.Equal([211, 212], Shown(magic));
        world.Tap(Cell(magic, 211).GetComponentsInChildren<Button>().First(b => b.Name == "DetailBtn"));
        Assert.True(magic.detailPopup!.GameObject.ActiveSelf);

        world.Tap((RectTransform)TestWorld.Named<UI_BottomCell>("Tab0").Transform);
        world.Tap((RectTransform)TestWorld.Named<UI_BottomCell>("Tab2").Transform);
        Assert.Equal(SkillInfo.Category.Fire, magic.category);
        Assert.Equal([201, 202], Shown(magic));
        Assert.True(magic.elementToggles[0].IsOn);
        Assert.False(TestWorld.Named<Toggle>("DarkToggle").IsOn);
        Assert.False(magic.detailPopup.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("FireToggle", SkillInfo.Category.Fire, new[] { 201, 202 })]
    [InlineData("WaterToggle", SkillInfo.Category.Water, new[] { 203, 204 })]
    [InlineData("EarthToggle", SkillInfo.Category.Earth, new[] { 205, 206 })]
    [InlineData("WindToggle", SkillInfo.Category.Wind, new[] { 207, 208 })]
    [InlineData("LightToggle", SkillInfo.Category.Light, new[] { 209, 210 })]
    [InlineData("DarkToggle", SkillInfo.Category.Dark, new[] { 211, 212 })]
    public void Each_element_toggle_lists_that_elements_skills_in_table_order(string toggle, SkillInfo.Category category, int[] codes)
    {
        // The page opens on fire, so wind is tapped first to make the fire case a real change. In
        // the wind case the second tap lands on a toggle that is already on and must leave it
        // chosen.
        var magic = Open();
        world.Tap((RectTransform)TestWorld.Named<Toggle>("WindToggle").Transform);
        world.Tap((RectTransform)TestWorld.Named<Toggle>(toggle).Transform);
        Assert.Equal(category, magic.category);
        Assert.Equal(codes, Shown(magic));
        Assert.Equal(codes, UI_Magic.Codes(world.Data, category));
    }

    [Fact]
    public void A_skill_not_owned_shows_its_rows_along_the_sub_skill_chain_and_its_gem_price()
    {
        var magic = Open();
        // The first row is 1.6 + 0.25 * 1 = 1.85. An unowned skill is valued at level 1 and shows
        // no arrow to a next level.
        var fire = Cell(magic, 201);
        Assert.Equal("작열탄", fire.magicName!.Text);
        Assert.Equal(("화염 피해 배율", "1.85"), Row(fire.propTxt1));
        // the hero's attack of 10 times 0.2, and 0.5 at level 1
        Assert.Equal(("화상 피해", "2.5"), Row(fire.propTxt2));
        // the sub-skill's row is evaluated with the sub-skill's own formulas
        Assert.Equal(("폭발 피해 배율", "1"), Row(fire.propTxt3));
        Assert.Equal("300", fire.buyCostTxt!.Text);
        Assert.True(fire.buyPopupObj!.ActiveSelf);
        Assert.False(fire.btns!.ActiveSelf);
        Assert.False(fire.equipBtn!.ActiveSelf);
        Assert.NotNull(fire.icon!.Sprite);

        world.Tap((RectTransform)TestWorld.Named<Toggle>("EarthToggle").Transform);
        var cloud = Cell(magic, 206);
        Assert.Equal(("산성 피해율", "0.035"), Row(cloud.propTxt1));
        Assert.Equal(("독 피해율", "0.025"), Row(cloud.propTxt2));
        Assert.Equal(("지속 시간", "3"), Row(cloud.propTxt3));
    }

    [Fact]
    public void An_owned_skill_shows_each_value_now_and_at_the_next_level_with_the_essence_price()
    {
        // Levels 2, 3 and 1 give three different prices: 40 + 30 * 2 = 100, 60 + 50 * 3 = 210 and
        // 80 + 60 * 1 = 140. The first row goes from 1.6 + 0.25 * 2 = 2.1 to 2.35 at level 3. A
        // store of exactly 210 also shows that a price equal to the store is enough.
        Own(201, lv1: 2, lv2: 3, lv3: 1);
        UserData.Instance.EssenceInStore = 210;   // the store holds every price
        var fire = Cell(Open(), 201);
        Assert.True(fire.btns!.ActiveSelf);
        Assert.True(fire.equipBtn!.ActiveSelf);
        Assert.False(fire.buyPopupObj!.ActiveSelf);
        Assert.Equal(("화염 피해 배율", "2.1->2.35"), Row(fire.propTxt1));
        Assert.Equal(("폭발 피해 배율", "1->1.2"), Row(fire.propTxt3));
        Assert.Equal(("화염 피해 배율", "정수 100"), Btn(fire.lvUpBtn1)); // the shown name, not the key
        Assert.Equal(("화상 피해", "정수 210"), Btn(fire.lvUpBtn2));
        Assert.Equal(("폭발 피해 배율", "정수 140"), Btn(fire.lvUpBtn3));
        Assert.All(new[] { fire.lvUpBtn1, fire.lvUpBtn2, fire.lvUpBtn3 }, b => Assert.True(b!.Interactable));
    }

    /// <summary>
    /// The first case sits exactly on the caps of 10, 5 and 5, the second beyond them, so the check
    /// must be "at or above", not "equal". The third button is held by the skill's own cap of 5, as
    /// sub-skill 251 has none.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 5)]
    [InlineData(12, 7, 6)]
    public void At_its_cap_a_level_button_shows_the_maximum_and_refuses_even_for_a_sub_skills_row(int lv1, int lv2, int lv3)
    {
        var owned = Own(201, lv1, lv2, lv3);
        UserData.Instance.EssenceInStore = 100_000;
        var fire = Cell(Open(), 201);
        foreach (var (button, n) in new[] { (fire.lvUpBtn1, 1), (fire.lvUpBtn2, 2), (fire.lvUpBtn3, 3) })
        {
            Assert.Equal("최대", Btn(button).Cost);
            Assert.False(button!.Interactable);
            // Called directly because a greyed button would swallow a tap; the method must refuse
            // by itself, with the essence and the levels unchanged. Its argument counts the rows
            // from 1.
            fire.ClickLvUpBtn(n);
        }
        Assert.Equal(100_000, UserData.Instance.EssenceInStore);
        Assert.Equal((lv1, lv2, lv3), (owned.lv1, owned.lv2, owned.lv3));
        // at the cap a row shows its value alone
        Assert.DoesNotContain("->", Row(fire.propTxt1).Value);
        Assert.DoesNotContain("->", Row(fire.propTxt3).Value);
    }

    [Fact]
    public void A_level_button_is_greyed_while_the_store_is_short_of_its_price_and_follows_the_store()
    {
        Own(201);
        // One short of the first price, 40 + 30 * 1 = 70. At 140 both buttons are open; buying the
        // first level leaves 70, below both its next price of 100 and the third row's 140.
        UserData.Instance.EssenceInStore = 69;
        var fire = Cell(Open(), 201);
        // the first level costs 70, the sub-skill's row 140
        Assert.Equal((false, false), (fire.lvUpBtn1!.Interactable, fire.lvUpBtn3!.Interactable));

        UserData.Instance.EssenceInStore = 140;
        Assert.Equal((true, true), (fire.lvUpBtn1.Interactable, fire.lvUpBtn3.Interactable));

        world.Tap(fire.lvUpBtn1);
        Assert.Equal(70, UserData.Instance.EssenceInStore);
        // the next first level costs 100
        Assert.Equal((false, false), (fire.lvUpBtn1.Interactable, fire.lvUpBtn3.Interactable));
    }

    [Fact]
    public void A_level_step_takes_its_essence_from_the_store_and_one_short_is_refused()
    {
        var owned = Own(201);
        // 100 pays the first step of 70 and leaves 30, short of the next price of 100, so the
        // second tap must change neither the store nor the level.
        UserData.Instance.EssenceInStore = 100;
        var fire = Cell(Open(), 201);

        world.Tap(fire.lvUpBtn1!);
        Assert.Equal(30, UserData.Instance.EssenceInStore);
        Assert.Equal(2, owned.lv1);
        Assert.Equal("2.1->2.35", Row(fire.propTxt1).Value);
        Assert.Equal("정수 100", Btn(fire.lvUpBtn1).Cost);
        // The new level must also reach the parameters held with the skill's formulas, not just
        // the lv1 field, or values worked out from them would stay at the old level.
        Assert.Equal(2, owned.properties.paramContainer[1]["lv1"]);

        world.Tap(fire.lvUpBtn1!);
        Assert.Equal(30, UserData.Instance.EssenceInStore);
        Assert.Equal(2, owned.lv1);

        // the sub-skill's row levels with the skill's own price and cap: 80 + 60 lv3
        UserData.Instance.EssenceInStore = 140;
        world.Tap(fire.lvUpBtn3!);
        // The 140 is spent to the last unit, and the row moves to 0.8 + 0.2 * 2 = 1.2, with 1.4 as
        // the next value.
        Assert.Equal((0, 2), (UserData.Instance.EssenceInStore, owned.lv3));
        Assert.Equal("1.2->1.4", Row(fire.propTxt3).Value);
    }

    /// <summary>
    /// The label cuts 1500 down to 1K, yet 1499 is refused and 1500 is taken whole. A check against
    /// the shown figure would let the first case through.
    /// </summary>
    [Theory]
    [InlineData(1499, 2, 1499)]
    [InlineData(1500, 3, 0)]
    public void A_price_above_a_thousand_shows_in_thousands_and_needs_the_whole_price(int store, int lv2After, int storeAfter)
    {
        world = TestWorld.Create(o => o.LobbyScene().Edit(data =>
        {
            // The row is found by the exact text of its formula. If the shipped formula is
            // reworded, FindIndex gives -1 and the assignment below throws, so this text must be
            // kept in step with the data.
            int at = data.Props.FindIndex(p => p.code == 2201 && p.f1 == "EsCost2 = 60 + lv2 * 50");
            // The whole row is replaced, so the third price is written again beside the changed
            // second one.
            var row = new Props { code = 2201, f1 = "EsCost2 = 1500", f2 = "EsCost3 = 80 + lv3 * 60" };
            row.Init();
            data.Props[at] = row;
        }));
        var owned = Own(201, lv2: 2);
        UserData.Instance.EssenceInStore = store;
        var fire = Cell(Open(), 201);
        Assert.Equal("정수 1K", Btn(fire.lvUpBtn2).Cost);

        world.Tap(fire.lvUpBtn2!);
        Assert.Equal((lv2After, storeAfter), (owned.lv2, UserData.Instance.EssenceInStore));
    }

    /// <summary>
    /// The price is 300: exactly that is enough and leaves 0, while 299 buys nothing and stays as
    /// it was.
    /// </summary>
    [Theory]
    [InlineData(300, true, 0)]
    [InlineData(299, false, 299)]
    public void Buying_takes_the_gems_and_gives_a_skill_at_level_one_in_no_slot(int gems, bool bought, int gemsAfter)
    {
        UserData.Instance.Gem = gems;
        var fire = Cell(Open(), 201);
        world.Tap(fire.GetComponentsInChildren<Button>().First(b => b.Name == "BuyBtn"));

        Assert.Equal(gemsAfter, UserData.Instance.Gem);
        var skill = UserData.Instance.hero.skills.SingleOrDefault(s => s.skillInfoCode == 201);
        Assert.Equal(bought, skill != null);
        Assert.Equal(bought, fire.btns!.ActiveSelf);
        Assert.Equal(!bought, fire.buyPopupObj!.ActiveSelf);
        if (skill == null) return;
        Assert.Equal((1, 1, 1, -1), (skill.lv1, skill.lv2, skill.lv3, skill.slotIdx));
        // The cell must hold the very object in the player's list, not a copy, so that a later
        // level step through the cell reaches the saved player.
        Assert.Same(skill, fire.skill);
        Assert.True(skill.Initialized);

        // a second call cannot buy it again
        UserData.Instance.Gem = 1000;
        fire.BuySkill();
        Assert.Equal(1000, UserData.Instance.Gem);
        Assert.Single(UserData.Instance.hero.skills, s => s.skillInfoCode == 201);
    }

    [Fact]
    public void A_purchase_and_a_level_reach_the_save_at_the_next_page_switch()
    {
        // Both amounts are exact: 300 for the skill and 70 for its first level, which leaves 0 and
        // 0 to be found in the save.
        UserData.Instance.Gem = 300;
        UserData.Instance.EssenceInStore = 70;
        var fire = Cell(Open(), 201);
        world.Tap(fire.GetComponentsInChildren<Button>().First(b => b.Name == "BuyBtn"));
        world.Tap(fire.lvUpBtn1!);
        world.Tap((RectTransform)TestWorld.Named<UI_BottomCell>("Tab0").Transform);

        // Changes the state in memory before loading, so the skill and the 0 gems seen below must
        // have come from the save.
        UserData.Instance.hero.skills.Clear();
        UserData.Instance.Gem = 5;
        Assert.True(UserData.Instance.Load());
        var saved = Assert.Single(UserData.Instance.hero.skills);
        Assert.Equal((201, 2, 1, 1), (saved.skillInfoCode, saved.lv1, saved.lv2, saved.lv3));
        Assert.Equal((0, 0), (UserData.Instance.Gem, UserData.Instance.EssenceInStore));
    }

    [Fact]
    public void The_detail_popup_shows_the_descriptions_levels_and_values_and_closes()
    {
        // Level 10 is the cap of the first property, so its value 1.6 + 0.25 * 10 = 4.1 stands
        // alone, while the third, at level 1, still shows its next value.
        Own(201, lv1: 10, lv2: 3);
        var magic = Open();
        var fire = Cell(magic, 201);
        world.Tap(fire.GetComponentsInChildren<Button>().First(b => b.Name == "DetailBtn"));
        var popup = magic.detailPopup!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal("작열탄", popup.skillName!.Text);
        Assert.Equal("가장 가까운 적에게 작열탄을 던진다", popup.desc1!.Text);
        Assert.Equal("맞으면 폭발하고 불씨를 남긴다", popup.desc2!.Text);
        Assert.NotNull(popup.skillIcon!.Sprite);
        Assert.Equal(("화염 피해 배율", "Lv.10", "4.1"), Detail(popup.propTxt1!));
        Assert.Equal(("폭발 피해 배율", "Lv.1", "1->1.2"), Detail(popup.propTxt3!));

        world.Tap(TestWorld.Named<Button>("MagicDetailCloseBtn"));
        Assert.False(popup.GameObject.ActiveSelf);

        // not owned: level 1 and the value at it
        world.Tap(Cell(magic, 202).GetComponentsInChildren<Button>().First(b => b.Name == "DetailBtn"));
        Assert.Equal(("운석 피해 배율", "Lv.1", "3.5"), Detail(popup.propTxt1!));
        // the hero's attack of 10 times 0.2, plus 2 a level
        Assert.Equal(("화염 지대 화상", "Lv.1", "4"), Detail(popup.propTxt3!));
    }

    /// <summary>
    /// A popup row has three labels, with the level between the name and the value, unlike a cell's
    /// row of two.
    /// </summary>
    private static (string, string, string) Detail(Transform row) => (Child(row, 0), Child(row, 1), Child(row, 2));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the staff's attack counts: the hero's stats are assembled with the equipment
    public void A_row_whose_formula_reads_the_heros_attack_shows_it_on_the_cell_and_in_the_detail(bool staff)
    {
        // Equipped before the stats are assembled and the page opened, so the expected value and
        // the shown one both include the staff.
        if (staff) UserData.Instance.EquipItem(UserData.Instance.AddItem(102, 1), EquipedPart.Weapon);
        // The attack is read from the assembled stats instead of being written as a number, so the
        // test holds if the staff's values change. With an attack of 10 at level 2 the row would
        // read 3->3.5.
        var hero = new PropertiesData();
        UserData.Instance.hero.ApplyAll(hero);
        double atk = hero.Get("Atk");
        Assert.True(atk > 0, "the hero has no attack to read");
        Own(201, lv2: 2);
        var magic = Open();
        var fire = Cell(magic, 201);

        // 화상 피해: BurnDam = Host_Atk * 0.2 + lv2 * 0.5
        string now = UI_MagicCell.Number(atk * 0.2 + 1), next = UI_MagicCell.Number(atk * 0.2 + 1.5);
        Assert.Equal(("화상 피해", now + "->" + next), Row(fire.propTxt2));
        world.Tap(fire.GetComponentsInChildren<Button>().First(b => b.Name == "DetailBtn"));
        Assert.Equal(("화상 피해", "Lv.2", now + "->" + next), Detail(magic.detailPopup!.propTxt2!));
    }


    [Fact]
    public void A_row_of_the_heros_attack_times_its_level_changes_on_the_page_and_the_lint_passes_it()
    {
        var doc = JsonNode.Parse(TestDocuments.ShippedJson)!;
        // Single stops the test if the shipped formula no longer has this text, instead of letting
        // it run on unchanged data.
        var row = doc["Props"]!.AsArray().Single(p => (int)p!["code"]! == 2201 && (string?)p["f5"] == "BurnDam = Host_Atk * 0.2 + lv2 * 0.5")!;
        row["f5"] = "BurnDam = Host_Atk * lv2";
        // One string feeds both the world and the lint, so the page and the lint judge the same
        // edited data.
        string json = doc.ToJsonString();
        world = TestWorld.Create(o => o.LobbyScene().Data(json));
        Own(201);
        var fire = Cell(Open(), 201);

        // a new player's attack of 10, at level 1 and 2
        Assert.Equal(("화상 피해", "10->20"), Row(fire.propTxt2));
        Assert.Empty(DataLint.Run(json, TestDocuments.ContentRoot, _ => true));
    }

    [Fact]
    public void A_sub_skill_chain_that_comes_back_round_ends_at_the_code_already_seen()
    {
        world = TestWorld.Create(o => o.LobbyScene().Edit(data =>
        {
            // 201 -> 251 -> 201 ..., and the sub-skill names no property: the rows never reach three
            var sub = data.SkillInfo.Single(s => s.code == 251);
            sub.propName3 = "";
            sub.subSkillWhen = SkillInfo.SubSkillWhen.Hit;
            sub.subSkillCode = 201;
        }));
        // 201 gives its two own rows, 251 gives none and leads back to 201, which has been seen,
        // so the walk stops at two. Without that stop it would circle, waiting for a third row
        // that never comes.
        var info = world.Data.SkillInfo.Single(s => s.code == 201);
        Assert.Equal([(201, 1), (201, 2)], UI_MagicCell.LevelledRows(info).Select(r => (r.Record.code, r.Number)));

        var magic = Open();
        var fire = Cell(magic, 201);
        Assert.True(fire.propTxt2!.GameObject.ActiveSelf);
        Assert.False(fire.propTxt3!.GameObject.ActiveSelf);
        fire.ShowDetailPopup();
        Assert.False(magic.detailPopup!.propTxt3!.GameObject.ActiveSelf);
    }
}
