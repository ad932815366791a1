using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;

namespace Spellstroke.Content;

/// <summary>
/// A ball that keeps its pace and bounces: the solver stops it at a wall, so on contact the velocity it had
/// before the step is mirrored about the contact normal.
/// </summary>
internal sealed class GalleryBall : Behaviour
{
    public float Speed = 1.5f;
    public Vector2 Heading = Vector2.UnitX;
    private Rigidbody2D? _body;
    private Vector2 _before;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody2D>();
        _before = Vector2.Normalize(Heading) * Speed;
        if (_body != null) _body.Velocity = _before;
    }

    protected override void LateUpdate()
    {
        if (_body == null) return;
        var v = _body.Velocity;
        if (v.LengthSquared() < 1e-6f) v = _before;
        _before = Vector2.Normalize(v) * Speed;
        _body.Velocity = _before;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (_body == null || collision.ContactCount == 0) return;
        var n = collision.GetContact(0).Normal;
        float into = Vector2.Dot(_before, n);
        if (into < 0) _before -= 2 * into * n;
        _body.Velocity = _before;
    }
}

/// <summary>
/// A kinematic trigger sliding between two x positions; whatever it overlaps takes its tint until it leaves.
/// </summary>
internal sealed class GalleryTintZone : Behaviour
{
    public float Left = -1f, Right = 1f, Speed = 0.9f;
    public Color Tint = Color.Yellow;
    public Label? CountLabel;
    private readonly Dictionary<SpriteRenderer, Color> _inside = new();
    private Rigidbody2D? _body;

    public int Count => _inside.Count;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody2D>();
        if (_body != null) _body.Velocity = new Vector2(Speed, 0);
        ShowCount();
    }

    protected override void Update()
    {
        if (_body == null) return;
        float x = Transform.Position.X;
        if (x > Right && _body.Velocity.X > 0) _body.Velocity = new Vector2(-Speed, 0);
        else if (x < Left && _body.Velocity.X < 0) _body.Velocity = new Vector2(Speed, 0);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var r = other.GetComponent<SpriteRenderer>();
        if (r == null || _inside.ContainsKey(r)) return;
        _inside[r] = r.Color;
        r.Color = Tint;
        ShowCount();
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var r = other.GetComponent<SpriteRenderer>();
        if (r == null || !_inside.Remove(r, out var was)) return;
        r.Color = was;
        ShowCount();
    }

    private void ShowCount()
    {
        if (CountLabel != null) CountLabel.Text = $"물리 · 트리거 안 <color=#ffec5a>{_inside.Count}</color>개";
    }
}

/// <summary>Shows its frames in turn on the sprite renderer.</summary>
internal sealed class GalleryFrames : Behaviour
{
    public Sprite[] Frames = Array.Empty<Sprite>();
    public float Interval = 0.15f;
    public int Offset;
    private float _clock;

    protected override void Update()
    {
        if (Frames.Length == 0) return;
        _clock += Time.DeltaTime;
        var r = GetComponent<SpriteRenderer>();
        if (r != null) r.Sprite = Frames[((int)(_clock / Interval) + Offset) % Frames.Length];
    }
}

/// <summary>A sine wave through the line renderer's points, travelling along it.</summary>
internal sealed class GalleryWave : Behaviour
{
    public Vector2 From, To;
    public float Amplitude = 0.2f;
    public int Points = 41;
    private float _phase;

    protected override void Update()
    {
        _phase += Time.DeltaTime * 2.5f;
        Refresh(_phase);
    }

    public void Refresh(float phase)
    {
        var line = GetComponent<LineRenderer>();
        if (line == null) return;
        var pts = new Vector2[Points];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i / (float)(pts.Length - 1);
            var p = Vector2.Lerp(From, To, t);
            pts[i] = p + new Vector2(0, Amplitude * MathF.Sin(t * MathF.PI * 4 - phase));
        }
        line.SetPositions(pts);
    }
}

/// <summary>Turns its object about z.</summary>
internal sealed class GallerySpin : Behaviour
{
    public float DegreesPerSecond = 30;

    protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Time.DeltaTime;
}

/// <summary>Swings the fill amount of filled images, each a little behind the one before.</summary>
internal sealed class GalleryFillSwing : Behaviour
{
    public readonly List<Image> Images = new();
    private float _clock;

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        for (int i = 0; i < Images.Count; i++)
            Images[i].FillAmount = 0.6f + 0.3f * MathF.Sin(_clock * 1.4f + i * 1.3f);
    }
}

/// <summary>
/// Receives the walk clip's events: each "FlipFace" turns the card's text over. Shows the animator's state.
/// </summary>
internal sealed class GalleryFlipCard : Behaviour
{
    public const string Front = "앞면";
    public const string Back = "뒷면";

    public Label? Face;
    public Label? State;
    public int Flips;
    private Animator? _animator;

    // called by name from the clip
    private void FlipFace()
    {
        Flips++;
        if (Face != null) Face.Text = Face.Text == Front ? Back : Front;
        if (Face != null) Face.Color = Face.Text == Front ? Color.FromBytes(120, 230, 150) : Color.FromBytes(255, 150, 120);
    }

    protected override void LateUpdate()
    {
        _animator ??= GetComponent<Animator>();
        if (State != null) State.Text = $"상태 {_animator?.GetCurrentStateName() ?? "-"} · 뒤집기 {Flips}회";
    }
}
