/*
 * Builds a self-contained demonstration scene in one pass: helpers create the sprite and text
 * objects, and Build places them and attaches the small behaviours that animate them. Slime and
 * hero pictures are loaded by folder and name prefix; when none are found, a generated orb takes
 * their place. Generated shapes are computed pixel by pixel from a distance function and cached by
 * name in a static dictionary, so repeated builds and both panels share one sprite. After Build
 * returns, motion comes from the components: a coroutine moves the hero, while per-frame updates
 * change frames and pulse the gem.
 */
using System.Collections;
using System.Numerics;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Content;

/// <summary>
/// The first window: a title panel with Korean text, three palette forms of the slime, three drawn shapes
/// (an outline, a flash, a plain one), the hero walking back and forth, a line and a few sparkles.
/// Art comes from content/Images; shapes drawn in code stand in for anything missing.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// ContentRegistry registers Build under this key and lists it among the openable scenes, so
    /// changing it changes the name a person has to give.
    /// </summary>
    public const string Name = "Demo";
    public const string Title = "주문의 획 — 스펠스트로크";
    public const string Subtitle = "마우스로 경로를 그려 주문을 시전하세요";

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().BackgroundColor = Color.FromBytes(22, 24, 40);

        // title panel
        var panel = Sprite(Panel(), new Vector3(0, 4.65f, 1), "Title Panel");
        // Sliced drawing keeps the rounded corners at their own size while the small square is
        // stretched to this wide panel.
        panel.DrawMode = SpriteDrawMode.Sliced;
        panel.Size = new Vector2(6.8f, 2.1f);
        panel.Color = Color.FromBytes(52, 58, 96, 235);
        Text("Title", Title, new Vector3(0, 5.1f, 0), 40, Color.FromBytes(255, 214, 110), bold: true);
        Text("Subtitle", Subtitle, new Vector3(0, 4.2f, 0), 26, Color.White);

        // palette forms
        string[] palettes = { "green", "violet", "magma" };
        // Paired with the palette file names by index; the loop below runs exactly three times, so
        // both arrays need three entries.
        string[] names = { "초록", "보라", "용암" };
        var slimeFrames = Frames("Images/Units/slime/alpha", "slime_standby_");
        var index = Resources.LoadTexture("Images/Units/slime/index");
        for (int i = 0; i < 3; i++)
        {
            // Gives x = -2.3, 0 and 2.3, the same columns the three shapes below use.
            float x = -2.3f + 2.3f * i;
            var palette = Resources.LoadTexture($"Images/Units/slime/pallette/{palettes[i]}");
            var r = Sprite(slimeFrames.FirstOrDefault() ?? Orb(), new Vector3(x, 1.8f, 0), "Slime " + palettes[i]);
            r.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
            // Recolouring needs the frames, the index texture and this palette together. If either
            // texture is missing, the slime stays on its first frame, without the palette or
            // animation.
            if (slimeFrames.Length > 0 && index != null && palette != null)
            {
                r.Material = Material.Palette(slimeFrames[0].Texture, index, palette, "slime " + palettes[i]);
                r.GameObject.AddComponent<FrameCycler>().Frames = slimeFrames;
            }
            Text("Label " + palettes[i], names[i], new Vector3(x, 0.75f, 0), 24, Color.FromBytes(200, 205, 230));
        }

        // shapes: outlined, flashing, plain
        var orb = Sprite(Orb(), new Vector3(-2.3f, -0.9f, 0), "Orb");
        orb.Color = Color.FromBytes(240, 90, 80);
        var outline = orb.GameObject.AddComponent<SpriteOutline>();
        outline.Spread = 0.05f;
        outline.Color = Color.FromBytes(255, 240, 160);

        var gem = Sprite(Gem(), new Vector3(0, -0.9f, 0), "Gem");
        gem.Color = Color.FromBytes(90, 220, 140);
        gem.GameObject.AddComponent<FlashPulse>();

        var block = Sprite(Panel(), new Vector3(2.3f, -0.9f, 0), "Block");
        block.DrawMode = SpriteDrawMode.Sliced;
        block.Size = new Vector2(1.1f, 1.1f);
        block.Color = Color.FromBytes(100, 150, 255);

        // the hero walks its lane
        var walk = Frames("Images/Units/hero", "hero_walking_");
        var hero = Sprite(walk.FirstOrDefault() ?? Orb(), new Vector3(0, -3.0f, 0), "Hero");
        hero.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1);
        hero.SortingOrder = 5;
        // The lane's ends replace the defaults of Mover; the hero is placed at x = 0 but jumps to
        // Left on the routine's first step.
        var mover = hero.GameObject.AddComponent<Mover>();
        mover.Left = -2.6f;
        mover.Right = 2.6f;
        if (walk.Length > 0) hero.GameObject.AddComponent<FrameCycler>().Frames = walk;

        // a wave of light and a few sparkles
        var lineObj = new GameObject("Wave");
        var line = lineObj.AddComponent<LineRenderer>();
        var pts = new Vector2[33];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i / (float)(pts.Length - 1);
            // t runs from 0 to 1 in 32 steps, so x spans -3 to 3 and the sine covers 4π, two full
            // waves of 16 segments each.
            pts[i] = new Vector2(-3f + 6f * t, -4.6f + 0.3f * MathF.Sin(t * MathF.PI * 4));
        }
        line.SetPositions(pts);
        line.StartWidth = 0.14f;
        line.EndWidth = 0.05f;
        line.StartColor = Color.FromBytes(90, 220, 255);
        line.EndColor = Color.FromBytes(255, 110, 220);

        var sparkObj = new GameObject("Sparkles");
        sparkObj.Transform.LocalPosition = new Vector3(0, -5.6f, 0);
        var sparks = sparkObj.AddComponent<ParticleSystem>();
        sparks.Loop = true;
        sparks.StartColor = Color.FromBytes(255, 230, 150);
        sparks.StartSpeed = 0.8f;
        sparks.EmissionRate = 25;
    }

    private static SpriteRenderer Sprite(Sprite sprite, Vector3 at, string name)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        return r;
    }

    private static void Text(string name, string text, Vector3 at, float size, Color color, bool bold = false)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = at;
        var t = go.AddComponent<WorldText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.OutlineColor = Color.FromBytes(10, 10, 20, 200);
        t.OutlineWidth = 2;
        t.SortingOrder = 10;
    }

    /// <summary>
    /// Returns an empty array, not null, when no name matches, which is what the callers' fallbacks
    /// test. Frames keep the order in which the loader returns them, and the cyclers play them in
    /// that order.
    /// </summary>
    private static Sprite[] Frames(string folder, string prefix) =>
        Resources.LoadAllSprites(folder).Where(s => s.Name.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    // shapes drawn in code ----------------------------------------------------------------------

    private static readonly Dictionary<string, Sprite> Made = new();

    private static Sprite Orb() => Shape("demo-orb", 96, 0, (x, y) => MathF.Sqrt(x * x + y * y) - 0.9f, shade: true);
    /// <summary>
    /// The 0.8 weight on x makes the diamond wider than it is tall; its upper and lower tips lie at
    /// y = ±0.9.
    /// </summary>
    private static Sprite Gem() => Shape("demo-gem", 96, 0, (x, y) => (MathF.Abs(x) * 0.8f + MathF.Abs(y)) - 0.9f, shade: true);

    /// <summary>A rounded square, white, with a 12-pixel border for slicing.</summary>
    private static Sprite Panel() => Shape("demo-panel", 48, 12, (x, y) =>
    {
        // An inner square of half-width 0.5 is grown by a radius of 0.45, so the sides lie at
        // 0.95: at (0.95, 0), qx is 0.45 and the result is 0. Rounding starts at 0.5, which is 12
        // pixels from the edge of a 48-pixel texture, so the slicing border just contains the
        // corners.
        float qx = MathF.Abs(x) - 0.5f, qy = MathF.Abs(y) - 0.5f;
        float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - 0.45f;
    }, shade: false);

    /// <summary>A white sprite from a signed distance in [-1, 1] squares (negative inside), edges smoothed.</summary>
    private static Sprite Shape(string name, int size, int border, Func<float, float, float> distance, bool shade)
    {
        // The name alone is the key: a call with a used name gets the first sprite back, whatever
        // its size, border or distance function.
        if (Made.TryGetValue(name, out var done)) return done;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres and flips y, so row 0 is the top, with v near +1.
                float u = (x + 0.5f) / size * 2 - 1, v = 1 - (y + 0.5f) / size * 2;
                float d = distance(u, v);
                // One pixel is 2 / size wide, so d * size / 2 is the distance in pixels. Alpha is
                // 0.5 on the edge, 1 from half a pixel inside and 0 from half a pixel outside.
                float a = Math.Clamp(0.5f - d * size / 2f, 0f, 1f);
                // Light falls from the upper left: that corner computes to 1.05 and is clamped to
                // 1, the lower right to 0.45 and is raised to 0.55.
                float light = shade ? Math.Clamp(1.05f - 0.35f * (u + 1) * 0.5f - 0.25f * (1 - v) * 0.5f, 0.55f, 1f) : 1f;
                int o = (y * size + x) * 4;
                // Equal channels keep the shape grey or white, leaving its hue to the renderer's
                // Color.
                px[o] = px[o + 1] = px[o + 2] = (byte)(255 * light);
                px[o + 3] = (byte)(255 * a);
            }
        var tex = new Texture(name, size, size, px);
        var sprite = new Sprite(name, tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f,
            new Vector4(border, border, border, border));
        Made[name] = sprite;
        return sprite;
    }

    // small behaviours of this scene ---------------------------------------------------------

    /// <summary>Walks between two x positions and back, facing its way (a routine started at Start).</summary>
    private sealed class Mover : Behaviour
    {
        public float Left = -2f, Right = 2f;
        /// <summary>
        /// Duration of one leg. It must be above zero, or the inner loop never yields and the
        /// endless outer loop blocks the program.
        /// </summary>
        public float Seconds = 2.2f;

        protected override void Start() => StartCoroutine(BackAndForth());

        private IEnumerator BackAndForth()
        {
            var r = GetComponent<SpriteRenderer>();
            while (true)
            {
                for (int leg = 0; leg < 2; leg++)
                {
                    // The ends are read once per leg, so changing Left or Right midway takes
                    // effect on the next leg.
                    float from = leg == 0 ? Left : Right, to = leg == 0 ? Right : Left;
                    if (r != null) r.FlipX = to < from;
                    for (float t = 0; t < Seconds; t += Time.DeltaTime)
                    {
                        float k = t / Seconds;
                        // Eases in and out: a quarter of the time covers about 0.16 of the way,
                        // half the time exactly half.
                        k = k * k * (3 - 2 * k);
                        var p = Transform.LocalPosition;
                        // Only x is replaced, so the height and depth set by the scene are kept.
                        Transform.LocalPosition = p with { X = from + (to - from) * k };
                        yield return null;
                    }
                }
            }
        }
    }

    /// <summary>Shows its frames in turn on the sprite renderer.</summary>
    private sealed class FrameCycler : Behaviour
    {
        public Sprite[] Frames = Array.Empty<Sprite>();
        public float Interval = 0.12f;
        private float _left;
        private int _index;

        protected override void Update()
        {
            // Also protects the modulo below from dividing by zero.
            if (Frames.Length == 0) return;
            _left -= Time.DeltaTime;
            if (_left > 0) return;
            // Adding the interval instead of resetting carries the overshoot forward, keeping the
            // average rate. At most one frame advances per update, so after a 0.5-second stall the
            // following updates each advance one until the countdown is positive again.
            _left += Interval;
            _index = (_index + 1) % Frames.Length;
            var r = GetComponent<SpriteRenderer>();
            if (r != null) r.Sprite = Frames[_index];
        }
    }

    /// <summary>Pulses the white flash of its sprite through the property block.</summary>
    private sealed class FlashPulse : Behaviour
    {
        private readonly MaterialPropertyBlock _block = new();

        protected override void Update()
        {
            var r = GetComponent<SpriteRenderer>();
            if (r == null) return;
            // The sine swings the fill between 0 and 0.7, so the gem never turns fully white; one
            // pulse lasts about 2.1 seconds.
            _block.SetFloat(Material.FillPhase, 0.35f * (1 + MathF.Sin((float)Time.TimeSinceStart * 3f)));
            _block.SetColor(Material.FillColor, Color.White);
            r.SetPropertyBlock(_block);
        }
    }
}
