/*
 * Steps SkillActivateState by hand through ReadyToCast, Casting, Shoot and CoolTime and checks
 * what it does to the caster's pose, the log and the projectiles. The constructor builds a world
 * from Document, adds a hero and starts collecting missile requests in casts. NewState wraps a
 * fresh skill in a state machine, and Run advances the world a frame before each UpdateState.
 * Tests that start a cast themselves turn autoActive off, make one call to reach ReadyToCast and
 * then call PayCostAndToCast. The world is static state, so Dispose resets it after every test.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;
using Action = Spellstroke.Game.Battle.Units.CharVisual.Action;
using State = Spellstroke.Game.Skills.SkillActivateState.State;

namespace Spellstroke.Game.Tests.Battle.Units;

public sealed class SkillActivateStateTests : IDisposable
{
    /// <summary>
    /// These must match the SkillInfo codes in Document, because Make hands them to Skill as
    /// skillInfoCode.
    /// </summary>
    public const int Missile = 10, OnCaster = 11, Melee = 12, Beam = 13, Lifeless = 14;

    // The unit looks plus skills 10..14: a missile, a skill on its caster, one without a bowl (melee), a beam,
    // and a missile whose bowl has no lifetime. Bags: 500 missile-like, 501 melee (its own lifetime), 502 no lifetime.
    private static readonly string Document = UnitDocs.Compose(
        props: """
            {"code":500,"f1":"CoolTime = 0.5","f2":"CastingTime = 0","f3":"AtkAniDelay = 0.4","f4":"AniIndex = 0"},
            {"code":501,"f1":"CoolTime = 1","f2":"CastingTime = 0","f3":"LifeTime = 1","f4":"AniIndex = 1"},
            {"code":502,"f1":"CoolTime = 1","f2":"CastingTime = 0"}
            """,
        tables: """
            "SkillBowl":[
               {"code":1,"targetType":0,"lifeTime":2},
               {"code":2,"targetType":6,"lifeTime":1},
               {"code":3,"targetType":0,"lifeTime":2,"isBeam":true},
               {"code":4,"targetType":0,"lifeTime":0}],
            "SkillInfo":[
               {"code":10,"bowlCode":1,"propCode":500},
               {"code":11,"bowlCode":2,"propCode":500},
               {"code":12,"bowlCode":0,"propCode":501},
               {"code":13,"bowlCode":3,"propCode":500},
               {"code":14,"bowlCode":4,"propCode":502}]
            """);

    private readonly TestWorld world;
    private readonly HeroUnit hero;
    /// <summary>
    /// Gains an entry when a projectile is fired; skills that hit their target directly leave it
    /// untouched, which is how the tests tell the two apart.
    /// </summary>
    private readonly List<MissileRequest> casts;

    public SkillActivateStateTests()
    {
        world = TestWorld.Create(o => o.UnitField(Document));
        hero = world.AddHero();
        hero.Enabled = false; // its own frame work is not under test here
        casts = world.CaptureCasts();
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this runs between cases and
    /// keeps one world from leaking into the next.
    /// </summary>
    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// Init takes no arguments, so the code and levels have to be in place before it runs. Tests
    /// may then override single values through properties.
    /// </summary>
    private static Skill Make(int code)
    {
        var s = new Skill { skillInfoCode = code, lv1 = 1, lv2 = 1, lv3 = 1 };
        s.Init();
        return s;
    }

    /// <summary>
    /// With auto on, the machine starts casting by itself once ready; with auto off it waits for
    /// PayCostAndToCast. No caster means the hero, and the null passed to Init means the skill does
    /// not come from a scroll.
    /// </summary>
    private SkillActivateState NewState(int code, GameUnit? caster = null, bool auto = true, bool shield = false, bool basic = false)
    {
        var st = new SkillActivateState { autoActive = auto };
        st.Init(Make(code), caster ?? hero, null, basic, shield);
        return st;
    }

    /// <summary>Calls the machine once per frame, as its drivers do; the states seen after each call.</summary>
    private List<State> Run(SkillActivateState st, int calls)
    {
        var seen = new List<State>();
        for (int i = 0; i < calls; i++)
        {
            // The world steps first so that UpdateState sees the delta of the new frame. Swapping
            // the two would pass on the previous frame's time.
            world.Step();
            st.UpdateState(Time.DeltaTime);
            seen.Add(st.state);
        }
        return seen;
    }

    [Fact]
    public void Auto_cast_goes_round_the_cycle_one_step_a_call()
    {
        // A new machine begins in CoolTime with nothing left to wait for, so the first call
        // already yields ReadyToCast.
        var st = NewState(Missile);
        var seen = Run(st, 4);
        Assert.Equal(new[] { State.ReadyToCast, State.Casting, State.Shoot, State.CoolTime }, seen);
        var cast = Assert.Single(casts);
        Assert.Same(hero, cast.Caster);
        Assert.Equal(1, cast.SkillActiveId);
        // Still the full CoolTime of bag 500: the call that enters CoolTime does not count it
        // down.
        Assert.Equal(0.5f, st.leftCoolTime);
    }

    [Theory]
    [InlineData(0f, 2)] // casting time 0: fires two calls after the start
    [InlineData(0.25f, 18)] // 16 frames of 1/64 s to run out, one to notice, one to shoot
    public void Casting_time_counts_the_frame_clock(float casting, int callsToFire)
    {
        var st = NewState(Missile, auto: false);
        // Set before the cast starts, because PayCostAndToCast copies the value into
        // maxCastingTime.
        st.skill!.properties.Set("CastingTime", casting);
        // This call takes the machine from CoolTime to ReadyToCast; without it PayCostAndToCast
        // would be refused.
        Run(st, 1);
        st.PayCostAndToCast(Vector3.Zero);
        Assert.Equal(State.Casting, st.state);
        Assert.Equal(casting, st.maxCastingTime);
        // With a casting time of 0 the two calls give Shoot and CoolTime. With 0.25 the first 16
        // use up the time, the 17th gives Shoot and the 18th fires and gives CoolTime.
        var seen = Run(st, callsToFire);
        Assert.Equal(State.CoolTime, seen[^1]);
        Assert.Equal(State.Shoot, seen[^2]);
        Assert.Single(casts);
    }

    [Fact]
    public void Cool_down_runs_on_the_callers_time()
    {
        var st = NewState(Missile);
        st.leftCoolTime = 1f;
        // The world is not stepped here, so nothing but the passed 0.4 can count: 1 goes to 0.6,
        // 0.2 and -0.2.
        for (int i = 0; i < 3; i++) st.UpdateState(0.4f);
        Assert.Equal(State.CoolTime, st.state); // 1 - 1.2 < 0, noticed on the next call
        st.UpdateState(0.4f);
        Assert.Equal(State.ReadyToCast, st.state);
    }

    [Fact]
    public void Without_auto_active_a_ready_state_waits()
    {
        var st = NewState(Missile, auto: false);
        Assert.All(Run(st, 50), s => Assert.True(s == State.ReadyToCast || s == State.CoolTime));
        Assert.Equal(State.ReadyToCast, st.state);
        Assert.Empty(casts);
    }

    [Theory]
    [InlineData(Lifeless, false)] // no "LifeTime" in the bag, a bowl lifetime of 0
    [InlineData(Missile, true)]   // the bowl's lifetime
    [InlineData(Melee, true)]     // no bowl, the bag's "LifeTime"
    public void A_skill_without_lifetime_never_leaves_ready(int code, bool casts)
    {
        var st = NewState(code);
        // Thirty calls are ample, as a castable skill reaches Casting on the second. The casts
        // compared below is the parameter, the expected answer, which hides the field of that
        // name.
        var seen = Run(st, 30);
        Assert.Equal(casts, seen.Contains(State.Casting));
    }

    [Fact]
    public void A_bag_lifetime_of_zero_overrides_the_bowls()
    {
        var st = NewState(Missile);
        // Bowl 1 has a lifetime of 2, but an entry in the bag wins even when it is 0. The bowl
        // counts when the bag has no entry at all, as for the plain missile.
        st.skill!.properties.Set("LifeTime", 0);
        Run(st, 30);
        Assert.Equal(State.ReadyToCast, st.state);
    }

    [Theory]
    [InlineData(0, Action.Attack)]
    [InlineData(1, Action.Attack2)]
    [InlineData(2, Action.Attack)] // the hero has no attack-3 frames
    [InlineData(7, Action.StandBy)] // outside 0..4: no pose
    [InlineData(-1, Action.StandBy)]
    public void The_attack_index_picks_the_pose(int index, Action pose)
    {
        var st = NewState(Missile, auto: false);
        st.skill!.properties.Set("AniIndex", index);
        Run(st, 1);
        // The pose is set within this call, with no UpdateState needed. An index without a pose
        // leaves the look alone but still starts the cast.
        st.PayCostAndToCast(Vector3.Zero);
        Assert.Equal(pose, hero.visual!.CurrentAction);
        Assert.Equal(State.Casting, st.state);
    }

    [Fact]
    public void An_attack_pose_is_kept_unless_ani_first_but_always_refitted()
    {
        var v = hero.visual!;
        var st = NewState(Missile, auto: false);
        Run(st, 1);
        // Bag 500 has AniIndex 0, which would pick Attack, so finding Attack2 afterwards shows
        // that a running attack pose was kept.
        v.CurrentAction = Action.Attack2;
        st.PayCostAndToCast(Vector3.Zero);
        Assert.Equal(Action.Attack2, v.CurrentAction);
        // The 0.4 is the bag's AtkAniDelay, giving 0.08 seconds a sprite although the pose did not
        // change.
        Assert.Equal(0.4f / 5, v.NextSpriteInterval, 5);

        // The first cast left the machine in Casting, from which a skill without a scroll cannot
        // start again.
        st.state = State.ReadyToCast;
        st.skill!.properties.Set("AniFirst", 1);
        st.PayCostAndToCast(Vector3.Zero);
        Assert.Equal(Action.Attack, v.CurrentAction);
    }

    [Theory]
    [InlineData(0.9, true)]
    [InlineData(0.5, false)]
    public void One_time_animations_are_asked_from_the_look(double oneTime, bool stops)
    {
        var st = NewState(Missile, auto: false);
        // The number is read as a flag with a threshold: 0.9 counts as set and 0.5 does not, so
        // being non-zero is not enough.
        st.skill!.properties.Set("IsOnetimeAni", oneTime);
        Run(st, 1);
        st.PayCostAndToCast(Vector3.Zero);
        Assert.Equal(stops, hero.visual!.afterAttackStop);
    }

    [Fact]
    public void An_attack_delay_of_zero_keeps_the_pace()
    {
        var v = hero.visual!;
        var st = NewState(Missile, auto: false);
        st.skill!.properties.Set("AtkAniDelay", 0);
        Run(st, 1);
        float before = v.NextSpriteInterval;
        st.PayCostAndToCast(Vector3.Zero);
        Assert.Equal(Action.Attack, v.CurrentAction);
        Assert.Equal(before, v.NextSpriteInterval);
        // A sprite interval of 0 used as a divisor would show up here as infinity or NaN.
        Assert.True(float.IsFinite(v.leftToNextSpriteTime));
    }

    [Fact]
    public void A_shield_skill_never_touches_the_casters_pose()
    {
        var v = hero.visual!;
        // Melee has AniIndex 1 and basic is on, so without the shield flag the cast would change
        // the pose and the end of the cool down would force StandBy.
        var st = NewState(Melee, shield: true, basic: true);
        v.NextSpriteInterval = 0.3f;
        var seen = Run(st, 6);
        Assert.Contains(State.Shoot, seen);
        Assert.Equal(Action.StandBy, v.CurrentAction);
        Assert.Equal(0.3f, v.NextSpriteInterval);
        v.CurrentAction = Action.Walking;
        // At 1/64 s a frame, 80 calls last 1.25 s, longer than the 1 s cool down, so its end and
        // the next cast are covered too.
        Run(st, 80);
        Assert.Equal(Action.Walking, v.CurrentAction);
    }

    [Fact]
    public void The_basic_attack_stands_by_when_its_cool_down_ends()
    {
        var v = hero.visual!;
        var st = NewState(Missile, auto: false, basic: true);
        v.CurrentAction = Action.Walking;
        // One call ends the empty cool down, and that transition is what replaces Walking with
        // StandBy.
        Run(st, 1);
        Assert.Equal(State.ReadyToCast, st.state);
        Assert.Equal(Action.StandBy, v.CurrentAction);
    }

    [Fact]
    public void A_bowl_cast_leaves_the_attack_pose_while_direct_casts_stand_by()
    {
        var v = hero.visual!;
        var missile = NewState(Missile);
        // Four calls make a full round, and the hero is left in Attack. The second half relies on
        // that: StandBy there can only come from the direct cast.
        Run(missile, 4);
        Assert.Equal(Action.Attack, v.CurrentAction);
        Assert.Single(casts);

        using var sink = new MemoryLogSink();
        var onCaster = NewState(OnCaster);
        Run(onCaster, 4);
        Assert.Equal(State.CoolTime, onCaster.state);
        Assert.Equal(Action.StandBy, v.CurrentAction);
        Assert.Equal(CharVisual.DefaultAniFrame, v.NextSpriteInterval);
        Assert.Contains(sink.Infos, l => l.Contains("on the hero directly"));
        Assert.Single(casts); // no projectile
    }

    [Fact]
    public void A_melee_skill_without_a_bowl_hits_the_hero_directly()
    {
        var mob = world.StandingMob(0f, 3f);
        // The cast works on the caster's look, so the mob borrows the hero's.
        mob.visual = hero.visual; // any look will do
        var st = NewState(Melee, caster: mob);
        using var sink = new MemoryLogSink();
        var seen = Run(st, 4);
        Assert.Equal(State.CoolTime, seen[^1]);
        Assert.Empty(sink.Errors);
        // This overload looks for an entry equal to the text, while the check below searches
        // inside the entries.
        Assert.DoesNotContain("HeroShoot", sink.Infos);
        Assert.Contains(sink.Infos, l => l.Contains("on the hero directly"));
        // The CoolTime of bag 501: a direct hit starts the cool down just as a projectile does.
        Assert.Equal(1f, st.leftCoolTime);
        Assert.Empty(casts);
    }

    [Fact]
    public void A_mobs_skill_on_itself_goes_to_its_own_hit_effects()
    {
        var mob = world.StandingMob(0f, 3f);
        using var sink = new MemoryLogSink();
        // The same skill cast by the hero logs the hero as its target, so the mob's name in the
        // line shows that the effect follows the caster.
        Run(NewState(OnCaster, caster: mob), 4);
        Assert.Contains(sink.Infos, l => l.Contains("on mob 'mob' directly"));
    }

    [Fact]
    public void The_hero_logs_its_shots()
    {
        using var sink = new MemoryLogSink();
        Run(NewState(Missile), 4);
        Assert.Contains("HeroShoot", sink.Infos);
    }

    [Fact]
    public void A_scroll_state_may_restart_from_any_state()
    {
        var st = new SkillActivateState();
        st.Init(Make(Missile), hero, new ScrollInfo { skillCode = Missile }, false, false);
        st.state = State.CoolTime;
        st.leftCoolTime = 5f;
        // Starts although 5 seconds of cool down are left, because Init was given a ScrollInfo.
        // The plain state below has the same 5 seconds and is refused.
        st.PayCostAndToCast(new Vector3(10f, 20f, 0f));
        Assert.Equal(State.Casting, st.state);
        Assert.Equal(new Vector3(10f, 20f, 0f), st.InputMousePos);

        var plain = NewState(Missile, auto: false);
        plain.leftCoolTime = 5f;
        plain.PayCostAndToCast(Vector3.Zero);
        Assert.Equal(State.CoolTime, plain.state);
    }

    [Fact]
    public void A_path_is_copied_into_the_cast_and_the_drag_parameters()
    {
        var st = NewState(Missile, auto: false);
        var path = new List<Vector3> { new(1, 2, 0), new(2, 3, 0), new(3, 5, 0) };
        st.SetPath(path, 0.75f);
        // Emptying the caller's list shows that SetPath took a copy: three points remain in the
        // machine.
        path.Clear();
        Assert.Equal(3, st.path!.Count);
        var bag = st.skill!.properties;
        // The drag runs from the first point (1, 2) to the last (3, 5); the middle one has no part
        // in these parameters.
        Assert.Equal((1.0, 2.0, 3.0, 5.0), (bag.paramContainer[1]["DragStartX"], bag.paramContainer[1]["DragStartY"], bag.paramContainer[1]["DragEndX"], bag.paramContainer[1]["DragEndY"]));
        Assert.Equal(0.75, bag.paramContainer[1]["DragTime"], 5);

        Run(st, 1);
        st.PayCostAndToCast(new Vector3(5f, 6f, 0f));
        Run(st, 2);
        var cast = Assert.Single(casts);
        Assert.Equal(3, cast.Path!.Count);
        Assert.Equal(new Vector3(5f, 6f, 0f), cast.InputPos);
        // Firing hands the points to the request and clears the machine's own path, so a later
        // cast does not reuse it.
        Assert.Null(st.path);
    }

    [Theory]
    [InlineData(Missile, 0.3f, 0.2f)]
    [InlineData(Beam, 0f, 0.5f)]
    public void Projectiles_leave_from_the_casters_hand_or_head(int code, float dx, float dy)
    {
        // Away from the origin, so an offset that was not added to the caster's position would be
        // noticed.
        hero.Transform.Position = new Vector3(1f, -4f, 0f);
        var st = NewState(code);
        Assert.Equal(new Vector3(1f + dx, -4f + dy, 0f), st.GetProjStartPos());
        Run(st, 4);
        Assert.Equal(st.GetProjStartPos(), Assert.Single(casts).HostPos);
    }

    [Fact]
    public void Set_up_keeps_the_running_state()
    {
        var st = NewState(Missile);
        st.state = State.Casting;
        st.leftCoolTime = 3f;
        // A second Init swaps the skill but must leave state, leftCoolTime and autoActive alone,
        // so a skill can be replaced in the middle of a cast.
        st.Init(Make(Beam), hero, null, true, false);
        Assert.Equal((State.Casting, 3f, true), (st.state, st.leftCoolTime, st.autoActive));
        Assert.Equal(Beam, st.skill!.skillInfoCode);
    }
}
