using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Rendering;

/// <summary>
/// A small stand-in for a particle effect: while playing it emits soft dots from its position that drift
/// outwards and fade over their lifetime. Plays when enabled (<see cref="PlayOnAwake"/>), stops emitting after
/// <see cref="Duration"/> seconds unless it loops, and is playing until its last particle has faded. Hiding
/// the object stops and clears it. Runs on the game clock; its own random source leaves the game's alone.
/// Moments: OnEnable plays, Update simulates, OnDisable stops and clears.
/// </summary>
public class ParticleSystem : Renderer
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life;
    }

    private static Texture? _dot;
    private static int _seedCounter;

    private readonly List<Particle> _particles = new();
    // Each system draws from its own sequence (a counter seeds it), so showing particles never moves the
    // game's seeded draws.
#pragma warning disable RS0030
    private readonly System.Random _random = new(Interlocked.Increment(ref _seedCounter));
#pragma warning restore RS0030
    private float _time;
    private float _emitCarry;
    private bool _emitting;
    private bool _playing;

    public Color StartColor { get; set; } = Color.White;
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public float StartLifetime { get; set; } = 0.6f;
    public float StartSpeed { get; set; } = 1f;
    /// <summary>Diameter of a particle in world units.</summary>
    public float StartSize { get; set; } = 0.15f;
    public float EmissionRate { get; set; } = 20f;
    /// <summary>Particles emitted at once when play starts.</summary>
    public int Burst { get; set; } = 6;
    public int MaxParticles { get; set; } = 100;
    /// <summary>The particle image; null uses a soft round dot.</summary>
    public Texture? Texture { get; set; }

    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _particles.Count;

    /// <summary>Playing or still showing particles.</summary>
    public bool IsLive => _playing || _particles.Count > 0;

    public void Play()
    {
        _playing = true;
        _emitting = true;
        _time = 0;
        _emitCarry = 0;
        for (int i = 0; i < Burst; i++) Spawn();
    }

    /// <summary>Stops emitting; the particles already out fade on.</summary>
    public void Stop()
    {
        _emitting = false;
        _playing = false;
    }

    public void Clear() => _particles.Clear();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        Clear();
        base.OnDisable();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _particles.RemoveAt(i); continue; }
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
        if (_emitting)
        {
            _time += dt;
            _emitCarry += EmissionRate * dt;
            while (_emitCarry >= 1f) { _emitCarry -= 1f; Spawn(); }
            if (!Loop && _time >= Duration) _emitting = false;
        }
        if (_playing && !_emitting && _particles.Count == 0) _playing = false;
    }

    private void Spawn()
    {
        if (_particles.Count >= MaxParticles) return;
#pragma warning disable RS0030 // the system's own sequence (above)
        float angle = (float)(_random.NextDouble() * Math.PI * 2);
        float speed = StartSpeed * (0.5f + (float)_random.NextDouble() * 0.5f);
#pragma warning restore RS0030
        _particles.Add(new Particle
        {
            Position = Transform.Position2,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = MathF.Max(0.01f, StartLifetime),
        });
    }

    public override Rect Bounds
    {
        get
        {
            if (_particles.Count == 0) return new Rect(Transform.Position.X, Transform.Position.Y, 0, 0);
            var pts = _particles.Select(p => p.Position).ToArray();
            var b = BoundsOf(pts, Transform.Position2);
            float h = StartSize / 2;
            return new Rect(b.X - h, b.Y - h, b.Width + StartSize, b.Height + StartSize);
        }
    }

    protected override void Emit(RenderList list)
    {
        if (_particles.Count == 0) return;
        var tex = MainTexture(Texture ?? Dot());
        float depth = WorldDepth;
        foreach (var p in _particles)
        {
            float t = p.Age / p.Life;
            float h = StartSize * (1f - 0.5f * t) / 2f;
            var item = AddItem(list, DrawKind.Quad, depth);
            item.Texture = tex;
            item.Color = StartColor.WithAlpha(StartColor.A * (1f - t));
            item.Corners[0] = p.Position + new Vector2(-h, -h);
            item.Corners[1] = p.Position + new Vector2(-h, h);
            item.Corners[2] = p.Position + new Vector2(h, h);
            item.Corners[3] = p.Position + new Vector2(h, -h);
        }
    }

    /// <summary>A 16x16 white dot with a soft edge.</summary>
    private static Texture Dot()
    {
        if (_dot != null) return _dot;
        const int n = 16;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float a = Math.Clamp((1f - MathF.Sqrt(dx * dx + dy * dy)) * 3f, 0f, 1f);
                int o = (y * n + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = (byte)(a * 255);
            }
        return _dot = new Texture("particle-dot", n, n, px);
    }
}
