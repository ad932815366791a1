/*
 * Checks the hero's shield, its hit effect and the hero's entrance and exit that use it. Rig
 * supplies a battle whose HP share selects the shield stage, and SetShare moves that share.
 * Sprites are told apart by name only, so a test can read from the two layers which stage and
 * frame are showing. HeroShield and ShieldHit blend two neighbouring stages, while
 * HeroAppearProcess runs the shield's start after the hero appears and its end before the hero
 * vanishes. Two tests look at the shipped frames instead of made-up ones.
 */
using System.Numerics;
using Spellstroke.Content.Battle;
using Spellstroke.Content.Drops;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Effects;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Loop;

public class ShieldTests
{
    /// <summary>
    /// The time one shield frame is shown; waiting this long moves the loop on by exactly one
    /// frame.
    /// </summary>
    private const float Step = 0.1f;

    private static Sprite S(string name) => new(name, Texture.WhitePixel, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Names run from the prefix plus 0 upwards: Frames("s0_", 4) gives s0_0 to s0_3, which is what
    /// the tests compare against.
    /// </summary>
    private static List<Sprite> Frames(string prefix, int n) => Enumerable.Range(0, n).Select(i => S($"{prefix}{i}")).ToList();

    // The battle scene built with its hero (HP regeneration off) and a shield of three stages of 4 frames
    // (rates 1, 0.5, 0; frames named "s<stage>_<i>"), 3 start frames and 2 end frames.
    private static (TestWorld world, BattleSystem bs, HeroShield shield) Rig()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops().Floor());
        var bs = world.Battle;
        bs.heroUnit!.GameObject.SetActive(true);
        bs.heroUnit.props.Set("HpRegenPerSec", 0);
        // Layers and frames are assigned inside the Build callback, so they are in place before
        // the component comes to life.
        var shield = Templates.Build(() =>
        {
            var go = new GameObject("TestShield");
            go.Transform.Position = new Vector3(0, -4.6f, 0);
            var s = go.AddComponent<HeroShield>();
            s.shiledSr = new GameObject("L1", parent: go.Transform).AddComponent<SpriteRenderer>();
            s.shiledSr2 = new GameObject("L2", parent: go.Transform).AddComponent<SpriteRenderer>();
            s.shieldStartAni = Frames("start", 3);
            s.shieldEndAni = Frames("end", 2);
            s.loopAnis = [new(1f, Frames("s0_", 4)), new(0.5f, Frames("s1_", 4)), new(0f, Frames("s2_", 4))];
            s.hitFxOffsetY = 0.25f;
            return s;
        });
        return (world, bs, shield);
    }

    /// <summary>
    /// Sets HP as a share of the hero's MaxHP, the value that the stage rates 1, 0.5 and 0 are
    /// measured against.
    /// </summary>
    private static void SetShare(BattleSystem bs, double r) => bs.heroUnit!.props.Set("HP", bs.heroUnit.props.Get("MaxHP") * r);

    /// <summary>
    /// The first layer's alpha is the share's place between two stage rates: 0.75 lies halfway from
    /// 0.5 to 1, so both layers get 0.5. A share equal to a lower rate stays with the upper pair:
    /// 0.5 still shows s0_, at alpha 0, with s1_ fully visible.
    /// </summary>
    [Theory]
    [InlineData(1.0, "s0_", 1.0, "s1_", 0.0)]
    [InlineData(0.75, "s0_", 0.5, "s1_", 0.5)]
    [InlineData(0.5, "s0_", 0.0, "s1_", 1.0)]
    [InlineData(0.25, "s1_", 0.5, "s2_", 0.5)]
    [InlineData(0.0, "s1_", 0.0, "s2_", 1.0)]
    public void The_loop_shows_the_stage_of_the_heros_HP_and_cross_fades_into_the_next(double r, string first, float alpha1, string second, float alpha2)
    {
        var (world, bs, shield) = Rig();
        var host = world.Host;
        SetShare(bs, r);
        if (r == 0) bs.GameEnd(false);

        shield.playShiled();
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(first + i, shield.shiledSr!.Sprite!.Name);
            Assert.Equal(second + i, shield.shiledSr2!.Sprite!.Name);
            Assert.Equal(alpha1, shield.shiledSr.Color.A, 4);
            Assert.Equal(alpha2, shield.shiledSr2.Color.A, 4);
            Assert.True(shield.shiledSr.Enabled && shield.shiledSr2.Enabled);
            host.RunSeconds(Step);
        }
        // After four frames the loop is back at its first one.
        Assert.Equal(first + 0, shield.shiledSr!.Sprite!.Name);
    }

    /// <summary>
    /// A change of stage keeps the frame position. Two steps in, the loop is at index 2, and it
    /// shows s1_2 and s2_2 instead of starting the new stage at 0.
    /// </summary>
    [Fact]
    public void The_loop_follows_HP_changes_frame_by_frame()
    {
        var (world, bs, shield) = Rig();
        var host = world.Host;
        SetShare(bs, 1);
        shield.playShiled();
        host.RunSeconds(Step);
        SetShare(bs, 0.25);
        host.RunSeconds(Step);

        Assert.Equal("s1_2", shield.shiledSr!.Sprite!.Name);
        Assert.Equal("s2_2", shield.shiledSr2!.Sprite!.Name);
    }

    [Fact]
    public void The_start_plays_its_frames_then_the_loop_and_the_end_raises_done()
    {
        var (world, bs, shield) = Rig();
        var host = world.Host;
        SetShare(bs, 1);
        var run = shield.StartCoroutine(shield.StartAni());
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            seen.Add(shield.shiledSr!.Sprite!.Name);
            host.RunSeconds(Step);
        }
        Assert.Equal(new[] { "start0", "start1", "start2" }, seen);
        Assert.Equal(Color.White, shield.shiledSr!.Color);
        Assert.True(shield.IsLooping);
        Assert.Equal("s0_0", shield.shiledSr.Sprite!.Name);

        // The flag is a request that the running loop picks up. The end frames then play on the
        // second layer with the first switched off, and shieldAniDone is raised only after them,
        // when the request is cleared too.
        shield.shieldEnd = true;
        world.Step("the shield's end frames show", () => shield.shiledSr2!.Sprite!.Name == "end0", 60 * 2);
        Assert.False(shield.shiledSr.Enabled);
        Assert.False(shield.shieldAniDone);
        world.Step("the shield animation ends", () => shield.shieldAniDone, 60 * 2);
        Assert.False(shield.shiledSr2!.Enabled);
        Assert.False(shield.IsLooping);
        Assert.False(shield.shieldEnd);
    }

    [Fact]
    public void A_reset_ends_a_start_run_by_another_object_and_hides_the_layers()
    {
        var (world, bs, shield) = Rig();
        var host = world.Host;
        var runner = bs.HeroAppearProcess!;
        // The start routine belongs to the runner and not to the shield, so Reset has to make a
        // routine end that the shield did not start itself. Otherwise it would go on and switch
        // the layers back on.
        var run = runner.StartCoroutine(shield.StartAni());
        host.RunSeconds(Step);

        shield.Reset();
        host.RunSeconds(1f);

        Assert.True(run.IsDone);
        Assert.False(shield.IsLooping);
        Assert.False(shield.shiledSr!.Enabled);
        Assert.False(shield.shiledSr2!.Enabled);
    }

    /// <summary>
    /// Only X is taken from the hit. Y is the shield's -4.6 plus the offset of 0.25, which gives
    /// -4.35, and the hit's own Y of -2.2 and Z of 0.3 are ignored.
    /// </summary>
    [Fact]
    public void A_hit_effect_shows_at_the_hits_X_on_the_shield_line_for_a_moment()
    {
        var (world, _, shield) = Rig();
        var host = world.Host;

        shield.SummonHitFx(new Vector3(1.5f, -2.2f, 0.3f));

        var fx = shield.GetComponentInChildren<ShieldHit>()!;
        Assert.NotNull(fx);
        Assert.Equal(new Vector3(1.5f, -4.6f + 0.25f, 0), fx.Transform.Position);
        Assert.Same(shield.Transform, fx.Transform.Parent);
        host.RunSeconds(HeroShield.HitFxSeconds + 0.05f);
        Assert.False(fx.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The pass starts by itself once the object is built. At a share of 0.25 it blends the second
    /// and third stage, and after its three frames it stays on the last one instead of looping.
    /// </summary>
    [Fact]
    public void The_hit_effect_plays_one_staged_pass()
    {
        var (world, bs, _) = Rig();
        var host = world.Host;
        SetShare(bs, 0.25);
        var hit = Templates.Build(() =>
        {
            var go = new GameObject("Hit");
            var h = go.AddComponent<ShieldHit>();
            h.shiledSr = go.AddComponent<SpriteRenderer>();
            h.shiledSr2 = new GameObject("L2", parent: go.Transform).AddComponent<SpriteRenderer>();
            h.loopAnis = [new(1f, Frames("a", 3)), new(0.5f, Frames("b", 3)), new(0f, Frames("c", 3))];
            return h;
        });

        Assert.Equal("b0", hit.shiledSr!.Sprite!.Name);
        Assert.Equal("c0", hit.shiledSr2!.Sprite!.Name);
        host.RunSeconds(1f);
        Assert.Equal("b2", hit.shiledSr.Sprite!.Name);
        Assert.Equal(0.5f, hit.shiledSr.Color.A, 4);
    }

    [Fact]
    public void Every_hit_effect_pass_plays_its_own_stages_from_its_first_frame()
    {
        var (world, bs, _) = Rig();
        var host = world.Host;
        SetShare(bs, 0.25);
        // Different prefixes per hit make it visible if one effect were to show sprites that
        // belong to another.
        static ShieldHit Hit(string a, string b, string c) => Templates.Build(() =>
        {
            var go = new GameObject("Hit " + a);
            var h = go.AddComponent<ShieldHit>();
            h.shiledSr = go.AddComponent<SpriteRenderer>();
            h.shiledSr2 = new GameObject("L2", parent: go.Transform).AddComponent<SpriteRenderer>();
            h.loopAnis = [new(1f, Frames(a, 3)), new(0.5f, Frames(b, 3)), new(0f, Frames(c, 3))];
            return h;
        });
        static (string, string) Shown(ShieldHit h) => (h.shiledSr!.Sprite!.Name, h.shiledSr2!.Sprite!.Name);

        var first = Hit("a", "b", "c");
        host.RunSeconds(0.15f);
        // By now the pass has left its first frame, so switching the object off below interrupts
        // it partway.
        Assert.Equal(("b1", "c1"), Shown(first));

        // switched off mid-pass and on again: a new pass from its first frame at the share of now, beside a new hit
        first.GameObject.SetActive(false);
        // The share changes while the effect is off, so the restarted pass must read HP afresh: a
        // and b are the right pair for 0.75, where b and c were right for 0.25.
        SetShare(bs, 0.75);
        first.GameObject.SetActive(true);
        var second = Hit("x", "y", "z");
        Assert.Equal(("a0", "b0"), Shown(first));
        Assert.Equal(("x0", "y0"), Shown(second));
        host.RunSeconds(1f);
        Assert.Equal(("a2", "b2"), Shown(first));
        Assert.Equal(("x2", "y2"), Shown(second));

        // a later hit after those passes ended shows only its own stages
        var third = Hit("p", "q", "r");
        Assert.Equal(("p0", "q0"), Shown(third));
        host.RunSeconds(1f);
        Assert.Equal(("p2", "q2"), Shown(third));
    }

    [Fact]
    public void The_shipped_shield_hit_template_has_three_stages_of_frames()
    {
        // Creating the world comes first, as the template has to be registered before it can be
        // instantiated by its path.
        TestWorld.Create(o => o.BattleScene().Drops());
        var go = Templates.Instantiate(TemplatePaths.ShieldHit)!;
        var hit = go.GetComponent<ShieldHit>()!;
        Assert.Equal(new[] { 1f, 0.5f, 0f }, hit.loopAnis.Select(s => s.hpRate));
        Assert.All(hit.loopAnis, s => Assert.NotEmpty(s.loopAni));
    }

    // ---- entrance and exit ----

    private static SpriteAnimation Effect(string name, int frames) => Templates.Build(() =>
    {
        var go = new GameObject(name);
        go.AddComponent<SpriteRenderer>();
        var a = go.AddComponent<SpriteAnimation>();
        a.sprites = Frames(name, frames);
        // A tenth of a second per frame, so the length of an effect follows from its frame count.
        a.duration = frames * 0.1f;
        a.isOnce = true;
        // Left inactive, so that the effect does not play until the entrance or exit switches it
        // on.
        go.SetActive(false);
        return a;
    });

    /// <summary>
    /// The default of 8 frames takes the entrance effect past PopInFrame; a test can ask for fewer
    /// to cover an effect that ends before it.
    /// </summary>
    private static HeroAppearProcess Appear(HeroShield shield, int appearFrames = 8) => Templates.Build(() =>
    {
        var p = new GameObject("Appear").AddComponent<HeroAppearProcess>();
        p.shield = shield;
        p.appear = Effect("in", appearFrames);
        p.disappear = Effect("out", 8);
        return p;
    });

    [Fact]
    public void The_entrance_pops_the_hero_in_on_the_fourth_frame_then_starts_the_shield()
    {
        var (world, bs, shield) = Rig();
        var hero = bs.heroUnit!;
        hero.Transform.Position = new Vector3(0.4f, -5.3f, 0);
        var appear = Appear(shield);

        var run = appear.StartCoroutine(appear.AppearProcess(hero));
        // The hero is hidden as soon as the routine starts, before any frame runs, so it is not
        // seen ahead of the effect.
        Assert.False(hero.GameObject.ActiveSelf);
        Assert.Equal(hero.Transform.Position, appear.appear!.Transform.Position);
        world.Step("the hero appears", () => hero.GameObject.ActiveSelf, 60 * 2);
        // The hero becomes active exactly when the effect reaches PopInFrame, while the effect is
        // still playing over it.
        Assert.Equal(HeroAppearProcess.PopInFrame, appear.appear.idx);
        if (hero.visual != null) Assert.Equal(CharVisual.Action.Attack2, hero.visual.CurrentAction);

        world.Step("the shield's start frames show", () => shield.shiledSr!.Sprite?.Name == "start0", 60 * 2);
        Assert.False(appear.appear.GameObject.ActiveSelf);
        world.Step("the routine ends", () => run.IsDone, 60 * 2);
        Assert.True(shield.IsLooping);
    }

    /// <summary>
    /// With two frames the effect ends before the pop-in frame. An entrance that waited for that
    /// frame alone would leave the hero hidden, so the end of the effect has to bring it in too.
    /// </summary>
    [Fact]
    public void A_short_entrance_effect_still_brings_the_hero_in()
    {
        var (world, bs, shield) = Rig();
        var appear = Appear(shield, appearFrames: 2);

        var run = appear.StartCoroutine(appear.HeroAppear(bs.heroUnit!));
        world.Step("the routine ends", () => run.IsDone, 60 * 2);

        Assert.True(bs.heroUnit!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_exit_hides_the_hero_only_after_the_shields_end_animation()
    {
        var (world, bs, shield) = Rig();
        var host = world.Host;
        var hero = bs.heroUnit!;
        var appear = Appear(shield);
        shield.playShiled();
        host.Step();

        var run = appear.StartCoroutine(appear.disappearProcess(hero));
        // The request to end the shield is made at once, but the hero stays visible and the exit
        // effect stays off for as long as the end animation runs.
        Assert.True(shield.shieldEnd);
        if (hero.visual != null) Assert.Equal(CharVisual.Action.Die, hero.visual.CurrentAction);
        while (!shield.shieldAniDone)
        {
            Assert.True(hero.GameObject.ActiveSelf);
            Assert.False(appear.disappear!.GameObject.ActiveSelf);
            host.Step();
        }
        // The exit routine gets one more frame to notice shieldAniDone and swap the hero for the
        // effect.
        host.Step();
        Assert.False(hero.GameObject.ActiveSelf);
        Assert.True(appear.disappear!.GameObject.ActiveSelf);
        world.Step("the routine ends", () => run.IsDone, 60 * 2);
        Assert.False(appear.disappear.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_scene_shield_is_filled_with_the_shipped_frames()
    {
        TestWorld.Create(o => o.BattleScene().Drops());
        var (shield, appear) = Templates.Build(() =>
        {
            var s = new GameObject("HeroShield").AddComponent<HeroShield>();
            var a = new GameObject("HeroAppearProcess").AddComponent<HeroAppearProcess>();
            BattleSceneExtras.AddTo(s, a);
            return (s, a);
        });

        Assert.Same(shield, appear.shield);
        Assert.Equal(new[] { 1f, 0.5f, 0f }, shield.loopAnis.Select(s => s.hpRate));
        int n = shield.loopAnis[0].loopAni.Count;
        Assert.True(n > 0);
        // Both layers show the same frame index from different stages, so a later stage with fewer
        // frames than the first would have no sprite for some indices.
        Assert.All(shield.loopAnis, s => Assert.True(s.loopAni.Count >= n));
        Assert.NotEmpty(shield.shieldStartAni);
        Assert.NotEmpty(shield.shieldEndAni);
        Assert.True(shield.GetComponent<BoxCollider2D>()!.IsTrigger);
        Assert.NotEmpty(appear.appear!.sprites);
        // The shipped entrance is long enough to reach the pop-in frame, so the hero appears
        // during the effect and not at its end.
        Assert.True(appear.appear.sprites.Count > HeroAppearProcess.PopInFrame);
        Assert.False(appear.appear.GameObject.ActiveSelf);
    }
}
