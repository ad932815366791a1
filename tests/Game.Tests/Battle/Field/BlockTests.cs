/*
 * Takes a field block through its life: set-up from a tile record, firing, cascades, limited uses,
 * outlines, win pictures, hit records and touches. A small document supplies places, tiles and
 * skills; Make sets up a block, the tests fire it by tap, mob, touch or cascade, and the captured
 * casts show what came of it. A fired block goes from Ready to Active, then to WaitForCooltime and
 * back to Ready, and the checks are set shortly before and after these changes. The world is
 * static state shared between tests, so Dispose resets it.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.Battle.Units;
using Spellstroke.Game.Tests.World;
using BS = Spellstroke.Game.Battle.Field.Block.BlockState;

namespace Spellstroke.Game.Tests.Battle.Field;

public sealed class BlockTests : IDisposable
{
    /// <summary>
    /// The numbers are the codes of the rows in the document's Tile table, so both have to be
    /// changed together. They are constants because InlineData accepts nothing else.
    /// </summary>
    public const int Manual = 1, Auto = 2, Wall = 3, Cascade = 4, MobFired = 5, SkillFired = 6, SkillHit = 7, AutoManual = 8,
        Basic = 9, Plain = 10, QuickCascade = 11, LeftTile = 12, ShortActive = 13;

    // Field slots 1..4 in a row one unit apart, 5 above slot 1; tiles of every kind over skills 20 (cool-down 1,
    // casting 0.25 s), 21 (cool-down 1, no casting time), 22 (no cool-down, no casting time) and basic skill 6.
    private static readonly string Document = UnitDocs.Compose(
        props: """
            {"code":600,"f1":"CoolTime = 1","f2":"CastingTime = 0.25"},
            {"code":601,"f1":"CoolTime = 1","f2":"CastingTime = 0"},
            {"code":602,"f1":"CoolTime = 0","f2":"CastingTime = 0"}
            """,
        tables: """
            "SkillBowl":[{"code":1,"targetType":0,"lifeTime":2}],
            "BasicSkillBowl":[{"code":1,"targetType":0,"lifeTime":2}],
            "SkillInfo":[{"code":20,"bowlCode":1,"propCode":600},{"code":21,"bowlCode":1,"propCode":601},{"code":22,"bowlCode":1,"propCode":602}],
            "BasicSkillInfo":[{"code":6,"bowlCode":1,"propCode":601}],
            "TileObj":[
               {"code":1,"width":1,"height":1,"posX":-1,"posY":-2},
               {"code":2,"width":1,"height":1,"posX":0,"posY":-2},
               {"code":3,"width":1,"height":1,"posX":1,"posY":-2},
               {"code":4,"width":1,"height":1,"posX":2,"posY":-2},
               {"code":5,"width":1,"height":1,"posX":-1,"posY":-1},
               {"code":6,"width":2,"height":0.5,"posX":0,"posY":1}],
            "Tile":[
               {"code":1,"image":"tile_fire","activePath":"State/active_red","readyPath":"State/ready_red","unreadyPath":"State/unready","winPath":"State/win","activeTime":0.5,"width":1,"height":1,"isManuallyActivatable":true,"skillCode":20},
               {"code":2,"image":"tile_cannon","activePath":"State/active_yellow","readyPath":"State/ready_yellow","unreadyPath":"State/unready","winPath":"State/win","activeTime":0.5,"width":1,"height":1,"isAutomated":true,"skillCode":21},
               {"code":3,"image":"tile_wall","width":1,"height":1,"whenCollideMob":1},
               {"code":4,"image":"tile_bomb","activePath":"State/active_red","readyPath":"State/ready_red","unreadyPath":"State/unready","activeTime":0.5,"width":1,"height":1,"isManuallyActivatable":true,"isCascading":true,"cascadingDelay":0.25,"skillCode":21},
               {"code":5,"image":"tile_spike","activePath":"State/active_red","readyPath":"State/ready_red","activeTime":0.5,"width":1,"height":1,"whenCollideMob":2,"skillCode":21},
               {"code":6,"image":"tile_rune","activeTime":0.5,"width":1,"height":1,"whenCollideSkill":3,"skillCode":21},
               {"code":7,"image":"tile_crystal","activeTime":0.5,"width":1,"height":1,"whenCollideSkill":1},
               {"code":8,"image":"tile_totem","activeTime":0.5,"width":1,"height":1,"isAutomated":true,"isManuallyActivatable":true,"skillCode":21},
               {"code":9,"image":"tile_totem","activeTime":0.5,"width":1,"height":1,"isManuallyActivatable":true,"basicSkillCode":6},
               {"code":10,"image":"tile_plain","width":1,"height":1},
               {"code":11,"image":"tile_vine","activeTime":0.5,"width":1,"height":1,"isManuallyActivatable":true,"isCascading":true,"cascadingType":1,"skillCode":22},
               {"code":12,"image":"tile_fire","activePath":"State/active_red","readyPath":"State/ready_red","activeTime":0.5,"width":1,"height":1,"isManuallyActivatable":true,"isLeft":true,"skillCode":21},
               {"code":13,"image":"tile_shrine","activePath":"State/active_white","readyPath":"State/ready_white","activeTime":0.15,"width":1,"height":1,"isManuallyActivatable":true,"skillCode":20}]
            """);

    /// <summary>
    /// Field initializers run before the constructor body, so the world is there when the hero is
    /// added to it.
    /// </summary>
    private readonly TestWorld world = TestWorld.Create(o => o.UnitField(Document));
    private readonly HeroUnit hero;
    private readonly List<MissileRequest> casts;

    public BlockTests()
    {
        hero = world.AddHero();
        // Only the hero's component is switched off. Blocks still find this hero and name it as
        // the caster of their casts.
        hero.Enabled = false;
        // The list goes on filling as blocks cast, so a test can clear it and count the next round
        // from zero.
        casts = world.CaptureCasts();
    }

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so the reset runs
    /// even when a check has failed.
    /// </summary>
    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// The default place 1 lies at (-1, -2), the spot that the cast positions and Touch count on. A
    /// test with several blocks gives each its own place, so that a cast's x tells which block it
    /// came from: places 1 to 4 have x -1, 0, 1 and 2.
    /// </summary>
    private Block Make(int tile, int place = 1)
    {
        var b = world.Spawn<Block>("Prefebs/Block");
        b.Init(new TileSet { code = 99, tileCode = tile, tileObjectCode = place });
        return b;
    }

    /// <summary>
    /// Being active is not enough to be seen: a block keeps its hidden pictures active and moves
    /// them away from its origin, so the local position has to be checked too.
    /// </summary>
    private static bool Shown(GameObject? picture) => picture != null && picture.ActiveSelf && picture.Transform.LocalPosition == Vector3.Zero;

    /// <summary>
    /// A tile that can be tapped starts Ready, even if it is automated as well. One that is
    /// automated only starts with the full cool-down of its skill, 1 s, and tiles without a skill
    /// wait with nothing to count down.
    /// </summary>
    [Theory]
    [InlineData(Manual, BS.Ready, 0f, true)]
    [InlineData(Auto, BS.WaitForCooltime, 1f, true)] // automated only: starts cooling down
    [InlineData(AutoManual, BS.Ready, 0f, true)]
    [InlineData(Wall, BS.WaitForCooltime, 0f, false)] // stops mobs: a solid body
    [InlineData(Plain, BS.WaitForCooltime, 0f, true)]
    public void Set_up_chooses_the_first_state_and_the_body(int tile, BS state, float cool, bool trigger)
    {
        var b = Make(tile);
        Assert.Equal(state, b.State);
        Assert.Equal(cool, b.leftCoolTime);
        Assert.Equal(trigger, b.Collider!.IsTrigger);
        Assert.Contains(b, world.Store.Blocks);
    }

    [Fact]
    public void Set_up_places_scales_and_lays_the_block_at_its_depth()
    {
        var b = Make(Manual, place: 6);
        Assert.Equal(new Vector3(2f, 0.5f, 0f), b.Transform.LocalScale);
        // Place 6 is centred on (0, 1) and 2 by 0.5 in size, so the rectangle starts at x 0 - 1 =
        // -1 and y 1 - 0.25 = 0.75.
        Assert.Equal(new Rect(-1f, 0.75f, 2f, 0.5f), b.Rect);
        // Scale and rectangle are checked straight after Init, the position only after a step.
        world.Step();
        Assert.Equal(new Vector3(0f, 1f, 0.01f), b.Transform.Position);
        var tileFace = b.spRenderer!;
        Assert.Equal("tile_fire", tileFace.Sprite!.Name);
        Assert.False(tileFace.Enabled); // the ready picture stands in for it
        // LossyScale is the scale in the world. It is 3 on both axes although the block is scaled
        // 2 by 0.5, so the picture is not stretched with its block.
        Assert.Equal(new Vector3(3f, 3f, 1f).X, b.readyObj!.Transform.LossyScale.X, 4);
        Assert.Equal(3f, b.readyObj.Transform.LossyScale.Y, 4);
    }

    [Fact]
    public void Every_block_holds_pictures_of_its_own()
    {
        var a = Make(Manual, 1);
        var b = Make(Manual, 2);
        var c = Make(Auto, 3);
        var pictures = new[] { a, b, c }.SelectMany(x => new[] { x.activeObj, x.readyObj, x.waitObj, x.winObj }).ToList();
        Assert.All(pictures, Assert.NotNull);
        // Blocks a and b use the same tile and so the same picture paths. If they shared an
        // object, showing one block's state would change the other's picture.
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
        Assert.All(pictures, p => Assert.True(p!.ActiveSelf));
        Assert.True(Shown(c.waitObj));
        Assert.False(Shown(a.waitObj));
    }

    [Fact]
    public void A_left_tile_mirrors_its_pictures()
    {
        var b = Make(LeftTile);
        // Only x is turned negative, which mirrors the picture and keeps its size.
        Assert.Equal(-3f, b.readyObj!.Transform.LossyScale.X, 4);
        Assert.Equal(-3f, b.activeObj!.Transform.LossyScale.X, 4);
    }

    [Theory]
    [InlineData(Manual, typeof(Skill))]
    [InlineData(Basic, typeof(BasicSkill))]
    public void The_tiles_skill_is_made_at_set_up(int tile, Type kind)
    {
        var b = Make(tile);
        // IsType accepts the exact class and no derived one, so the test tells the two skill kinds
        // apart by the tile's skillCode or basicSkillCode.
        Assert.IsType(kind, b.BlockSkill);
        Assert.Equal((1, 1, 1), (b.BlockSkill!.lv1, b.BlockSkill.lv2, b.BlockSkill.lv3));
    }

    [Fact]
    public void A_tile_without_skill_waits_and_cannot_be_fired()
    {
        var b = Make(Plain);
        world.Step();
        Assert.Equal(BS.WaitForCooltime, b.State);
        // Both ways in are tried, the tap and the direct call. Neither may cast or change the
        // state when the tile has no skill.
        b.Click();
        b.ActivateSkill(hero);
        world.RunSeconds(1f);
        Assert.Equal(BS.WaitForCooltime, b.State);
        Assert.Empty(casts);
    }

    // A pooled block set up again for a record whose tile or place is missing keeps nothing of its last floor.
    [Theory]
    [InlineData(Manual, 99)]
    [InlineData(99, 2)]
    public void A_record_with_a_missing_tile_or_place_leaves_no_block_on_the_field(int tile, int place)
    {
        var b = Make(Manual);
        // The first Init has listed the block already. The list is emptied so that the check below
        // shows what the second Init did.
        world.Store.Blocks.Clear();
        using var sink = new MemoryLogSink();

        b.Init(new TileSet { code = 98, tileCode = tile, tileObjectCode = place });

        Assert.Single(sink.Errors);
        Assert.DoesNotContain(b, world.Store.Blocks);
        Assert.False(b.GameObject.ActiveSelf);
        // The skill of the earlier set-up has to go too; if it stayed, the tap and the direct call
        // below would still cast it.
        Assert.Null(b.BlockSkill);
        b.Click();
        b.ActivateSkill(hero);
        world.RunSeconds(0.5f);
        Assert.Empty(casts);
    }

    [Fact]
    public void Firing_casts_after_the_real_casting_time_and_cools_down_after_the_active_time()
    {
        var b = Make(Manual);
        // At half speed the two clocks drift apart, which shows the clock each step runs on: the
        // casting time follows real time, the active time and the cool-down follow game time.
        Time.TimeScale = 0.5f;
        b.Click();
        Assert.Equal(BS.Active, b.State);
        Assert.True(Shown(b.activeObj));
        Assert.False(Shown(b.readyObj));
        // The cool-down is filled when the block fires but does not begin to fall until the active
        // time is over.
        Assert.Equal(1f, b.leftCoolTime);
        Assert.False(b.top!.ActiveSelf);

        world.RunSeconds(0.2f);
        Assert.Empty(casts); // casting 0.25 s on the real clock
        world.RunSeconds(0.1f);
        var cast = Assert.Single(casts);
        Assert.Same(hero, cast.Caster);
        Assert.Equal(new Vector2(-1f, -2f), new Vector2(cast.HostPos.X, cast.HostPos.Y));
        Assert.Equal(Quaternion.Identity, cast.HostRot);
        Assert.Null(cast.Path);
        Assert.Null(cast.InputPos);

        world.RunSeconds(0.45f); // 0.75 s real = 0.375 s game: still active, cool-down frozen
        Assert.Equal(BS.Active, b.State);
        Assert.Equal(1f, b.leftCoolTime);
        // The tile's activeTime is 0.5, yet the block leaves Active after 0.4 s, a tenth less. In
        // all 0.85 s of real time has passed, which is 0.425 s of game time.
        world.RunSeconds(0.1f); // past 0.4 s of game time
        Assert.Equal(BS.WaitForCooltime, b.State);
        Assert.True(Shown(b.waitObj));

        Time.TimeScale = 1f;
        b.Click(); // still cooling down
        Assert.Single(casts);
        // At full speed again, 1.05 s is just past the 1 s cool-down that began when the active
        // time ended.
        world.RunSeconds(1.05f);
        Assert.Equal(BS.Ready, b.State);
        Assert.True(Shown(b.readyObj));
    }

    [Fact]
    public void An_automated_block_fires_only_once_a_mob_is_below_ten()
    {
        var b = Make(Auto);
        // This mob stands at y 10.5 and does not count as a target, so the block gets Ready and
        // holds its fire.
        world.StandingMob(0f, 10.5f);
        world.RunSeconds(1.5f);
        Assert.Empty(casts);
        Assert.True(b.leftCoolTime < -0.4f); // the cool-down keeps falling
        Assert.Equal(BS.Ready, b.State);

        world.StandingMob(0f, 9.5f);
        // The cool-down ended long ago, so a single step with a mob at y 9.5 is enough to fire.
        world.Step();
        Assert.Single(casts);
        Assert.Equal(BS.Active, b.State);
    }

    [Fact]
    public void An_automated_block_waits_while_the_drag_input_is_in_its_bonus_stage()
    {
        var b = Make(Auto);
        world.Store.SkillSystem = Templates.Build(() => new GameObject("skills").AddComponent<SkillSystem>());
        world.Store.SkillSystem.NowOnBonusStage = true;
        // The mob is in range from the start, so nothing but the bonus stage holds the block back.
        world.StandingMob(0f, 0f);
        world.RunSeconds(2f);
        // The cool-down does not fall during the bonus stage: after 2 s it is still the full 1 s,
        // and all of it has to pass once the stage is over.
        Assert.Equal(1f, b.leftCoolTime);
        Assert.Empty(casts);
        world.Store.SkillSystem.NowOnBonusStage = false;
        world.RunSeconds(1.1f);
        Assert.Single(casts);
    }

    [Fact]
    public void A_cascade_reaches_only_connected_blocks_whose_cool_down_is_over()
    {
        var a = Make(Cascade, 1);
        var b = Make(Cascade, 2);
        var c = Make(Cascade, 3);
        // A cascade follows ConnectedBlocks, which Init does not fill from the places here, so the
        // tests link the blocks by hand. c does not link back to a.
        a.ConnectedBlocks = [b, c];
        b.ConnectedBlocks = [a];
        // When the cascade arrives after 0.25 s, c has about 0.25 s of its 0.5 s left and is
        // passed over.
        c.leftCoolTime = 0.5f;
        c.State = BS.WaitForCooltime;

        a.Click();
        // Skill 21 has no casting time, so the tapped block's cast is there at once.
        Assert.Single(casts);
        world.RunSeconds(0.2f);
        Assert.Single(casts); // the cascade waits 0.25 s of game time
        world.RunSeconds(0.1f);
        Assert.Equal(2, casts.Count); // b fired; c was cooling down
        Assert.Equal((BS.Active, BS.WaitForCooltime), (b.State, c.State));
        // b fired at 0.25 s, so its own cascade looks at a at 0.5 s. a ended its active time at
        // 0.4 s and is cooling down.
        world.RunSeconds(0.5f);
        Assert.Equal(2, casts.Count); // b's cascade back finds a cooling down
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_block_fired_again_keeps_the_first_firings_times(bool otherFiresMeanwhile)
    {
        var a = Make(Manual, 1);
        var other = Make(Manual, 2);
        // The second round repeats the same times on the same block, so anything left over from
        // the first firing would show as a cast or a change of state at the wrong moment.
        for (int round = 0; round < 2; round++)
        {
            casts.Clear();
            a.Click();
            world.RunSeconds(0.1f);
            if (otherFiresMeanwhile) other.Click(); // its steps wait beside a's
            world.RunSeconds(0.1f);
            Assert.Empty(casts); // casting 0.25 s
            world.RunSeconds(0.1f);
            Assert.Same(hero, Assert.Single(casts).Caster);
            Assert.Equal(-1f, casts[0].HostPos.X);
            world.RunSeconds(0.05f);
            Assert.Equal(BS.Active, a.State); // active 0.4 s
            world.RunSeconds(0.1f);
            Assert.Equal(BS.WaitForCooltime, a.State);
            if (otherFiresMeanwhile)
            {
                // The other block was tapped 0.1 s later, so it casts at 0.35 s and stays active
                // until 0.5 s. At this point, 0.45 s, it has cast and is still active.
                Assert.Equal(2, casts.Count);
                Assert.Equal(0f, casts[1].HostPos.X);
                Assert.Equal(BS.Active, other.State);
            }
            world.RunSeconds(1.2f); // every step done and cooled down
            Assert.Equal((BS.Ready, BS.Ready), (a.State, other.State));
        }
    }

    [Fact]
    public void A_later_cascade_starts_from_an_empty_chain()
    {
        var a = Make(Cascade, 1);
        var b = Make(Cascade, 2);
        var c = Make(Cascade, 3);
        var d = Make(Cascade, 4);
        a.ConnectedBlocks = [b];
        b.ConnectedBlocks = [a];
        c.ConnectedBlocks = [d];
        d.ConnectedBlocks = [c];

        a.Click();
        world.RunSeconds(0.1f);
        c.Click(); // a second cascade while the first waits
        world.RunSeconds(0.2f);
        // a fires at 0 s, c at 0.1 s and b at 0.25 s, the cascade from a. d follows c at 0.35 s,
        // so it is missing from the list at 0.3 s.
        Assert.Equal([-1f, 1f, 0f], casts.Select(x => x.HostPos.X));
        world.RunSeconds(0.1f);
        Assert.Equal([-1f, 1f, 0f, 2f], casts.Select(x => x.HostPos.X));
        // Long enough for the blocks to end their active time and cool down, so that only a chain
        // left over from before could stop the next cascade.
        world.RunSeconds(2f);

        casts.Clear();
        d.Click(); // c was in an earlier chain: this one must reach it
        world.RunSeconds(0.3f);
        Assert.Equal([2f, 1f], casts.Select(x => x.HostPos.X));
    }

    [Fact]
    public void A_block_switched_off_while_its_cascade_waits_leaves_later_cascades_whole()
    {
        var a = Make(Cascade, 1);
        var b = Make(Cascade, 2);
        a.ConnectedBlocks = [b];
        b.ConnectedBlocks = [a];
        a.Click();
        a.GameObject.SetActive(false); // its waiting steps are stopped
        world.RunSeconds(0.5f);
        // The one cast is a's own; its cascade was still waiting when the object went off, so b
        // never fired.
        Assert.Single(casts);

        a.GameObject.SetActive(true);
        a.leftCoolTime = 0f; // its active time never ended: made ready by hand
        a.State = BS.Ready;
        world.RunSeconds(1.5f);
        casts.Clear();
        b.Click();
        world.RunSeconds(0.3f);
        // b fires and reaches a 0.25 s later. If a still counted as part of the stopped cascade,
        // it would be passed over and only b's cast would be listed.
        Assert.Equal([0f, -1f], casts.Select(x => x.HostPos.X));
    }

    [Fact]
    public void Cascades_without_cool_down_or_delay_fire_each_block_once()
    {
        var blocks = new[] { Make(QuickCascade, 1), Make(QuickCascade, 2), Make(QuickCascade, 3) };
        // Each block is linked to both others, and neither a cool-down nor a delay holds them
        // back. Only the record of the blocks already in the chain keeps them from firing each
        // other without end.
        foreach (var x in blocks) x.ConnectedBlocks = blocks.Where(o => o != x).ToList();
        blocks[0].Click();
        Assert.Equal(3, casts.Count);
        // No time has passed since the first tap. With a cool-down of 0 the blocks may fire again
        // while active, and the new chain starts empty, so all three cast once more.
        blocks[1].Click(); // a new tap is a new cascade
        Assert.Equal(6, casts.Count);
    }

    [Theory]
    [InlineData(1, 1, false, 0)] // the first activation's active time ends: gone from the field and the owned tiles
    [InlineData(2, 1, true, 1)]
    [InlineData(-1, 3, true, -1)] // unlimited
    public void Owned_tiles_count_their_uses(int uses, int fires, bool stays, int left)
    {
        var reward = new TileReward { tileCode = Cascade, tileObjCode = 2, leftUsableCount = uses };
        UserData.Instance.tileReward.Add(reward);
        var b = world.Spawn<Block>("Prefebs/Block");
        b.Init(reward);
        // The block keeps the reward object itself, so each use is counted down on the player's
        // own record.
        Assert.Same(reward, b.OwnedTile);
        for (int i = 0; i < fires; i++)
        {
            b.Click();
            // One firing takes 0.4 + 1 = 1.4 s, so after 1.6 s the block is ready for the next
            // tap, or gone if that was its last use.
            world.RunSeconds(1.6f); // 0.4 s active, then 1 s of cool-down
        }
        Assert.Equal(fires, casts.Count);
        // A count of 1 goes to 0 and 2 goes to 1, while -1 stays at -1 after three firings.
        Assert.Equal(left, reward.leftUsableCount);
        Assert.Equal(stays, b.GameObject.ActiveSelf);
        Assert.Equal(stays, UserData.Instance.tileReward.Contains(reward));
    }

    [Fact]
    public void The_last_use_still_casts_when_its_casting_time_outlasts_the_active_time()
    {
        var reward = new TileReward { tileCode = ShortActive, tileObjCode = 1, leftUsableCount = 1 };
        UserData.Instance.tileReward.Add(reward);
        var b = world.Spawn<Block>("Prefebs/Block");
        b.Init(reward);
        b.Click(); // active 0.05 s, casting 0.25 s
        world.RunSeconds(0.1f);
        // The active time is over at 0.05 s, but the cast is due at 0.25 s. Switching the object
        // off now would stop its waiting steps and lose the cast, so the block stays until the
        // cast is out.
        Assert.True(b.GameObject.ActiveSelf);
        Assert.Equal(BS.WaitForCooltime, b.State);
        world.RunSeconds(0.2f);
        Assert.Single(casts);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.DoesNotContain(reward, UserData.Instance.tileReward);
    }

    [Fact]
    public void A_used_up_block_is_left_out_of_cascades_and_outlines()
    {
        var reward = new TileReward { tileCode = QuickCascade, tileObjCode = 2, leftUsableCount = 1 };
        var gone = world.Spawn<Block>("Prefebs/Block");
        gone.Init(reward);
        gone.Click();
        // Past the 0.4 s of active time, after which a block with no uses left switches itself
        // off.
        world.RunSeconds(0.6f);
        Assert.False(gone.GameObject.ActiveSelf);
        casts.Clear();

        var a = Make(QuickCascade, 1);
        // The link to the used-up block stays in the list, so both the cascade and the outline
        // have to look at whether a neighbour is still switched on.
        a.ConnectedBlocks = [gone];
        using var sink = new MemoryLogSink();
        a.Click();
        Assert.Single(casts);
        Assert.Empty(sink.Errors);
        a.makeOutline();
        Assert.True(a.right!.ActiveSelf); // the switched-off neighbour no longer hides this side
    }

    [Fact]
    public void Connected_blocks_share_one_outline()
    {
        var a = Make(Manual, 1);
        var right = Make(Manual, 2);
        var up = Make(Manual, 5);
        a.ConnectedBlocks = [right, up];
        a.makeOutline();
        // An outline side is dropped where a connected block adjoins it. One neighbour is to the
        // right at (0, -2) and one above at (-1, -1), so bottom and left remain.
        Assert.Equal((false, true, true, false), (a.top!.ActiveSelf, a.bottom!.ActiveSelf, a.left!.ActiveSelf, a.right!.ActiveSelf));

        // This block has no connected neighbours and still shows no side, so it is the automated
        // tile that goes without an outline.
        var auto = Make(Auto, 3);
        auto.makeOutline();
        Assert.False(auto.top!.ActiveSelf || auto.bottom!.ActiveSelf || auto.left!.ActiveSelf || auto.right!.ActiveSelf);
    }

    [Fact]
    public void When_the_hero_wins_every_block_not_active_shows_its_win_picture()
    {
        var idle = Make(Manual, 1);
        var busy = Make(Manual, 2);
        // The MobFired tile has no winPath, so there is nothing to show for a win.
        var noPicture = Make(MobFired, 3);
        busy.Click();
        hero.visual!.CurrentAction = CharVisual.Action.Win;
        world.Step();
        Assert.Equal(BS.Win, idle.State);
        Assert.True(Shown(idle.winObj));
        Assert.Equal(BS.Active, busy.State);
        Assert.Equal(BS.WaitForCooltime, noPicture.State); // no win picture: it stays as it was
        // The active time of 0.4 s ends within this half second, and the block then goes to Win
        // and not into its cool-down.
        world.RunSeconds(0.5f);
        Assert.Equal(BS.Win, busy.State);
    }

    [Fact]
    public void Disabling_a_block_lets_go_of_its_pictures()
    {
        var b = Make(Manual);
        // Held in a local because the block's own field is null once it is switched off; the
        // picture object itself must be off as well.
        var ready = b.readyObj!;
        b.GameObject.SetActive(false);
        Assert.Null(b.readyObj);
        Assert.False(ready.ActiveSelf);
    }

    /// <summary>
    /// Each row is a run of hits on one block: the activation's id, its ignore time, the seconds to
    /// wait before the hit, and whether the hit should be ignored. In the third row the record of
    /// id 1 lasts 0.2 s and is spent after the wait of 0.3 s.
    /// </summary>
    public static TheoryData<(int Id, float Ignore, float WaitBefore, bool Ignored)[]> GateCases => new()
    {
        new[] { (1, 0.5f, 0f, false), (1, 0.5f, 0f, true), (1, 0.5f, 0.6f, false) }, // one activation, one hit per ignore time
        new[] { (1, 0.5f, 0f, false), (2, 0.5f, 0f, false), (1, 0.5f, 0f, true), (2, 0.5f, 0f, true) },
        new[] { (1, 0.2f, 0f, false), (2, 1f, 0.3f, false), (3, 1f, 0f, false), (2, 1f, 0f, true) }, // 3 takes 1's spent record
    };

    [Theory]
    [MemberData(nameof(GateCases))]
    public void The_hit_gate_lets_each_activation_through_once_per_ignore_time((int Id, float Ignore, float WaitBefore, bool Ignored)[] hits)
    {
        var b = Make(SkillHit);
        foreach (var (id, ignore, wait, ignored) in hits)
        {
            if (wait > 0) world.RunSeconds(wait);
            // True means that the hit is to be ignored. The call also writes: a hit let through
            // starts a record for its id, so asking twice in a row gives false and then true.
            Assert.Equal(ignored, b.NeedIgnroeHitRecordAndCheck(id, ignore));
        }
    }

    [Fact]
    public void With_every_record_running_the_one_closest_to_ending_is_reused()
    {
        var b = Make(SkillHit);
        // Record id gets 10 + id seconds, so id 0 is the one closest to its end when all records
        // are in use.
        for (int id = 0; id < Block.MaxHitRecords; id++) Assert.False(b.NeedIgnroeHitRecordAndCheck(id, 10f + id));
        Assert.Equal(Block.MaxHitRecords, b.HitRecordCount);
        Assert.False(b.NeedIgnroeHitRecordAndCheck(1000, 5f)); // takes id 0's record (10 s left)
        Assert.Equal(Block.MaxHitRecords, b.HitRecordCount);
        Assert.True(b.NeedIgnroeHitRecordAndCheck(1000, 5f));
        Assert.True(b.NeedIgnroeHitRecordAndCheck(1, 5f));
        // This check comes last because it changes the records: id 0 is let through as new and
        // takes a record from another id.
        Assert.False(b.NeedIgnroeHitRecordAndCheck(0, 5f)); // its record is gone
    }

    [Theory]
    [InlineData(MobFired, "Mob", false, 1)]
    [InlineData(Manual, "Mob", false, 0)]
    [InlineData(SkillFired, "User'sAttack", true, 1)]
    [InlineData(SkillHit, "User'sAttack", true, 0)]
    [InlineData(SkillFired, "Untagged", false, 0)] // neither a mob nor a projectile
    public void Touches_fire_the_block_as_its_tile_says(int tile, string tag, bool projectile, int fired)
    {
        var b = Make(tile);
        using var sink = new MemoryLogSink();
        bool debug = Log.DebugEnabled;
        // The flag is static, so the old value is put back in a finally block; otherwise a failing
        // Touch would leave debug logging on for other tests.
        Log.DebugEnabled = true;
        try { Touch(tag, projectile); }
        finally { Log.DebugEnabled = debug; }
        Assert.Equal(fired, casts.Count);
        // the hand-over to the projectile's block hit is told on the debug level
        Assert.Equal(tile == SkillHit, sink.Lines.Any(l => l.Level == LogLevel.Debug && l.Message.Contains("hit on block")));
    }

    private void Touch(string tag, bool projectile)
    {
        // A step lets the block take up its position before anything touches it.
        world.Step();
        Templates.Build(() =>
        {
            var o = new GameObject("toucher") { Tag = tag };
            // The toucher starts clear of the block: its upper edge is at -3.5 + 0.2 = -3.3 and
            // the block's lower edge at -2.5. It is then moved onto the block's centre, so the
            // contact begins during the steps that follow.
            o.Transform.Position = new Vector3(-1f, -3.5f, 0f);
            var body = o.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Kinematic;
            o.AddComponent<CircleCollider2D>().Radius = 0.2f;
            // The tag alone does not make a projectile; the component is added for the cases that
            // stand for a skill's hit.
            if (projectile) o.AddComponent<Projectile>();
            return o;
        }).Transform.Position = new Vector3(-1f, -2f, 0f);
        world.Step(3);
    }
}
