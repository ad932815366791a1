/*
 * Checks that the fingerprint of a render list changes with whatever would show on screen and
 * stays equal for an equal frame. Print registers a temporary source, builds a list from it and
 * takes the fingerprint; Fill gives that list a sprite, a text and a mesh and lets the caller
 * alter one of them. The theory compares an altered list with the plain one, and the last test
 * covers repetition and window size.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Desktop.Drawing;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Desktop.Tests;

/// <summary>A frame is held back only when nothing on it would change a pixel.</summary>
public class FrameFingerprintTests
{
    private static readonly Letterbox Box = new(540, 960, 720, 1280);
    /// <summary>
    /// The two textures have the same size and the same bytes, so swapping them can be noticed only
    /// by which texture is used, not by its contents.
    /// </summary>
    private static readonly Texture Picture = new("a", 4, 4, new byte[64]);
    private static readonly Texture OtherPicture = new("b", 4, 4, new byte[64]);

    /// <summary>A list of a sprite, a text and a mesh; <paramref name="change"/> edits one of them.</summary>
    private static ulong Print(Action<DrawItem, DrawItem, DrawItem>? change = null)
    {
        var source = new Source(change);
        // Sources are registered for render lists in general, not for one list, so this one must
        // come off again even if building throws. Left in place, it would add its items to lists
        // built later.
        RenderList.Register(source);
        try
        {
            var list = new RenderList();
            list.Build();
            return FrameFingerprint.Of(list, null, Box);
        }
        finally { RenderList.Unregister(source); }
    }

    private sealed class Source(Action<DrawItem, DrawItem, DrawItem>? change) : IRenderSource
    {
        public void Collect(RenderList list) => Fill(list, change);
    }

    /// <summary>
    /// The edit runs after the three items are filled in, so it replaces a finished value and can
    /// rely on the mesh's vertices being set.
    /// </summary>
    private static void Fill(RenderList list, Action<DrawItem, DrawItem, DrawItem>? change)
    {
        var sprite = list.Add(DrawKind.Quad, RenderSpace.World);
        sprite.Texture = Picture;
        sprite.Corners[0] = new Vector2(0, 0); sprite.Corners[1] = new Vector2(0, 1);
        sprite.Corners[2] = new Vector2(1, 1); sprite.Corners[3] = new Vector2(1, 0);
        var text = list.Add(DrawKind.Text, RenderSpace.Screen);
        text.Runs = [new TextRun("1층", Color.White)];
        text.FontSize = 24;
        var mesh = list.Add(DrawKind.Mesh, RenderSpace.World);
        mesh.Vertices = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY];
        mesh.Indices = [0, 1, 2];
        change?.Invoke(sprite, text, mesh);
    }

    /// <summary>
    /// Each row alters a single property, so a failure names exactly what the fingerprint missed.
    /// The smallest moves one corner by 0.001 of a unit.
    /// </summary>
    public static TheoryData<string, Action<DrawItem, DrawItem, DrawItem>> Changes => new()
    {
        { "a sprite moved by a hair", (s, _, _) => s.Corners[2] = new Vector2(1.001f, 1) },
        { "a sprite's picture", (s, _, _) => s.Texture = OtherPicture },
        { "a sprite's alpha", (s, _, _) => s.Color = Color.White with { A = 0.99f } },
        { "a flash phase", (s, _, _) => s.FillPhase = 0.1f },
        { "a clip rectangle", (s, _, _) => s.Clip = new Rect(0, 0, 10, 10) },
        { "a text's words", (_, t, _) => t.Runs = [new TextRun("2층", Color.White)] },
        { "a text's colour", (_, t, _) => t.Runs = [new TextRun("1층", Color.Red)] },
        { "a mesh vertex", (_, _, m) => m.Vertices![2] = new Vector2(0, 1.5f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_that_shows_changes_the_fingerprint(string what, Action<DrawItem, DrawItem, DrawItem> change) =>
        Assert.True(Print() != Print(change), $"{what}: the fingerprint did not change");

    [Fact]
    public void The_same_frame_twice_has_the_same_fingerprint_and_the_window_size_counts()
    {
        // The two calls build separate lists, so equality shows that the fingerprint depends on
        // what the items hold and not on which list they are in.
        Assert.Equal(Print(), Print());
        var list = new RenderList();
        // The same unbuilt list is used on both sides, so the window width, 540 against 600, is
        // the only difference.
        Assert.NotEqual(FrameFingerprint.Of(list, null, Box), FrameFingerprint.Of(list, null, new Letterbox(600, 960, 720, 1280)));
    }
}
