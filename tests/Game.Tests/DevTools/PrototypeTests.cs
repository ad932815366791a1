/*
 * Tests the prototype behaviours one by one, some by calling their methods directly and others by
 * feeding Input and stepping a world. The pure parts (ray exit, stick step, fan mesh, tile
 * rotation, orbit) are checked against values worked out by hand. The rest runs in a small world
 * or the prototype scene, where input is set before a step and results are read after it.
 * AssertPoints and Vector2Comparer supply the tolerance that float results need.
 */
using System.Numerics;
using Spellstroke.Content.DevTools;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Game.DevTools.Prototypes;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.DevTools;

/// <summary>The prototype behaviours: the ray exit, the drag boxes, the aim stick, the fan and the tile meshes.</summary>
public sealed class PrototypeTests
{
    [Theory]
    [InlineData(4, 1, 4, 1)]
    [InlineData(2, 3, 2, 2)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(-2, 1, 0, 1)]
    [InlineData(2, 1, 2, 1)]
    public void The_ray_from_the_centre_leaves_the_rectangle_where_expected(float px, float py, float ex, float ey)
    {
        // The centre is (2, 1). A target above it at (2, 3) leaves through the top at (2, 2), the
        // corner (0, 0) is hit exactly, and the centre as target gives the centre back.
        var r = Rect.MinMax(0, 0, 4, 2);
        var got = r.IntersectionWithRayFromCenter(new Vector2(px, py));
        Assert.Equal(ex, got.X, 4);
        Assert.Equal(ey, got.Y, 4);
    }

    // the drawing's rectangle in "Test1" is (-0.2, 2.3) to (2.8, 3.9), centre (1.3, 3.1); its point starts at (3.3, 4.4)
    public static TheoryData<Vector2, Vector2, Vector2> RayPointers => new()
    {
        { new(3.4f, 3.1f), new(3.4f, 3.1f), new(2.8f, 3.1f) },
        { new(1.3f, 4.5f), new(1.3f, 4.5f), new(1.3f, 3.9f) },
        { new(1.8f, 3.3f), new(1.8f, 3.3f), new(2.8f, 3.7f) },
        { new(0f, -3f), new(3.3f, 4.4f), new(2.5308f, 3.9f) },
    };

    /// <summary>Pointer at a world place; the rectangle's outline, the line to the point and the line to the exit.</summary>
    [Theory]
    [MemberData(nameof(RayPointers))]
    public void The_ray_drawing_outlines_the_rectangle_and_draws_the_centre_to_the_pointer_and_to_the_exit(Vector2 pointer, Vector2 point, Vector2 exit)
    {
        var world = TestWorld.Create(o => o.OpenScene(DevToolsContent.PrototypeSceneName));
        var ray = TestWorld.Named<VisualizeRectIntersectionWithRayFromCenter>("VisualizeRectIntersectionWithRayFromCenter");
        // Input takes screen pixels, so the world place from the table is converted through the
        // camera first.
        var s = Camera.Main!.WorldToScreenPoint(pointer);
        Input.SetPointer(new Vector2(s.X, s.Y));
        world.Step(2);

        // For the pointer at (1.8, 3.3) the offset from the centre is (0.5, 0.2). The right side
        // is 1.5 away, so the offset is tripled to (1.5, 0.6) and the exit is (2.8, 3.7), even
        // though the point lies inside. In the row with pointer (0, -3) the point is expected
        // still at its start.
        var r = PrototypeScene.RayRect;
        // The outline has five points because the first corner is repeated to close it.
        AssertPoints([new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax), new(r.xMax, r.yMin), new(r.xMin, r.yMin)], ray.RectLine!);
        AssertPoints([r.Center, point], ray.PointLine!);
        AssertPoints([r.Center, exit], ray.IntersectionLine!);
        Assert.Equal([ray.colors.rect, ray.colors.point, ray.colors.intersection], new[] { ray.RectLine!, ray.PointLine!, ray.IntersectionLine! }.Select(l => l.StartColor));
        Assert.NotEqual(ray.colors.rect, ray.colors.point);
    }

    private static void AssertPoints(Vector2[] expected, LineRenderer line)
    {
        var got = line.GetPositions();
        // Checks the length first, so a missing or extra point is reported as such; z is ignored,
        // and the 0.001 tolerance allows for expected values rounded to four decimals.
        Assert.Equal(expected.Length, got.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector2.Distance(expected[i], new Vector2(got[i].X, got[i].Y)) < 1e-3f, $"point {i} of {line.GameObject.Name}: {got[i]}, expected {expected[i]}");
    }

    [Fact]
    public void A_point_at_the_centre_gives_the_centre()
    {
        var r = Rect.MinMax(0, 0, 4, 2);
        // A target at the centre gives no direction, so the result must be the centre itself and
        // not NaN from a division by zero.
        Assert.Equal(r.Center, r.IntersectionWithRayFromCenter(r.Center));
    }

    /// <summary>
    /// A position out of bounds moves back by 0.2 a frame: 3.3 becomes 3.1 and -6 becomes -5.8. In
    /// the last row both axes are out, but x alone is mended and y waits.
    /// </summary>
    [Theory]
    [InlineData(3.3f, 0f, 3.1f, 0f)]
    [InlineData(-6f, 0f, -5.8f, 0f)]
    [InlineData(0f, 1.3f, 0f, 1.1f)]
    [InlineData(0f, -4.3f, 0f, -4.1f)]
    [InlineData(3.3f, 1.3f, 3.1f, 1.3f)]
    public void The_mouse_drag_box_mends_one_side_a_frame_and_ignores_the_mouse_that_frame(float x, float y, float ex, float ey)
    {
        var world = TestWorld.Create();
        var drag = new GameObject("drag").AddComponent<DragTest_Kro>();
        drag.Transform.Position = new Vector3(x, y, 0);
        // A held button with the pointer elsewhere would normally drag the box, so the expected
        // positions also prove that the mouse was ignored.
        Input.SetPointer(new Vector2(100, 100));
        Input.SetButton(0, true);
        world.Step();
        Assert.Equal(ex, drag.Transform.Position.X, 4);
        Assert.Equal(ey, drag.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_held_mouse_drag_logs_the_pointers_world_position_each_frame_only_at_the_debug_level(bool debug)
    {
        var world = TestWorld.Create(o => o.OpenScene(DevToolsContent.PrototypeSceneName));
        var drag = TestWorld.Named<DragTest_Kro>("DragTest_Kro");
        // The debug switch is shared by everything that logs, so its value is kept and put back in
        // the finally block.
        bool was = Log.DebugEnabled;
        Log.DebugEnabled = debug;
        using var sink = new MemoryLogSink();
        var seen = new List<Vector3>();
        try
        {
            Input.SetPointer(new Vector2(200, 600));
            Input.SetButton(0, true);
            for (int i = 0; i < 3; i++)
            {
                // The pointer moves 10 pixels a frame, giving three different world positions to
                // match against the log.
                Input.SetPointer(new Vector2(200 + 10 * i, 600));
                world.Step();
                seen.Add(drag.m_curPos);
            }
        }
        finally { Log.DebugEnabled = was; }
        var lines = sink.Lines.Where(l => l.Message.StartsWith("DragTest_Kro", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, seen.Distinct().Count());   // the drag ran: the pointer moved each frame
        if (!debug)
        {
            Assert.Empty(lines);
            return;
        }
        Assert.All(lines, l => Assert.Equal(LogLevel.Debug, l.Level));
        // Formats with the invariant culture, so the expected text does not depend on the
        // machine's decimal separator.
        Assert.Equal(seen.Select(p => "DragTest_Kro: pointer at " + p.ToString(null, System.Globalization.CultureInfo.InvariantCulture)), lines.Select(l => l.Message));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0.15f, 0f)]
    [InlineData(3.15f, 0f, 1f, 0f, 3.15f, 0f)]
    [InlineData(3.15f, 0f, 0.6f, 0.8f, 3.15f, 0.12f)]
    [InlineData(0f, 1.1f, 0.6f, 0.8f, 0.09f, 1.1f)]
    [InlineData(3.15f, 1.1f, 0.6f, 0.8f, 3.15f, 1.1f)]
    public void The_stick_drag_moves_each_axis_only_while_it_stays_strictly_inside(float x, float y, float dx, float dy, float ex, float ey)
    {
        // A full step is 0.15 times the direction, so (0.6, 0.8) asks for (0.09, 0.12). From
        // (3.15, 0) the x part is refused while y still advances to 0.12, so the box slides along
        // the side; from (3.15, 1.1) both parts are refused.
        var got = DragTest_Kro1.Step(new Vector3(x, y, 0), new Vector2(dx, dy));
        Assert.Equal(ex, got.X, 4);
        Assert.Equal(ey, got.Y, 4);
    }

    [Theory]
    [InlineData(360f, 50)]
    [InlineData(90f, 8)]
    public void The_fan_mesh_has_its_vertex_and_triangle_counts_and_a_full_circle_closes(float angle, int parts)
    {
        TestWorld.Create();
        var go = new GameObject("fan");
        var fan = go.AddComponent<RadialFillCursor>();
        fan.meshFilter = go.AddComponent<MeshFilter>();
        fan.angle = angle;
        fan.meshAngleSeparation = parts;
        fan.BuildMesh();
        var mesh = fan.meshFilter.SharedMesh!;
        // The fan is one hub vertex plus parts + 1 on the rim: 50 parts make 52 vertices and 50
        // triangles, with vertex 0 as the hub.
        Assert.Equal(parts + 2, mesh.VertexCount);
        Assert.Equal(parts, mesh.Triangles.Length / 3);
        Assert.Equal([0, 2, 1], mesh.Triangles[..3]);
        // On a full circle the first and last rim vertices are separate entries that must
        // coincide, up to rounding. A 90 degree fan stays open, so it is left out.
        if (angle == 360f) Assert.True(Vector3.Distance(mesh.Vertices[1], mesh.Vertices[^1]) < 1e-4f);
    }

    /// <summary>
    /// 100 seconds of holding a key overshoots the range by far, so the value that remains is the
    /// limit itself.
    /// </summary>
    [Theory]
    [InlineData(Key.S, 100f, "radius", 0f)]
    [InlineData(Key.Q, 100f, "angle", 360f)]
    [InlineData(Key.E, 100f, "angle", 0f)]
    [InlineData(Key.X, 100f, "strenght", 10f)]
    [InlineData(Key.Z, 100f, "strenght", 0.1f)]
    public void The_fan_keys_keep_their_values_in_range(Key key, float seconds, string what, float expected)
    {
        var world = TestWorld.Create();
        var fan = new GameObject("fan").AddComponent<RadialFillCursor>();
        Input.SetKey(key, true);
        // The step lets the held key register; ReadKeys is then called directly with the long
        // duration.
        world.Step();
        fan.ReadKeys(seconds);
        float got = what switch { "radius" => fan.radius, "angle" => fan.angle, _ => fan.strenght };
        Assert.Equal(expected, got, 4);
        // The alpha follows strenght linearly, from 0.34 near zero up to 1 when strenght equals
        // strenghtMax.
        Assert.Equal(fan.strenght / fan.strenghtMax * 0.66f + 0.34f, fan.centerColor.A, 4);
    }

    [Fact]
    public void The_tile_mesh_places_its_corners_and_shifts_each_rows_colours_left_on_a_click()
    {
        var world = TestWorld.Create();
        var tiles = TestWorld.Built<VerySimpleStuff>("tiles", t =>
        {
            t.tileSize = new Vector2(2, 1);
            t.rows!.Add(new VerySimpleStuff.Row { colors = [Color.Red, Color.Green, Color.Blue] });
            t.rows.Add(new VerySimpleStuff.Row { colors = [Color.White] });
        });
        var mesh = tiles.mesh!;
        // Tiles share no vertices: four tiles have 4 × 4 = 16 corners, and two triangles each make
        // six indices per tile.
        Assert.Equal(16, mesh.VertexCount);
        Assert.Equal(4 * 6, mesh.Triangles.Length);
        // the second tile of the first row: centre (3, -0.5)
        Assert.Equal([new(2, -1, 0), new(2, 0, 0), new(4, 0, 0), new(4, -1, 0)], mesh.Vertices[4..8]);
        // Tile 1 owns vertices 4 to 7, listed around the tile, and its two triangles share the
        // diagonal from 4 to 6.
        Assert.Equal([4, 5, 6, 4, 6, 7], mesh.Triangles[6..12]);
        Assert.Equal(new Vector3(0, -2, 0), mesh.Vertices[12]);   // the second row's tile: centre (1, -1.5)

        Input.SetButton(0, true);
        world.Step();
        // The four corners of a tile have one colour, so sampling each fourth vertex reads one
        // colour per tile. Red, green, blue becomes green, blue, red, and a row with one tile
        // looks unchanged.
        Assert.Equal([Color.Green, Color.Blue, Color.Red, Color.White], new[] { 0, 4, 8, 12 }.Select(i => mesh.Colors[i]));
        Assert.Equal(Color.Green, mesh.Colors[3]);
    }

    [Fact]
    public void The_tile_turns_its_corners_about_its_centre()
    {
        var tile = new VerySimpleStuff.Tile { center = new Vector2(1, 1), size = new Vector2(2, 2), meshIndeces = [0, 1, 2, 3] };
        var written = Array.Empty<Vector3>();
        // The callback stands in for the mesh: setting Rotation hands it the turned corners.
        tile.rotate = (_, p) => written = p;
        tile.Rotation = MathF.PI / 2;
        // Corner 0 starts at (0, 0), which is (-1, -1) from the centre. A quarter turn makes that
        // (1, -1), so it lands on (2, 0).
        Assert.Equal(new Vector2(2, 0), new Vector2(written[0].X, written[0].Y), new Vector2Comparer());
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors that are equal within the tolerance must share a hash code, and a constant is
        /// the simple way to guarantee it.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    private static (TestWorld world, AimController_Test aim) AimWorld()
    {
        var world = TestWorld.Create(o => o.OpenScene(DevToolsContent.PrototypeSceneName));
        return (world, TestWorld.Named<AimController_Test>("AimController_Test"));
    }

    [Fact]
    public void A_first_touch_on_the_right_half_shows_no_stick()
    {
        var (world, aim) = AimWorld();
        Input.SetPointer(new Vector2(Screen.Width * 0.75f, 300));
        Input.SetButton(0, true);
        world.Step(3);
        // -1 means that no finger has been taken for aiming.
        Assert.Equal(-1, aim.aimFingerId);
        Assert.False(aim.controllerBG!.ActiveSelf);
        Assert.False(aim.controllerStick!.ActiveSelf);
    }

    [Fact]
    public void Dragging_100_pixels_trails_the_start_30_pixels_behind_and_steps_the_aim_inside_its_limit()
    {
        var (world, aim) = AimWorld();
        var start = new Vector2(200, 300);
        Input.SetPointer(start);
        Input.SetButton(0, true);
        // This step starts the stick at the press position; without it the later move would count
        // as the first touch.
        world.Step();
        Assert.NotEqual(-1, aim.aimFingerId);
        Assert.True(aim.controllerBG!.ActiveSelf);

        var before = aim.aim!.Transform.Position;
        Input.SetPointer(start + new Vector2(100, 0));
        world.Step();
        // The pointer is 100 pixels away, so the start is pulled along to 70 and stays 30 behind.
        Assert.Equal(start + new Vector2(70, 0), aim.aimStartPos);
        // The drag is purely horizontal, so the whole step for the frame goes into x.
        Assert.Equal(before.X + AimController_Test.StepFactor * aim.moveSpeedFactor, aim.aim.Transform.Position.X, 4);

        // The pointer no longer moves, yet the aim keeps stepping while it is held, until the
        // limit stops it.
        world.Step(2000);
        Assert.Equal(aim.posLimit.xMax, aim.aim.Transform.Position.X, 4);
    }

    [Fact]
    public void The_sliders_show_and_set_the_tuning()
    {
        var (_, aim) = AimWorld();
        Assert.Equal(10f, aim.moveSpeed!.MaxValue);
        // Setting a slider updates the field and its label at once, as no frame is stepped before
        // the checks. Both labels show two decimals, but only the first has a colon.
        aim.moveSpeed.Value = 2.5f;
        aim.moveIgnoreDist!.Value = 7f;
        Assert.Equal((2.5f, 7f), (aim.moveSpeedFactor, aim.moveAimIgnoreDist));
        Assert.Equal("moveSpeedFactor: 2.50", aim.moveSpeedTxt!.Text);
        Assert.Equal("moveAimIgnoreSqrDist 7.00", aim.moveIgnoreDistTxt!.Text);
    }

    [Fact]
    public void The_orbit_circles_at_depth_minus_10()
    {
        TestWorld.Create();
        var look = new GameObject("orbit").AddComponent<CameraLookAt>();
        Assert.Equal(new Vector3(10, 0, -10), look.Orbit(0));
        // A quarter turn is reached at π/10, so the angle is 5 times the argument: 5 × π/10 = π/2,
        // which puts x at 0 and y at the radius of 10.
        var p = look.Orbit(MathF.PI / 10);
        Assert.Equal(0, p.X, 4);
        Assert.Equal(10, p.Y, 4);
    }
}
