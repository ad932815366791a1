using System.Globalization;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Mobs;

// The death's two routines are reused objects: each run must play as a fresh one, whatever ran before it or
// runs beside it.
public class MobDeathRunTests
{
    private const int Frames = 90;
    private const string Puff = "Prefebs/Fx/die_puff", Blast = "Prefebs/Fx/explosion";

    private static MobUnit Doomed(TestWorld k, float x, bool step = true)
    {
        var mob = k.Summon(TestDocuments.MobRows.Spawner, x, 1);
        TestParts.EndSpawn(mob);
        foreach (var key in new[] { "GoldRate", "HeartRate", "ScrollRate", "ItemRate" }) mob.props.Set(key, 1.01);
        // a death's first step counts the last frame's time: never the no time of a world not yet stepped
        if (step) k.Step();
        return mob;
    }

    private static int Near(List<Spellstroke.Engine.Core.GameObject> objs, float x) =>
        objs.Count(o => MathF.Abs(o.Transform.Position.X - x) < 0.5f);

    // What a death shows, frame by frame from its start: effects and drops at the mob's place, the mob on or
    // off, its fade.
    private static string Frame(TestWorld k, MobUnit mob, float x)
    {
        var alpha = mob.visual!.spRender!.Color.A.ToString("F3", CultureInfo.InvariantCulture);
        return $"{Near(k.Active(Puff), x)} {Near(k.Active(Blast), x)} {mob.GameObject.ActiveSelf} {alpha} {Near(k.Battle.itemObjOnField, x)}";
    }

    private static List<string>[] Watch(TestWorld k, params (MobUnit Mob, float X, int At)[] deaths)
    {
        var seen = deaths.Select(_ => new List<string>()).ToArray();
        for (int f = 0; seen.Any(s => s.Count < Frames); f++)
        {
            for (int i = 0; i < deaths.Length; i++)
                if (deaths[i].At == f) deaths[i].Mob.die();
            k.Step();
            for (int i = 0; i < deaths.Length; i++)
                if (f >= deaths[i].At && seen[i].Count < Frames) seen[i].Add(Frame(k, deaths[i].Mob, deaths[i].X));
        }
        return seen;
    }

    // A death as it plays in a fresh world: the effects after their delays, the fade, the mob off, its drops.
    private static List<string> Fresh()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = Doomed(k, 0f);
        var run = Watch(k, (mob, 0f, 0))[0];
        Assert.Contains(run, s => s.StartsWith("1 1 ", StringComparison.Ordinal));
        var last = run[^1].Split(' ');
        Assert.Equal(("False", "4"), (last[2], last[4]));
        return run;
    }

    [Fact]
    public void A_mob_dies_the_same_way_in_each_of_its_lives()
    {
        var fresh = Fresh();
        var k = TestWorld.Create(o => o.MobField());
        var mob = Doomed(k, 0f);
        Assert.Equal(fresh, Watch(k, (mob, 0f, 0))[0]);
        k.Battle.itemObjOnField.Clear();
        k.RunSeconds(2f);

        var again = Doomed(k, 0f);
        Assert.Same(mob, again);
        Assert.Equal(fresh, Watch(k, (again, 0f, 0))[0]);
    }

    [Fact]
    public void Deaths_that_overlap_each_keep_their_own_times()
    {
        var fresh = Fresh();
        var k = TestWorld.Create(o => o.MobField());
        var a = Doomed(k, -2f);
        var b = Doomed(k, 2f);
        var c = Doomed(k, 0f);
        var runs = Watch(k, (a, -2f, 0), (b, 2f, 4), (c, 0f, 11));
        Assert.All(runs, r => Assert.Equal(fresh, r));
    }

    [Fact]
    public void A_death_cut_short_leaves_nothing_to_the_next()
    {
        var fresh = Fresh();
        var k = TestWorld.Create(o => o.MobField());
        var mob = Doomed(k, 0f);
        mob.die();
        // switched off halfway through the fade, as a floor's end does: its routine stops there
        k.RunSeconds(0.5f);
        mob.GameObject.SetActive(false);
        k.RunSeconds(2f);
        Assert.Empty(k.Battle.itemObjOnField);

        var again = Doomed(k, 0f);
        Assert.Same(mob, again);
        Assert.Equal(fresh, Watch(k, (again, 0f, 0))[0]);
    }

    [Fact]
    public void A_mob_back_from_the_pool_may_die_again_while_its_last_effects_still_wait()
    {
        var k = TestWorld.Create(o => o.MobField());
        // a death over in a few frames, well before its effects' delays
        k.Store.DiePart1 = 0f;
        k.Store.DiePart2 = 2f / 64f;
        var mob = Doomed(k, 0f);
        var one = new List<(int Puffs, int Blasts)>();
        mob.die();
        for (int f = 0; f < Frames; f++)
        {
            k.Step();
            one.Add((k.Active(Puff).Count, k.Active(Blast).Count));
        }
        k.Battle.itemObjOnField.Clear();
        k.RunSeconds(2f);
        Assert.Contains((1, 1), one);

        const int Gap = 5;
        var both = new List<(int Puffs, int Blasts)>();
        var first = Doomed(k, 0f);
        first.die();
        for (int f = 0; f < Frames; f++)
        {
            if (f == Gap)
            {
                Assert.False(first.GameObject.ActiveSelf);
                var second = Doomed(k, 0f, step: false);
                Assert.Same(first, second);
                second.die();
            }
            k.Step();
            both.Add((k.Active(Puff).Count, k.Active(Blast).Count));
        }
        // each run's effects at its own times, the second's shifted by the gap
        var expected = one.Select((e, f) => f < Gap ? e : (e.Puffs + one[f - Gap].Puffs, e.Blasts + one[f - Gap].Blasts));
        Assert.Equal(expected, both);
    }

    [Fact]
    public void A_drop_reused_by_the_pool_lands_again_unless_it_flew_off_meanwhile()
    {
        var k = TestWorld.Create(o => o.MobField());
        static CoinAni Coin(TestWorld k) =>
            k.Pool.summonObjAndSetPosition(Spellstroke.Game.Data.Services.TemplatePaths.Coin, new System.Numerics.Vector3(0, 1, 0))!.GetComponent<CoinAni>()!;
        static int Landing(TestWorld k, CoinAni coin)
        {
            int frames = 0;
            for (; !coin.stay!.GameObject.ActiveSelf && frames < 600; frames++) k.Step();
            return frames;
        }

        var coin = Coin(k);
        int landing = Landing(k, coin);
        Assert.InRange(landing, 2, 599);

        // taken off the field while it lands: no stay phase later
        coin.GameObject.SetActive(false);
        Assert.Same(coin, Coin(k));
        k.Step(landing / 2);
        coin.ToEnd();
        k.Step(landing * 2);
        Assert.False(coin.stay!.GameObject.ActiveSelf);
        Assert.True(coin.end!.GameObject.ActiveSelf);

        coin.GameObject.SetActive(false);
        Assert.Same(coin, Coin(k));
        Assert.False(coin.end.GameObject.ActiveSelf);
        Assert.Equal(landing, Landing(k, coin));
    }
}
