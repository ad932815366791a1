using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Physics;
using static Spellstroke.Engine.Tests.Physics.PhysicsFixture;

namespace Spellstroke.Engine.Tests.Physics;

/// <summary>
/// Still kinematic trigger bodies moved by their transforms keep their new poses out of Aether until something
/// needs them. A crowd, walls, a solid pusher and such missiles run with waiting poses and with every pose pushed
/// at once; a change made to one missile part way through must not part the two runs: same callbacks in the same
/// order, the same bodies' poses to the bit, the same query answers and rigidbody poses read by code.
/// </summary>
public class WaitingPoseTests
{
    private const int Steps = 90, ChangeAt = 30;

    public static TheoryData<string, Action<GameObject, Rigidbody2D>> Changes => new()
    {
        { "nothing", (_, _) => { } },
        { "given a velocity", (_, rb) => rb.Velocity = new Vector2(1.5f, -0.5f) },
        { "given a turning speed", (_, rb) => rb.AngularVelocity = 90f },
        { "moved by MovePosition", (go, rb) => rb.MovePosition(go.Transform.Position2 + new Vector2(0.3f, 0.1f)) },
        { "made dynamic", (_, rb) => rb.BodyType = RigidbodyType2D.Dynamic },
        { "made solid", (go, _) => go.GetComponent<Collider2D>()!.IsTrigger = false },
        { "given a solid child", (go, _) => new GameObject("Shield", parent: go.Transform).AddComponent<CircleCollider2D>().Radius = 0.4f },
        { "taken out of the simulation", (_, rb) => rb.Simulated = false },
        { "position frozen", (_, rb) => rb.Constraints = RigidbodyConstraints2D.FreezePositionY },
        { "disabled", (go, _) => go.SetActive(false) },
        { "its layer ignoring the crowd's", (go, _) => { go.LayerName = "Ghost"; Physics2D.IgnoreLayerCollision(0, Layers.Index("Ghost")); } },
        { "queried near", (go, _) => Physics2D.OverlapCircle(go.Transform.Position2, 1f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_missile_changed_part_way_leaves_the_run_as_with_every_pose_pushed(string what, Action<GameObject, Rigidbody2D> change)
    {
        var pushed = Run(change, wait: false, rest: false, out _, out _);
        var waited = Run(change, wait: true, rest: false, out int mostWaiting, out _);
        // still trigger bodies also left out of Aether's solve, with poses waiting or pushed
        var rested = Run(change, wait: true, rest: true, out _, out int mostResting);
        var pushedRested = Run(change, wait: false, rest: true, out _, out _);

        Assert.True(mostWaiting >= 4, $"{what}: only {mostWaiting} poses waited");
        Assert.True(mostResting >= 4, $"{what}: only {mostResting} bodies rested");
        foreach (var (name, run) in new[] { ("waited", waited), ("rested", rested), ("pushed and rested", pushedRested) })
        {
            Assert.Equal(pushed.Count, run.Count);
            for (int i = 0; i < pushed.Count; i++)
                Assert.True(pushed[i] == run[i], $"{what}, line {i}: pushed {pushed[i]} / {name} {run[i]}");
        }
    }

    // A body sent far by MovePosition ends its step where Aether's capped travel did not take it; that last move
    // is searched for pairs at the next pose push, here a waiting missile's, before the next step's contacts.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_moved_past_its_step_onto_another_touches_it_in_the_next_step(bool wait)
    {
        var host = Host();
        PhysicsWorld.PosesWait = wait;
        try
        {
            Circle("D", new Vector2(8, 0), 0.5f, "dynamic", journal: true);
            var k = Box("K", new Vector2(-8, 0), new Vector2(1, 1), "kinematic");
            var missile = Circle("X", new Vector2(0, 6), 0.3f, "kinematic", trigger: true);
            host.Step();
            k.GetComponent<Rigidbody2D>()!.MovePosition(new Vector2(8, 0));
            Assert.Empty(StepLines(host));
            Assert.Equal(new Vector2(8, 0), k.Transform.Position2);
            missile.Transform.Position2 += new Vector2(0.5f, 0);
            Assert.Equal(new[] { "D collision enter K" }, StepLines(host));
        }
        finally
        {
            PhysicsWorld.PosesWait = true;
        }
    }

    // A body of triggers whose poses waited gets a solid shape, and the game goes on moving it by its transform:
    // its poses go into Aether at once from then on, so it touches the body it is moved onto in that step.
    [Theory]
    [InlineData("made solid")]
    [InlineData("given a solid child")]
    [InlineData("given a solid collider beside its trigger")]
    public void A_trigger_body_turned_solid_and_moved_onto_a_body_touches_it_in_that_step(string how)
    {
        var host = Host();
        Circle("D", new Vector2(3, 0), 0.5f, "dynamic", journal: true);
        var k = Circle("K", Vector2.Zero, 0.5f, "kinematic", trigger: true);
        host.Step();
        k.Transform.Position2 = new Vector2(0.1f, 0);
        host.Step();
        Assert.Equal(1, PhysicsWorld.WaitingCount);
        if (how == "made solid") k.GetComponent<Collider2D>()!.IsTrigger = false;
        else if (how == "given a solid child") new GameObject("K", parent: k.Transform).AddComponent<CircleCollider2D>().Radius = 0.5f;
        else k.AddComponent<CircleCollider2D>().Radius = 0.5f;
        host.Step();
        k.Transform.Position2 = new Vector2(0.2f, 0);
        Assert.Empty(StepLines(host));
        k.Transform.Position2 = new Vector2(2.4f, 0);
        Assert.Contains("D collision enter K", StepLines(host));
    }

    // Every step's callbacks, then the poses of every body, the missiles' rigidbody poses and what queries find.
    private static List<string> Run(Action<GameObject, Rigidbody2D> change, bool wait, bool rest, out int mostWaiting, out int mostResting)
    {
        var host = Host();
        PhysicsWorld.PosesWait = wait;
        PhysicsWorld.StillBodiesRest = rest;
        try
        {
            var bodies = new List<Rigidbody2D>();
            for (int i = 0; i < 10; i++)
            {
                var mob = Circle($"M{i}", new Vector2(-3f + (i % 5) * 1.3f, -1f + (i / 5) * 1.6f), 0.45f, "dynamic", journal: true);
                var rb = mob.GetComponent<Rigidbody2D>()!;
                rb.Velocity = new Vector2(MathF.Sin(i) * 2f, MathF.Cos(i * 1.7f) * 2f);
                bodies.Add(rb);
            }
            Box("WallL", new Vector2(-6, 0), new Vector2(0.5f, 12));
            Box("WallR", new Vector2(6, 0), new Vector2(0.5f, 12));
            Box("WallB", new Vector2(0, -5), new Vector2(12, 0.5f));
            Box("WallT", new Vector2(0, 5), new Vector2(12, 0.5f));
            var pusher = Box("Pusher", new Vector2(0, 3.5f), new Vector2(1.5f, 0.5f), "kinematic", journal: true);
            bodies.Add(pusher.GetComponent<Rigidbody2D>()!);
            // moved through the step: its end pose reaches Aether after the step's pair search
            var sweeper = Box("Sweeper", new Vector2(-4, -3.5f), new Vector2(0.6f, 1.2f), "kinematic", journal: true);
            var sweeperBody = sweeper.GetComponent<Rigidbody2D>()!;
            bodies.Add(sweeperBody);
            var missiles = new List<GameObject>();
            for (int i = 0; i < 6; i++)
            {
                var m = Circle($"X{i}", new Vector2(-5f, -3f + i * 1.2f), 0.3f, "kinematic", trigger: true, journal: true);
                missiles.Add(m);
                bodies.Add(m.GetComponent<Rigidbody2D>()!);
            }
            var lines = new List<string>();
            mostWaiting = 0;
            mostResting = 0;
            for (int step = 0; step < Steps; step++)
            {
                // the change, after which the game leaves that missile alone
                if (step == ChangeAt) change(missiles[^1], missiles[^1].GetComponent<Rigidbody2D>()!);
                if (step == ChangeAt + 5 && !missiles[^1].ActiveSelf) missiles[^1].SetActive(true);
                // the game moves its missiles and the pusher by their transforms
                for (int i = 0; i < (step < ChangeAt ? missiles.Count : missiles.Count - 1); i++)
                {
                    var t = missiles[i].Transform;
                    t.Position2 += new Vector2(0.17f + 0.01f * i, MathF.Sin(step * 0.2f + i) * 0.05f);
                    t.Rotation += 7f * (i + 1);
                    if (t.Position2.X > 5f) t.Position2 = new Vector2(-5f, t.Position2.Y);
                }
                if (step % 3 == 0) pusher.Transform.Position2 = new Vector2(MathF.Sin(step * 0.1f) * 3f, 3.5f - (step % 40) * 0.1f);
                sweeperBody.MovePosition(new Vector2(-4f + (step % 45) * 0.18f, -3.5f + (step % 45) * 0.1f));
                foreach (var m in missiles)
                {
                    var rb = m.GetComponent<Rigidbody2D>()!;
                    lines.Add($"{step} {m.Name} reads {Bits(rb.Position.X)} {Bits(rb.Position.Y)} {Bits(rb.Rotation)}");
                }
                lines.AddRange(StepLines(host).Select(l => $"{step} {l}"));
                mostWaiting = Math.Max(mostWaiting, PhysicsWorld.WaitingCount);
                mostResting = Math.Max(mostResting, PhysicsWorld.LastRested);
                foreach (var rb in bodies)
                {
                    var t = rb.Transform;
                    lines.Add($"{step} {rb.GameObject.Name} at {Bits(t.Position.X)} {Bits(t.Position.Y)} {Bits(t.Rotation)} v {Bits(rb.Velocity.X)} {Bits(rb.Velocity.Y)}");
                }
                if (step % 10 == 4)
                {
                    var found = Physics2D.OverlapCircleAll(new Vector2(0, 0), 4f).Select(c => c.Name);
                    lines.Add($"{step} query {string.Join(",", found)}");
                }
            }
            return lines;
        }
        finally
        {
            PhysicsWorld.PosesWait = true;
            PhysicsWorld.StillBodiesRest = true;
        }
    }

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
}
