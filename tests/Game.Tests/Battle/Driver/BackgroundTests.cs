/*
 * Checks that the battle background hands its bounds to the camera confiner, and that a bounds
 * file is validated as it loads. The first test starts a floor and reads the result back through
 * ObjStore.Instance and the battle's object pool. The second writes JSON into a temporary content
 * folder and calls BattleTemplates.LoadBounds on it. Resources.ContentRoot is static state that
 * other tests share, so the second test has to put it back whatever happens.
 */
using System.Numerics;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Driver;

public class BackgroundTests
{
    [Fact]
    public void Shipped_bounds_bound_the_camera_view()
    {
        var world = TestWorld.Create(o => o.BattleScene().Floor());
        var bs = world.Battle;

        var confiner = Spellstroke.Game.Battle.Driver.ObjStore.Instance!.confinder!;
        // The numbers are x, y, width and height: x runs -3.6..3.6 and y -6.4..6.4, a view centred
        // on the origin.
        Assert.Equal(new Rect(-3.6f, -6.4f, 7.2f, 12.8f), confiner.Bounds);
        var bg = Assert.Single(bs.pool!.pool["Prefebs/BG/forest"].list).obj;
        Assert.Equal(Vector3.Zero, bg.Transform.Position);
        Assert.False(bg.GetComponent<PolygonCollider2D>()!.Enabled);
    }

    [Theory]
    [InlineData("{\"shape\": \"polygon\", \"points\": [[0, 0], [1, 0], [1, 2]]}", 3, null)]
    [InlineData("{\"points\": [[0, 0], [1, 0]]}", 0, "2 points, a polygon needs 3")]
    [InlineData("{\"points\": [[0, 0], [1], [1, 2]]}", 0, "point 1 is not a pair of numbers")]
    [InlineData("{\"shape\": \"circle\", \"points\": []}", 0, "shape \"circle\" is not \"polygon\"")]
    [InlineData("[1, 2", 0, "")]
    public void Bounds_files_are_checked_with_one_clear_line(string json, int points, string? problem)
    {
        TestWorld.Create();
        var folder = new TempFolder("bounds");
        string dir = folder.Path;
        Directory.CreateDirectory(Path.Combine(dir, "Images", "BG"));
        File.WriteAllText(Path.Combine(dir, "Images", "BG", "test.bounds.json"), json);
        Resources.ContentRoot = dir;
        try
        {
            // The sink is opened before the load so that it catches the line LoadBounds logs.
            using var sink = new MemoryLogSink();
            var result = BattleTemplates.LoadBounds("Images/BG/test.bounds");

            // A null result counts as 0 points, so a rejected file yields no polygon, not even its
            // good points.
            Assert.Equal(points, result?.Length ?? 0);
            if (problem == null) Assert.Empty(sink.Errors);
            else
            {
                var line = Assert.Single(sink.Errors);
                Assert.StartsWith("Images/BG/test.bounds.json: ", line);
                Assert.Contains(problem, line);
            }
        }
        finally
        {
            // The root is restored before the folder is deleted, so it does not point at a folder
            // that is gone.
            Resources.ContentRoot = TestDocuments.ContentRoot;
            folder.Dispose();
        }
    }
}
