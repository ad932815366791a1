/*
 * Checks how a camera maps between world, screen and viewport points, how much of the world it
 * shows, and which camera counts as the main one. Each test first constructs a HeadlessHost and
 * discards it: the constructor resets state shared by the whole engine, so cameras left by an
 * earlier test cannot become Camera.Main. CameraAt then puts a camera in that fresh world, and
 * Near compares within a thousandth of a unit because the conversions are done in floats.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;

namespace Spellstroke.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera CameraAt(Vector3 position, string name = "cam", string? tag = null)
    {
        var go = new GameObject(name);
        if (tag != null) go.Tag = tag;
        go.Transform.LocalPosition = position;
        return go.AddComponent<Camera>();
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// At 100 pixels per unit with the camera in the screen's middle, world (2, 3) is (2 - 1) * 100
    /// + 360 = 460 across and (3 - 2) * 100 + 640 = 740 up. The third number is the distance in
    /// front of the camera, so world z 0 gives 10 and the camera's own z gives 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Points => new()
    {
        // world, screen, viewport for a camera at (1, 2, -10) showing 7.2 x 12.8 units on 720 x 1280 pixels
        { new Vector3(1, 2, 0), new Vector3(360, 640, 10), new Vector3(0.5f, 0.5f, 10) },
        { new Vector3(-2.6f, -4.4f, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 10) },
        { new Vector3(4.6f, 8.4f, 0), new Vector3(720, 1280, 10), new Vector3(1, 1, 10) },
        { new Vector3(2, 3, -10), new Vector3(460, 740, 0), new Vector3(460 / 720f, 740 / 1280f, 0) },
        // outside the view: not clamped
        { new Vector3(-4.6f, 2, 0), new Vector3(-200, 640, 10), new Vector3(-200 / 720f, 0.5f, 10) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_screen_and_viewport_points_convert_both_ways(Vector3 world, Vector3 screen, Vector3 viewport)
    {
        new HeadlessHost();
        var cam = CameraAt(new Vector3(1, 2, -10));
        Near(screen, cam.WorldToScreenPoint(world));
        Near(viewport, cam.WorldToViewportPoint(world));
        Near(world, cam.ScreenToWorldPoint(screen));
        Near(world, cam.ViewportToWorldPoint(viewport));
        Near(viewport, cam.ScreenToViewportPoint(screen));
        // The interface works on 2D points without depth, so z is set to 0 on both sides.
        IWorldCamera forCanvases = cam;
        Near(new Vector3(world.X, world.Y, 0), new Vector3(forCanvases.ScreenToWorldPoint(new Vector2(screen.X, screen.Y)), 0));
        Near(new Vector3(screen.X, screen.Y, 0), new Vector3(forCanvases.WorldToScreenPoint(new Vector2(world.X, world.Y)), 0));
    }

    [Fact]
    public void The_view_is_twice_the_orthographic_size_high_at_the_screen_aspect()
    {
        new HeadlessHost();
        var cam = CameraAt(Vector3.Zero);
        var v = cam.ViewRect;
        // Half the height is 6.4, and half the width is 6.4 * 720 / 1280 = 3.6.
        Assert.Equal((-3.6f, -6.4f, 7.2f, 12.8f), (MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Width, 4), MathF.Round(v.Height, 4)));
        Assert.Equal(100f, cam.PixelsPerUnit, 3);
        cam.OrthographicSize = 3.2f;
        Assert.Equal(200f, cam.PixelsPerUnit, 3);
        // Halving the size doubled the scale, so 180 pixels right of the centre is now 180 / 200 =
        // 0.9 units.
        Near(new Vector3(0.9f, 0, 0), cam.ScreenToWorldPoint(new Vector2(540, 640)));
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_MainCamera_else_the_first_enabled()
    {
        new HeadlessHost();
        Assert.Null(Camera.Main);
        var plain = CameraAt(Vector3.Zero, "plain");
        Assert.Same(plain, Camera.Main);
        var tagged = CameraAt(Vector3.Zero, "tagged", "MainCamera");
        Assert.Same(tagged, Camera.Main);
        // A disabled camera is passed over even though it keeps its tag.
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
        tagged.Enabled = true;
        plain.GameObject.SetActive(false);
        Assert.Same(tagged, Camera.Main);
        new HeadlessHost();
        Assert.Null(Camera.Main);
    }
}
