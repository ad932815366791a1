using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Tests.Rendering;

public class CameraConfinerTests
{
    private static (Camera Cam, CameraConfiner Confiner) Rig(Vector2[] shape)
    {
        var go = new GameObject("cam");
        go.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        var confiner = go.AddComponent<CameraConfiner>();
        confiner.Points = shape;
        return (cam, confiner);
    }

    private static Vector2[] Box(float x0, float y0, float x1, float y1) =>
        new[] { new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0) };

    [Theory]
    // the view is 7.2 x 12.8; shape x0, y0, x1, y1; camera at x, y -> confined x, y
    [InlineData(-5, -10, 5, 10, 0, 0, 0, 0)]            // inside: stays
    [InlineData(-5, -10, 5, 10, 3, 5, 1.4f, 3.6f)]      // past the top-right: pulled back
    [InlineData(-5, -10, 5, 10, -9, -9, -1.4f, -3.6f)]  // past the bottom-left
    [InlineData(-2, -10, 4, 10, 3, 0, 1, 0)]            // narrower than the view: centred across
    [InlineData(-5, 0, 5, 6, 0, -20, 0, 3)]             // lower than the view: centred up and down
    public void The_view_is_moved_inside_the_shape_bounds(float x0, float y0, float x1, float y1, float x, float y, float ex, float ey)
    {
        var host = new HeadlessHost();
        var (cam, _) = Rig(Box(x0, y0, x1, y1));
        cam.Transform.Position = new Vector3(x, y, -10);
        host.Step();
        var p = cam.Transform.Position;
        Assert.Equal(ex, p.X, 4);
        Assert.Equal(ey, p.Y, 4);
        Assert.Equal(-10f, p.Z);
    }

    [Fact]
    public void Replacing_the_shape_at_run_time_uses_the_new_bounds()
    {
        var host = new HeadlessHost();
        var (cam, confiner) = Rig(Box(-5, -10, 5, 10));
        Assert.Equal(Rect.MinMax(-5, -10, 5, 10), confiner.Bounds);
        confiner.Points = new[] { new Vector2(10, 0), new Vector2(30, -10), new Vector2(20, 10) };
        Assert.Equal(Rect.MinMax(10, -10, 30, 10), confiner.Bounds);
        host.Step();
        Assert.Equal(new Vector2(13.6f, 0), Round(cam.Transform.Position2));

        // an array changed in place is seen after the cache is dropped
        confiner.Points![0] = new Vector2(0, 0);
        Assert.Equal(Rect.MinMax(10, -10, 30, 10), confiner.Bounds);
        confiner.InvalidateCache();
        Assert.Equal(Rect.MinMax(0, -10, 30, 10), confiner.Bounds);

        confiner.Points = null;
        cam.Transform.Position = new Vector3(100, 100, -10);
        host.Step();
        Assert.Equal(new Vector2(100, 100), cam.Transform.Position2);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));
}
