/*
 * Sets up the world objects of the gallery as unparented game objects at fixed world positions.
 * Build runs four independent steps, and each hands its numbers to a component that does the
 * moving afterwards, such as GalleryBall, GalleryTintZone, GalleryFrames, GalleryWave or
 * GallerySpin. The sandbox is measured from Box, so its floor, walls, balls and trigger zone shift
 * together when that rectangle changes, while the slimes, line and meshes have positions of their
 * own. BallColors serves two steps: it sets the number of balls and also colours the hexagon's
 * corners.
 */
using System.Numerics;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;

namespace Spellstroke.Content;

/// <summary>
/// The world half of the gallery, under the widgets: a walled box of bouncing balls crossed by a kinematic
/// trigger that tints what it overlaps, three palette forms of the slime, a waving line and two meshes.
/// </summary>
internal static class GalleryWorld
{
    /// <summary>The inside of the physics box in world units.</summary>
    public static readonly Rect Box = Rect.MinMax(new Vector2(-3.3f, -6.2f), new Vector2(-0.2f, -2.9f));

    public const float WallThickness = 0.12f;

    public static readonly Color WallColor = Color.FromBytes(120, 132, 190);
    public static readonly Color ZoneColor = Color.FromBytes(255, 214, 110, 90);
    public static readonly Color TintColor = Color.FromBytes(255, 236, 90);

    /// <summary>
    /// One ball is made for each colour. BuildMeshes reads the first six, so fewer than six would
    /// fail there with an index out of range; more than eight would start a third row of balls
    /// above the top of the box.
    /// </summary>
    private static readonly Color[] BallColors =
    {
        Color.FromBytes(240, 96, 90), Color.FromBytes(90, 200, 255), Color.FromBytes(120, 230, 130),
        Color.FromBytes(200, 130, 255), Color.FromBytes(255, 160, 70), Color.FromBytes(240, 120, 200),
        Color.FromBytes(110, 150, 255),
    };

    /// <summary>
    /// The label is only passed through to the trigger zone, which keeps it as its count label.
    /// </summary>
    public static void Build(Label zoneCount)
    {
        BuildSandbox(zoneCount);
        BuildSlimes();
        BuildLine();
        BuildMeshes();
    }

    // physics ------------------------------------------------------------------------------------

    private static void BuildSandbox(Label zoneCount)
    {
        var back = Quad("Sandbox Floor", new Vector2(Box.Center.X, Box.Center.Y), Box.Size, Color.FromBytes(32, 36, 62));
        // Far behind the rest: the zone is at 1 and the balls are at 2, so the balls are drawn
        // over the zone that tints them.
        back.SortingOrder = -10;

        // The outer size, with a wall on both sides: 3.1 + 0.24 = 3.34 wide and 3.3 + 0.24 = 3.54
        // high. At this length the walls overlap at the corners and leave no gap for a ball.
        float t = WallThickness, w = Box.Width + 2 * t, h = Box.Height + 2 * t;
        // Each wall's centre lies half a thickness outside Box, which puts its inner face exactly
        // on the edge of the box.
        Wall("Wall Top", new Vector2(Box.Center.X, Box.yMax + t / 2), new Vector2(w, t));
        Wall("Wall Bottom", new Vector2(Box.Center.X, Box.yMin - t / 2), new Vector2(w, t));
        Wall("Wall Left", new Vector2(Box.xMin - t / 2, Box.Center.Y), new Vector2(t, h));
        Wall("Wall Right", new Vector2(Box.xMax + t / 2, Box.Center.Y), new Vector2(t, h));

        for (int i = 0; i < BallColors.Length; i++)
        {
            // spread over the box, each heading its own way
            float radius = 0.15f + 0.03f * (i % 3);
            // A grid of four columns. Ball 5 is in column 1 of row 1, at x -3.3 + 0.4 + 0.75 =
            // -2.15 and y -6.2 + 0.5 + 2.2 = -3.5, with a radius of 0.21.
            var at = new Vector2(Box.xMin + 0.4f + (i % 4) * 0.75f, Box.yMin + 0.5f + (i / 4) * 2.2f);
            float angle = 0.7f + i * 2.1f;
            var ball = Quad($"Ball {i}", at, new Vector2(radius * 2), BallColors[i], GalleryArt.Disc);
            ball.SortingOrder = 2;
            var body = ball.GameObject.AddComponent<Rigidbody2D>();
            // Without gravity or spin, the balls are left to the speed and heading given below and
            // to their collisions.
            body.GravityScale = 0;
            body.FreezeRotation = true;
            // The same radius that sets the drawn size, so a ball bounces where its edge appears
            // to be.
            ball.GameObject.AddComponent<CircleCollider2D>().Radius = radius;
            var bouncer = ball.GameObject.AddComponent<GalleryBall>();
            bouncer.Speed = 1.6f + 0.15f * i;
            // The cosine and sine of one angle give a heading of length 1, so the pace comes from
            // Speed alone.
            bouncer.Heading = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        var zone = Quad("Trigger Zone", new Vector2(Box.Center.X, Box.Center.Y), new Vector2(0.9f, 1.1f), ZoneColor);
        zone.SortingOrder = 1;
        var zoneBody = zone.GameObject.AddComponent<Rigidbody2D>();
        // A kinematic body is not pushed by the balls, and as a trigger its collider reports
        // overlaps without blocking them.
        zoneBody.BodyType = RigidbodyType2D.Kinematic;
        var box = zone.GameObject.AddComponent<BoxCollider2D>();
        // Repeats the size drawn above; change both together, or balls would be tinted away from
        // the visible edge.
        box.Size = new Vector2(0.9f, 1.1f);
        box.IsTrigger = true;
        var tint = zone.GameObject.AddComponent<GalleryTintZone>();
        // The limits are -2.7 and -0.8. With a half width of 0.45, a zone centred on either one
        // stays 0.15 clear of the wall.
        tint.Left = Box.xMin + 0.6f;
        tint.Right = Box.xMax - 0.6f;
        tint.Tint = TintColor;
        tint.CountLabel = zoneCount;
    }

    /// <summary>
    /// A static body with a box collider of the same size as the picture, so what is seen is what
    /// the balls hit.
    /// </summary>
    private static void Wall(string name, Vector2 at, Vector2 size)
    {
        var r = Quad(name, at, size, WallColor);
        r.GameObject.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        r.GameObject.AddComponent<BoxCollider2D>().Size = size;
    }

    // palette, line, mesh ------------------------------------------------------------------------

    private static void BuildSlimes()
    {
        string[] palettes = { "green", "violet", "magma" };
        string[] names = { "초록", "보라", "용암" };
        // Keeps the standby frames only, in the order the loader returns them; nothing sorts them
        // here, and that is the order the cycler receives.
        var frames = Resources.LoadAllSprites("Images/Units/slime/alpha")
            .Where(s => s.Name.StartsWith("slime_standby_", StringComparison.Ordinal)).ToArray();
        var index = Resources.LoadTexture("Images/Units/slime/index");
        for (int i = 0; i < palettes.Length; i++)
        {
            float x = 0.55f + 1.15f * i;
            var go = new GameObject("Slime " + palettes[i]);
            go.Transform.LocalPosition = new Vector3(x, -3.3f, 0);
            var r = go.AddComponent<SpriteRenderer>();
            // With no matching frames the disc stands in, so each slime still has something to
            // draw.
            r.Sprite = frames.FirstOrDefault() ?? GalleryArt.Disc;
            r.SortingOrder = 2;
            var palette = Resources.LoadTexture($"Images/Units/slime/pallette/{palettes[i]}");
            // Recolouring needs a frame, the index texture and this slime's palette. If one is
            // missing, the slime keeps its plain, still sprite, and the other slimes are not
            // affected.
            if (frames.Length > 0 && index != null && palette != null)
            {
                r.Material = Material.Palette(frames[0].Texture, index, palette, "slime " + palettes[i]);
                var cycler = go.AddComponent<GalleryFrames>();
                cycler.Frames = frames;
                // A different offset for each slime, 0, 1 and 2, over the same array of frames.
                cycler.Offset = i;
            }

            var label = new GameObject("Slime Label " + palettes[i]);
            label.Transform.LocalPosition = new Vector3(x, -3.95f, 0);
            var text = label.AddComponent<WorldText>();
            text.Text = names[i];
            text.FontSize = 22;
            text.Color = GalleryUi.Ink;
            text.OutlineColor = GalleryUi.Outline;
            text.SortingOrder = 5;
        }
    }

    private static void BuildLine()
    {
        var go = new GameObject("Wave Line");
        var line = go.AddComponent<LineRenderer>();
        line.StartWidth = 0.12f;
        line.EndWidth = 0.05f;
        line.StartColor = Color.FromBytes(90, 220, 255);
        line.EndColor = Color.FromBytes(255, 110, 220);
        line.SortingOrder = 2;
        var wave = go.AddComponent<GalleryWave>();
        wave.From = new Vector2(0.15f, -4.55f);
        wave.To = new Vector2(3.35f, -4.55f);
        wave.Amplitude = 0.22f;
        // Called last, so that this first refresh works with the ends and amplitude set above.
        wave.Refresh(0);
    }

    private static void BuildMeshes()
    {
        // a hexagon fan: a white centre and a colour at each corner
        var fan = new GameObject("Colour Mesh");
        fan.Transform.LocalPosition = new Vector3(0.95f, -5.6f, 0);
        var mesh = new Mesh("gallery hexagon");
        // Seven vertices: the centre at 0 and the corners at 1 to 6, with positions, colours and
        // UVs in parallel arrays under the same index.
        var verts = new Vector3[7];
        var colors = new Color[7];
        var uv = new Vector2[7];
        verts[0] = Vector3.Zero;
        colors[0] = Color.White;
        uv[0] = new Vector2(0.5f, 0.5f);
        var tris = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.PI / 3 * i;
            verts[i + 1] = new Vector3(MathF.Cos(a) * 0.6f, MathF.Sin(a) * 0.6f, 0);
            colors[i + 1] = BallColors[i];
            uv[i + 1] = new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f);
            // Each triangle joins the centre, a corner and the next corner. The remainder closes
            // the fan: i = 0 gives 0, 1, 2, while i = 5 gives 0, 6, 1 in place of a vertex 7 that
            // does not exist.
            tris.AddRange(new[] { 0, i + 1, (i + 1) % 6 + 1 });
        }
        mesh.Vertices = verts;
        mesh.Colors = colors;
        mesh.Uv = uv;
        mesh.Triangles = tris.ToArray();
        fan.AddComponent<MeshFilter>().Mesh = mesh;
        fan.AddComponent<MeshRenderer>().SortingOrder = 2;
        fan.AddComponent<GallerySpin>().DegreesPerSecond = 40;

        // a textured quad: UVs pick the item icon out of its texture
        var icon = Ui.Art("Images/Items/weapon_5");
        var quad = new GameObject("Textured Mesh");
        quad.Transform.LocalPosition = new Vector3(2.6f, -5.6f, 0);
        var qm = new Mesh("gallery icon quad");
        // The corners go bottom left, top left, top right, bottom right. The UVs and colours below
        // follow the same order, and the two triangles share the diagonal from 0 to 2.
        qm.Vertices = new[] { new Vector3(-0.55f, -0.55f, 0), new Vector3(-0.55f, 0.55f, 0), new Vector3(0.55f, 0.55f, 0), new Vector3(0.55f, -0.55f, 0) };
        // Kept as floats, so the divisions below give fractions and are not cut to whole numbers.
        float tw = icon.Texture.Width, th = icon.Texture.Height;
        float u0 = icon.Rect.X / tw, u1 = (icon.Rect.X + icon.Rect.Width) / tw;
        // The rectangle's Y counts down from the top and V counts up from the bottom, hence the 1
        // minus. In a texture 256 high, a rectangle at Y 32 with height 64 gives v1 = 0.875 and v0
        // = 0.625.
        float v1 = 1 - icon.Rect.Y / th, v0 = 1 - (icon.Rect.Y + icon.Rect.Height) / th;
        qm.Uv = new[] { new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0) };
        qm.Colors = new[] { Color.White, Color.FromBytes(255, 230, 160), Color.White, Color.FromBytes(160, 220, 255) };
        qm.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        quad.AddComponent<MeshFilter>().Mesh = qm;
        var qr = quad.AddComponent<MeshRenderer>();
        qr.SortingOrder = 2;
        // The block gives this one renderer its texture, so no material has to be made for it.
        var block = new MaterialPropertyBlock();
        block.SetTexture(Material.MainTex, icon.Texture);
        qr.SetPropertyBlock(block);
    }

    /// <summary>
    /// A coloured rectangle, or the given sprite, centred on a point. Sliced mode takes its extent
    /// from Size and leaves the transform unscaled, so callers can give a collider the same
    /// numbers.
    /// </summary>
    private static SpriteRenderer Quad(string name, Vector2 at, Vector2 size, Color color, Sprite? sprite = null)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite ?? GalleryArt.Square;
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = size;
        r.Color = color;
        return r;
    }
}
