using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Scenes;

namespace Spellstroke.Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void World_position_goes_through_parent_scale_and_rotation()
    {
        new HeadlessHost();
        var p = new GameObject("p");
        p.Transform.LocalPosition = new Vector3(1, 2, 0.5f);
        p.Transform.LocalRotation = 90;
        p.Transform.LocalScale = new Vector3(2, 2, 1);
        var c = new GameObject("c", parent: p.Transform);
        c.Transform.LocalPosition = new Vector3(1, 0, 0.25f);
        var w = c.Transform.Position;
        Assert.Equal(1f, w.X, 4);
        Assert.Equal(4f, w.Y, 4);
        Assert.Equal(0.75f, w.Z, 4);
        c.Transform.Position = new Vector3(3, 2, 1);
        Assert.Equal(new Vector3(0, -1, 0.5f), Round(c.Transform.LocalPosition));
        Assert.Equal(90f, c.Transform.Rotation, 3);
    }

    [Fact]
    public void Reparenting_keeps_world_position_and_moves_scene_and_activity()
    {
        new HeadlessHost();
        var p = new GameObject("p");
        p.Transform.Position = new Vector3(5, 5, 0);
        p.SetActive(false);
        var c = new GameObject("c");
        c.Transform.Position = new Vector3(1, 1, 0);
        c.Transform.SetParent(p.Transform);
        Assert.Equal(new Vector3(1, 1, 0), Round(c.Transform.Position));
        Assert.False(c.ActiveInHierarchy);
        Assert.DoesNotContain(c, c.Scene.Roots);
        Assert.Equal(0, c.Transform.GetSiblingIndex());
        c.Transform.SetParent(null);
        Assert.Contains(c, c.Scene.Roots);
        Assert.True(c.ActiveInHierarchy);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
