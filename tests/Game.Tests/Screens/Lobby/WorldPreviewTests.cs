using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Lobby.World;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>The stage preview on the shipped document: background, walkers and their looks, re-placement, the door.</summary>
public sealed class WorldPreviewTests : IDisposable
{
    private const string WalkerPath = "Test/PreviewWalker";
    /// <summary>
    /// Differs from the 6 expected of a flying walker, so a test can tell the look's own order from
    /// the raised one.
    /// </summary>
    private const int LookOrder = 3;

    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the setting as it was
    /// before the constructor turns it off.
    /// </summary>
    private readonly bool _stdErr = Log.ToStdErr;
    private TestWorld _world = null!;

    public WorldPreviewTests() => Log.ToStdErr = false;

    public void Dispose()
    {
        Log.ToStdErr = _stdErr;
        _log.Dispose();
        TestWorld.Reset();
    }

    /// <summary>
    /// Creates the world with the edit applied to its tables, registers both templates and builds a
    /// preview whose fields are filled inside the Build callback. The edit therefore reaches the
    /// rows before any walker reads them. Later changes to rows must go through Lookup.Data
    /// instead.
    /// </summary>
    private UI_StagePreview Preview(Action<GameData>? edit = null, int walkers = 3, float frame = TestWorld.Frame)
    {
        _world = TestWorld.Create(o => o.ShippedData().Frame(frame).Edit(d => edit?.Invoke(d)));
        Templates.Register(TemplatePaths.BackgroundFolder + "forest", p => new GameObject("Forest", parent: p));
        Templates.Register(WalkerPath, p =>
        {
            var go = new GameObject("Walker", parent: p);
            var look = go.AddComponent<SpriteRenderer>();
            look.SortingOrder = LookOrder;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.BodyType = RigidbodyType2D.Kinematic;
            var mob = go.AddComponent<PreviewMob>();
            mob.charVisual = go.AddComponent<CharVisual>();
            mob.charVisual.spRender = look;
            mob.rb = rb;
            mob.Colider = go.AddComponent<CircleCollider2D>();
            mob.shadow = new GameObject("Shadow", parent: go.Transform);
            return go;
        });
        return Templates.Build(() =>
        {
            var root = new GameObject("Preview");
            var preview = root.AddComponent<UI_StagePreview>();
            preview.bgParentTf = root.Transform;
            // The prototype is itself a walker: it becomes mobs[0], so a count of 3 means this one
            // and two more.
            preview.proto = Templates.Instantiate(WalkerPath, root.Transform);
            preview.mobCnt = walkers;
            return preview;
        });
    }

    [Fact]
    public void A_stage_brings_its_background_and_walkers_drawn_from_its_preview_mobs()
    {
        var preview = Preview();
        Assert.Equal(3, preview.mobs.Length);
        Assert.Same(preview.proto, preview.mobs[0].GameObject);

        preview.SetStage(1);
        var first = preview.bgObj;
        Assert.Equal("Forest", first!.Name);
        Assert.Same(preview.bgParentTf, first.Transform.Parent);
        Assert.All(preview.mobs, m => Assert.Contains(m.charVisual!.unitVisualCode, new[] { 101, 102, 104, 109 }));
        Assert.All(preview.mobs, m => Assert.Equal(CharVisual.Action.Walking, m.charVisual!.CurrentAction));
        Assert.All(preview.mobs, m => Assert.Equal(new Vector2(0, -3), m.rb!.Velocity));

        // The same stage again must still replace the picture. The old object is checked only
        // after a step, by which time its destruction has to have taken effect.
        preview.SetStage(1);
        _world.Step();
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, preview.bgObj);
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData(0.005f, "AirMob", 0.25f, 6)]
    [InlineData(0.3f, "Mob", 0.3f, LookOrder)]
    public void A_walker_takes_the_layer_radius_and_order_of_its_mob(float size, string layer, float radius, int order)
    {
        var preview = Preview(d => Lookup.Row(d.MobInfo, 102)!.colliderSize = size);
        var walker = preview.mobs[0];
        // a walker that flew before walks at the look's own order again
        walker.Init(102);
        // The world is already built here, so the row is changed in the installed tables. At 0.001
        // mob 104 counts as a flier, which makes the next Init raise the order that the last one
        // has to undo.
        Lookup.Row(Lookup.Data!.MobInfo, 104)!.colliderSize = 0.001f;
        walker.Init(104);
        walker.Init(102);

        Assert.Equal(layer, walker.GameObject.LayerName);
        Assert.Equal(radius, walker.Colider!.Radius);
        Assert.Equal(order, walker.charVisual!.spRender!.SortingOrder);
        var visual = Lookup.Row(Lookup.Data!.UnitVisual, 102)!;
        // The shadow's size and offset come from the visual row and are both enlarged three times,
        // with z left at 0.
        Assert.Equal(new Vector3(visual.shadowSizeX, visual.shadowSizeY, 0) * 3, walker.shadow!.Transform.LocalScale);
        Assert.Equal(new Vector3(visual.shadowX, visual.shadowY, 0) * 3, walker.shadow.Transform.LocalPosition);
    }

    [Fact]
    public void A_walker_past_the_bottom_starts_again_above_and_one_still_in_view_walks_on()
    {
        var preview = Preview(walkers: 1);
        var walker = preview.mobs[0];
        walker.Init(101);
        var starts = new HashSet<float>();
        // Each pass puts the walker just under the limit and lets one frame place it anew. 200
        // passes are plenty for all eight whole-number heights, 5 to 12, to turn up at random.
        for (int i = 0; i < 200; i++)
        {
            walker.Transform.LocalPosition = new Vector3(0, -7.01f, 2);
            _world.Step();
            var p = walker.Transform.LocalPosition;
            Assert.InRange(p.X, -5f, -0.6f);
            // placed at 3 + 2..9, then one frame of walking down
            float placed = p.Y + 3f / 60;
            Assert.InRange(placed, 4.99f, 12.01f);
            starts.Add(MathF.Round(placed));
            Assert.Equal(2, p.Z);
        }
        Assert.Equal([5f, 6, 7, 8, 9, 10, 11, 12], starts.Order());

        // Just above the limit the walker is left alone. One frame of walking takes it 0.05 down
        // to about -7.04, so the limit must be tested on the position before that walk. An
        // unchanged x shows it was not placed again.
        walker.Transform.LocalPosition = new Vector3(-1, -6.99f, 0);
        _world.Step();
        Assert.Equal(-1, walker.Transform.LocalPosition.X);
    }

    [Theory]
    [InlineData("no Stage row of start level 998")]
    [InlineData("no StageLevel row of start level 998")]
    [InlineData("names no mob")]
    public void A_stage_without_its_preview_rows_is_one_log_line_and_no_walker_changes(string fault)
    {
        var preview = Preview(d =>
        {
            // The expected message also picks the damage to the data. The space after "no Stage "
            // matters, since without it the StageLevel case would match here too.
            if (fault.StartsWith("no Stage ", StringComparison.Ordinal)) d.Stage.RemoveAll(s => s.code == 1 && s.startLevel == 998);
            else if (fault.StartsWith("no StageLevel", StringComparison.Ordinal)) d.StageLevel.RemoveAll(l => l.stageCode == 1 && l.startLevel == 998);
            else
            {
                var row = d.StageLevel.Find(l => l.stageCode == 1 && l.startLevel == 998)!;
                // The row stays but all four of its mob codes are 0, which leaves no mob to draw
                // from.
                row.m1 = row.m2 = row.m3 = row.m4 = 0;
            }
        });

        preview.SetStage(1);

        // Assert.Single returns the only entry, so this checks both that one error was logged and
        // what it says.
        Assert.Contains(fault, Assert.Single(_log.Errors));
        // SetStage gives walkers a velocity of (0, -3) when it succeeds, so zero shows that none
        // was started.
        Assert.All(preview.mobs, m => Assert.Equal(Vector2.Zero, m.rb!.Velocity));
    }

    [Fact]
    public void A_stage_without_its_preview_row_takes_the_last_stages_picture_away()
    {
        // Only stage 2 loses its row. Stage 1 still loads, so there is a picture to take away.
        var preview = Preview(d => d.Stage.RemoveAll(s => s.code == 2 && s.startLevel == UI_StagePreview.PreviewLevel));
        preview.SetStage(1);
        var first = preview.bgObj!;

        preview.SetStage(2);
        _world.Step();

        Assert.True(first.IsDestroyed, "stage 1's picture is still shown for stage 2");
        Assert.Null(preview.bgObj);
        Assert.Contains("stage 2 has no Stage row", Assert.Single(_log.Errors));
    }

    [Fact]
    public void The_door_opens_at_start_and_slides_shut_over_half_a_second()
    {
        // Called only for the world it creates; the preview itself is not used. The binary frame
        // length lets the exact comparisons below hold without rounding.
        Preview(frame: TestWorld.BinaryFrame);
        var door = Templates.Build(() =>
        {
            var d = TestParts.NewUiObject("Door").AddComponent<UI_PreviewDoor>();
            d.left = (RectTransform)TestParts.NewUiObject("Left").Transform;
            d.right = (RectTransform)TestParts.NewUiObject("Right").Transform;
            // A height other than 0 shows that opening the door moves the panels along x and
            // leaves y alone.
            d.left.AnchoredPosition = new Vector2(0, 12);
            return d;
        });
        _world.Step();
        Assert.Equal((-80f, 80f, true), (door.left!.AnchoredPosition.X, door.right!.AnchoredPosition.X, door.isOpen));
        Assert.Equal(12, door.left.AnchoredPosition.Y);

        door.StartCoroutine(door.doorClose());
        // Half-way comes after 15 steps but the end takes 16 more, so the StartCoroutine call
        // itself accounts for the first frame of the slide.
        _world.Step(15);
        Assert.Equal((0f, 0f, true), (door.left.AnchoredPosition.X, door.right.AnchoredPosition.X, door.isOpen));
        _world.Step(16);
        Assert.Equal((80f, -80f, true), (door.left.AnchoredPosition.X, door.right.AnchoredPosition.X, door.isOpen));
        // The panels have already arrived; isOpen turns false only one step later, so code waiting
        // on it sees a door that is fully shut.
        _world.Step();
        Assert.Equal((80f, -80f, false), (door.left.AnchoredPosition.X, door.right.AnchoredPosition.X, door.isOpen));

        // No step follows, so the panels and the flag have to change within the call.
        door.OpenDoorImmediately();
        Assert.Equal((-80f, 80f, true), (door.left.AnchoredPosition.X, door.right.AnchoredPosition.X, door.isOpen));
    }
}
