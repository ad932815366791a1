using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Physics;

namespace Spellstroke.Benchmarks;

/// <summary>
/// A battle-sized physics scene: <see cref="Mobs"/> dynamic circles (mobs pushing each other inside four walls)
/// and two thirds as many moving kinematic trigger circles (projectiles) with contact callbacks; the field grows
/// with the count so the crowd is as dense at 1,000 as at 300. <see cref="Step"/> is one frame of the loop
/// with its physics step; <see cref="OverlapStrip"/> is the drag preview's query (a ten-quad strip against the
/// mob layers, triggers left out).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private float Half => 12f * MathF.Sqrt(Mobs / 300f);
    private HeadlessHost _host = null!;
    private readonly List<Rigidbody2D> _projectiles = new();
    private readonly List<Rigidbody2D> _mobs = new();
    private PolygonCollider2D _strip = null!;
    private ContactFilter2D _filter;
    private readonly List<Collider2D> _results = new();
    private int _frame;

    [Params(100, 300, 1000)]
    public int Mobs { get; set; } = 300;

    /// <summary>Counts contact callbacks, as the game's mob and projectile behaviours receive them.</summary>
    private sealed class Hits : Behaviour
    {
        public int Count;
        protected override void OnTriggerEnter2D(Collider2D other) => Count++;
        protected override void OnTriggerStay2D(Collider2D other) => Count++;
        protected override void OnCollisionEnter2D(Collision2D collision) => Count++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var random = new System.Random(1);
        float Coord() => (float)(random.NextDouble() * 2 - 1) * (Half - 1);
        Vector2 Speed(float max) => new((float)(random.NextDouble() * 2 - 1) * max, (float)(random.NextDouble() * 2 - 1) * max);

        Wall(new Vector2(0, Half), new Vector2(2 * Half + 2, 1));
        Wall(new Vector2(0, -Half), new Vector2(2 * Half + 2, 1));
        Wall(new Vector2(Half, 0), new Vector2(1, 2 * Half + 2));
        Wall(new Vector2(-Half, 0), new Vector2(1, 2 * Half + 2));

        for (int i = 0; i < Mobs; i++)
        {
            var mob = new GameObject("Mob" + i) { LayerName = "Mob" };
            mob.Transform.Position2 = new Vector2(Coord(), Coord());
            mob.AddComponent<CircleCollider2D>().Radius = 0.3f;
            var rb = mob.AddComponent<Rigidbody2D>();
            rb.FreezeRotation = true;
            rb.Velocity = Speed(2f);
            mob.AddComponent<Hits>();
            _mobs.Add(rb);
        }
        for (int i = 0; i < Mobs * 2 / 3; i++)
        {
            var shot = new GameObject("Shot" + i) { LayerName = "User'sAttack" };
            shot.Transform.Position2 = new Vector2(Coord(), Coord());
            var c = shot.AddComponent<CircleCollider2D>();
            c.Radius = 0.25f;
            c.IsTrigger = true;
            var rb = shot.AddComponent<Rigidbody2D>();
            rb.BodyType = RigidbodyType2D.Kinematic;
            rb.Velocity = Speed(6f);
            shot.AddComponent<Hits>();
            _projectiles.Add(rb);
        }

        var strip = new GameObject("Strip");
        _strip = strip.AddComponent<PolygonCollider2D>();
        _strip.IsTrigger = true;
        _strip.PathCount = 10;
        for (int i = 0; i < 10; i++)
        {
            float x0 = -10 + i * 2, x1 = x0 + 2, y0 = i % 2 == 0 ? -3 : 3, y1 = -y0;
            var d = Vector2.Normalize(new Vector2(x1 - x0, y1 - y0));
            var n = new Vector2(-d.Y, d.X) * 0.5f;
            _strip.SetPath(i, new[] { new Vector2(x0, y0) - n, new Vector2(x0, y0) + n, new Vector2(x1, y1) + n, new Vector2(x1, y1) - n });
        }
        _filter = new ContactFilter2D();
        _filter.SetLayerMask(Layers.GetMask("Mob", "AirMob", "AirMob2"));

        // let the crowd settle into a steady state first
        for (int i = 0; i < 120; i++) Step();
    }

    private static void Wall(Vector2 at, Vector2 size)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position2 = at;
        wall.AddComponent<BoxCollider2D>().Size = size;
    }

    [Benchmark]
    public void Step()
    {
        // now and then projectiles turn back and mobs walk to the middle, so the crowd stays busy
        if (++_frame % 90 == 0)
        {
            foreach (var rb in _projectiles) rb.Velocity = -rb.Velocity;
            foreach (var rb in _mobs) rb.Velocity = -Vector2.Normalize(rb.Position + new Vector2(0.01f)) * 1.5f;
        }
        _host.Step();
    }

    [Benchmark]
    public int OverlapStrip() => Physics2D.OverlapCollider(_strip, _filter, _results);
}
